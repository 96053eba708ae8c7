using System.Buffers;
using System.Globalization;

namespace AvenueRunner.Platform.Storage;

/// <summary>
/// Writes the store as indented JSON straight into a text writer. A value is streamed, not built as one
/// document first, so a very large file costs a buffer, not a copy of itself.
/// </summary>
internal static class PreferencesJson
{
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(CharsToEscape());

    public static void Write(TextWriter w, StoredValues values)
    {
        if (values.IsEmpty)
        {
            w.Write("{}");
            return;
        }
        Span<char> number = stackalloc char[24];
        bool first = true;
        w.Write('{');
        foreach (var (key, value) in values)
        {
            w.Write(first ? "\n  " : ",\n  ");
            first = false;
            WriteString(w, key);
            w.Write(": ");
            switch (value.Kind)
            {
                case StoredKind.Number:
                    value.Number.TryFormat(number, out int n, default, CultureInfo.InvariantCulture);
                    w.Write(number[..n]);
                    break;
                case StoredKind.Text:
                    WriteString(w, value.Text!);
                    break;
                default:
                    w.Write(value.Text); // kept exactly as it was read
                    break;
            }
        }
        w.Write("\n}");
    }

    /// <summary>Half of a surrogate pair, which no JSON reader takes back, leaves the UTF-8 encoder as the
    /// replacement character.</summary>
    private static void WriteString(TextWriter w, string text)
    {
        Span<char> escape = stackalloc char[6];
        w.Write('"');
        var s = text.AsSpan();
        while (true)
        {
            int i = s.IndexOfAny(NeedsEscape);
            if (i < 0)
            {
                w.Write(s);
                break;
            }
            w.Write(s[..i]);
            char c = s[i];
            switch (c)
            {
                case '"': w.Write("\\\""); break;
                case '\\': w.Write("\\\\"); break;
                case '\n': w.Write("\\n"); break;
                case '\r': w.Write("\\r"); break;
                case '\t': w.Write("\\t"); break;
                default:
                    "\\u".CopyTo(escape);
                    ((int)c).TryFormat(escape[2..], out _, "x4", CultureInfo.InvariantCulture);
                    w.Write(escape);
                    break;
            }
            s = s[(i + 1)..];
        }
        w.Write('"');
    }

    private static string CharsToEscape()
    {
        var chars = new List<char> { '"', '\\' };
        for (char c = '\0'; c < ' '; c++) chars.Add(c);
        return new string(chars.ToArray());
    }
}
