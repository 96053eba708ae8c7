namespace AvenueRunner.Platform.Storage;

/// <summary>
/// Reads a JSON number that is whole however it is written (<c>1234.0</c>, <c>1.5e3</c>), exactly:
/// <c>1234.0000000000000001</c> and <c>1e-30</c> are not whole, whatever a double would round them to.
/// </summary>
internal static class JsonWholeNumber
{
    /// <summary>True when <paramref name="json"/> (a valid JSON number) is a whole number within the range of a long.</summary>
    public static bool TryParse(ReadOnlySpan<char> json, out long value)
    {
        value = 0;
        bool negative = json.Length > 0 && json[0] == '-';
        if (negative) json = json[1..];
        int e = json.IndexOfAny('e', 'E');
        ReadOnlySpan<char> mantissa = e < 0 ? json : json[..e];
        long exponent = 0;
        if (e >= 0)
        {
            var exp = json[(e + 1)..];
            bool expNegative = exp.Length > 0 && exp[0] == '-';
            if (exp.Length > 0 && (exp[0] == '-' || exp[0] == '+')) exp = exp[1..];
            exp = exp.TrimStart('0');
            // Beyond this no long can come out; only the sign of the exponent still matters.
            exponent = exp.Length > 6 ? 1_000_000 : (exp.Length == 0 ? 0 : long.Parse(exp, System.Globalization.CultureInfo.InvariantCulture));
            if (expNegative) exponent = -exponent;
        }
        int dot = mantissa.IndexOf('.');
        ReadOnlySpan<char> whole = dot < 0 ? mantissa : mantissa[..dot];
        ReadOnlySpan<char> fraction = dot < 0 ? default : mantissa[(dot + 1)..];

        // The value is digits × 10^scale, with digits = whole and fraction run together.
        string joined = string.Concat(whole, fraction);
        ReadOnlySpan<char> d = joined.AsSpan().TrimStart('0');
        long scale = exponent - fraction.Length;
        int trailing = d.Length - d.TrimEnd('0').Length;
        d = d[..^trailing];
        scale += trailing;
        if (d.Length == 0) return true; // zero, however written
        if (scale < 0) return false;    // a fraction is left
        if (d.Length + scale > 19) return false;
        Span<char> text = stackalloc char[20];
        int n = 0;
        if (negative) text[n++] = '-';
        d.CopyTo(text[n..]);
        n += d.Length;
        text.Slice(n, (int)scale).Fill('0');
        n += (int)scale;
        return long.TryParse(text[..n], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
