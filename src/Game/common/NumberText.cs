using System.Globalization;

namespace AvenueRunner.Game.Common;

/// <summary>
/// A decimal number and an optional suffix as a string, made again only when the number changes. For labels
/// that take a string (the immediate-mode interface's); a retained or screen text shows a number without any
/// string through its <c>SetNumber</c>, which is what play uses.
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
