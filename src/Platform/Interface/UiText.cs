using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>A text of the retained interface, drawn in its object's rectangle. The font size is in canvas units.
/// Texts do not catch the pointer unless <see cref="raycastTarget"/> is set.</summary>
public sealed class UiText : Component
{
    public string text = "";
    [ContentRange(1, 512, Unit = "pixels")]
    public int fontSize = 14;
    public Color color = new(0.196f, 0.196f, 0.196f, 1f);
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool raycastTarget;
}
