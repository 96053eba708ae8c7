using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>The look of unstyled immediate-mode calls: flat translucent panels and light text.</summary>
public sealed class GuiSkin
{
    public const int DefaultFontSize = 16;

    /// <summary>Font size of styles whose own size is 0 or less.</summary>
    public int fontSize = DefaultFontSize;

    public Color boxColor = new(0.1f, 0.1f, 0.12f, 0.75f);
    public Color buttonColor = new(0.24f, 0.25f, 0.3f, 0.9f);
    public Color buttonPressedColor = new(0.42f, 0.44f, 0.52f, 0.95f);
    public Color buttonBorderColor = new(0.75f, 0.78f, 0.85f, 0.9f);
    public float buttonBorder = 1f;
    /// <summary>Space between a picture button's edge and its picture.</summary>
    public float imagePadding = 4f;

    public GuiStyle label = new() { textColor = new Color(0.92f, 0.92f, 0.92f, 1f), alignment = TextAnchor.UpperLeft };
    public GuiStyle box = new() { textColor = new Color(0.92f, 0.92f, 0.92f, 1f), alignment = TextAnchor.UpperCenter };
    public GuiStyle button = new() { textColor = Color.White, alignment = TextAnchor.MiddleCenter };
}
