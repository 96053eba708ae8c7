using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A text on the screen, placed around the point anchor + <see cref="pixelOffset"/> by <see cref="anchor"/>
/// (UpperLeft: the point is the text's top-left corner; MiddleCenter: its centre). A font size of 0 or
/// less takes <see cref="GuiSkin.DefaultFontSize"/>.
/// </summary>
public sealed class ScreenText : ScreenElement
{
    private readonly ShownText _shown = new();

    /// <summary>The text shown; while a number is shown (<see cref="SetNumber"/>), that number as a string.</summary>
    public string text
    {
        get => _shown.Text;
        set => _shown.Text = value;
    }

    /// <inheritdoc cref="ShownText.SetNumber"/>
    public void SetNumber(long value, string suffix = "") => _shown.SetNumber(value, suffix);

    /// <inheritdoc cref="ShownText.Characters"/>
    public ReadOnlyMemory<char> Characters => _shown.Characters;

    [ContentRange(0, 512, Unit = "pixels (0: the default size)")]
    public int fontSize;
    public Vector2 pixelOffset;
    public Color color = Color.White;
    public TextAnchor anchor = TextAnchor.UpperLeft;

    public int DrawnFontSize => fontSize > 0 ? fontSize : GuiSkin.DefaultFontSize;

    /// <summary>The point the text is placed around, in screen pixels, origin top left.</summary>
    public Vector2 DrawnPoint => AnchorPixels + pixelOffset;

    public override Rect DrawnRect()
    {
        var p = DrawnPoint;
        var size = Engine.Interface.MeasureText(Characters.Span, DrawnFontSize);
        var topLeft = TextMeasure.Place(new Rect(p.X, p.Y, 0f, 0f), size, anchor);
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    internal override void Emit(InterfaceDrawList list)
    {
        var chars = Characters;
        if (chars.IsEmpty || color.a <= 0f) return;
        var p = DrawnPoint;
        list.Add(DrawCommand.TextIn(DrawLayer.ScreenElements, new Rect(p.X, p.Y, 0f, 0f), chars, DrawnFontSize, color, anchor));
    }
}
