using System.Globalization;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A whole number and a suffix ("123", "12s", "60 fps") written as characters into a buffer of its own, written
/// again only when the number or the suffix changes: a score that changes every frame costs no garbage, where a
/// string per number would.
/// </summary>
public sealed class NumberChars
{
    // The longest whole number, "-9223372036854775808", takes 20 characters.
    private const int DigitsRoom = 20;

    private char[] _chars = new char[DigitsRoom + 8];
    private int _length;
    private long _value;
    private string _suffix = "";

    /// <summary>Whether a number is held (since the last <see cref="Set"/> and before a <see cref="Clear"/>).</summary>
    public bool Holds { get; private set; }

    public long Value => _value;
    public string Suffix => _suffix;

    /// <summary>The characters; valid until the next <see cref="Set"/>.</summary>
    public ReadOnlyMemory<char> Chars => _chars.AsMemory(0, Holds ? _length : 0);

    /// <summary>Holds <paramref name="value"/> followed by <paramref name="suffix"/>; true when the characters changed.</summary>
    public bool Set(long value, string suffix = "")
    {
        suffix ??= "";
        if (Holds && value == _value && string.Equals(suffix, _suffix, StringComparison.Ordinal)) return false;
        // Grows once for a longer suffix than any before, never per number.
        if (_chars.Length < DigitsRoom + suffix.Length) _chars = new char[DigitsRoom + suffix.Length];
        value.TryFormat(_chars, out int digits, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(_chars.AsSpan(digits));
        _length = digits + suffix.Length;
        _value = value;
        _suffix = suffix;
        Holds = true;
        return true;
    }

    public void Clear() => Holds = false;

    public override string ToString() => new(Chars.Span);
}
