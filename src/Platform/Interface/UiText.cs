using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>A text of the retained interface, drawn in its object's rectangle. The font size is in canvas units.
/// Texts do not catch the pointer unless <see cref="raycastTarget"/> is set.</summary>
public sealed class UiText : Component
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

    [ContentRange(1, 512, Unit = "pixels")]
    public int fontSize = 14;
    public Color color = new(0.196f, 0.196f, 0.196f, 1f);
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool raycastTarget;
}
