using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// What a text element shows: a text, or a whole number and a suffix (<see cref="SetNumber"/>) held as characters,
/// shown instead of the text until a text is set again. Code that runs every frame shows numbers this way and never
/// reads them back as a string, so a changing score costs no garbage.
/// </summary>
public sealed class ShownText
{
    private string _text = "";
    private readonly NumberChars _number = new();
    [RuntimeState] private string? _numberText;

    /// <summary>The text shown. While a number is shown, its string is made on the first read after each change.</summary>
    public string Text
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
}
