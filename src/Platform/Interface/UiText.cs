using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Interface;

/// <summary>A text of the retained interface, drawn in its object's rectangle. The font size is in canvas units.
/// Texts do not catch the pointer unless <see cref="raycastTarget"/> is set.</summary>
public sealed class UiText : Component
{
    private string _text = "";
    // What SetNumber put, shown instead of _text until a text is set again.
    private readonly NumberChars _number = new();
    [RuntimeState] private string? _numberText;

    /// <summary>The text shown. While a number is shown (<see cref="SetNumber"/>) this makes its string on the first
    /// read after each change: code that runs every frame shows numbers through <see cref="SetNumber"/> and never
    /// reads them back.</summary>
    public string text
    {
        get => _number.Holds ? _numberText ??= _number.ToString() : _text;
        set
        {
            _text = value ?? "";
            _number.Clear();
            _numberText = null;
        }
    }

    /// <summary>Shows a whole number and a suffix without making a string: the characters are written again only
    /// when the number changes.</summary>
    public void SetNumber(long value, string suffix = "")
    {
        if (_number.Set(value, suffix)) _numberText = null;
    }

    /// <summary>The characters drawn: the text, or the number's own characters (valid until the number changes).</summary>
    public ReadOnlyMemory<char> Characters => _number.Holds ? _number.Chars : _text.AsMemory();

    [ContentRange(1, 512, Unit = "pixels")]
    public int fontSize = 14;
    public Color color = new(0.196f, 0.196f, 0.196f, 1f);
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool raycastTarget;
}
