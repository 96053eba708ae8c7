using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Interface;

/// <summary>How an immediate-mode element looks. A font size of 0 or less takes the skin's size.</summary>
public sealed class GuiStyle
{
    /// <summary>Background at rest; none draws no background.</summary>
    public Texture? normalBackground;
    /// <summary>Background while pressed; none keeps the normal one.</summary>
    public Texture? activeBackground;
    public int fontSize;
    public Color textColor = Color.White;
    public TextAnchor alignment = TextAnchor.UpperLeft;
}
