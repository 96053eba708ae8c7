using System.Globalization;

namespace AvenueRunner.Game.Common;

/// <summary>
/// A decimal number and an optional suffix as text, formatted again only when the number changes, so
/// that labels rewritten every frame do not make garbage.
/// </summary>
public sealed class NumberText
{
    private readonly string _suffix;
    private long _value;
    private string? _text;

    public NumberText(string suffix = "") { _suffix = suffix; }

    public string Get(long value)
    {
        if (_text == null || value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture) + _suffix;
        }
        return _text;
    }
}
