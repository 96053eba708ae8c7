using System.Collections.Concurrent;
using System.Globalization;

namespace AvenueRunner.Game.Common;

/// <summary>
/// A decimal number and an optional suffix as text, for labels rewritten every frame. Whole numbers below
/// <see cref="PlainTableSize"/> (below <see cref="SuffixTableSize"/> with a suffix) come from a table of texts
/// made once per process and suffix, so the distance, coins and score of play make no garbage however often
/// they change; other numbers are formatted again only when they change.
/// </summary>
public sealed class NumberText
{
    /// <summary>Plain numbers in the table: past the scores good runs reach (about 4 MB, made in a few ms).</summary>
    public const int PlainTableSize = 100_000;
    /// <summary>Numbers with a suffix in the table (seconds, frame rates, prices).</summary>
    public const int SuffixTableSize = 10_000;

    // Immutable once made; shared by every label with the same suffix, across engines and threads.
    private static readonly ConcurrentDictionary<string, string[]> Tables = new(StringComparer.Ordinal);

    private readonly string _suffix;
    private long _value;
    private string? _text;

    public NumberText(string suffix = "")
    {
        _suffix = suffix;
        // Made here, while the scene is built, rather than in the first frame that shows a number. Not kept
        // in a field: a cloned component would copy it.
        TableFor(suffix);
    }

    public string Get(long value)
    {
        var table = TableFor(_suffix);
        if (value >= 0 && value < table.Length) return table[value];
        if (_text == null || value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture) + _suffix;
        }
        return _text;
    }

    private static string[] TableFor(string suffix) => Tables.GetOrAdd(suffix, static s =>
    {
        var table = new string[s.Length == 0 ? PlainTableSize : SuffixTableSize];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture) + s;
        return table;
    });
}
