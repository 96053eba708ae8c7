using System.Collections.Concurrent;
using System.Globalization;

namespace AvenueRunner.Game.Common;

/// <summary>
/// A decimal number and an optional suffix as text, for labels rewritten every frame. Whole numbers from 0 to
/// <see cref="TableSize"/> − 1 come from a table of texts made once per process and suffix, so the distance,
/// coins and score of play make no garbage however often they change; others are formatted again only when
/// the number changes.
/// </summary>
public sealed class NumberText
{
    /// <summary>How many whole numbers (from 0) every suffix's table holds: past any score a run reaches in
    /// practice, at about 300 KB a table.</summary>
    public const int TableSize = 10_000;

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
        if (value >= 0 && value < TableSize) return TableFor(_suffix)[value];
        if (_text == null || value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture) + _suffix;
        }
        return _text;
    }

    private static string[] TableFor(string suffix) => Tables.GetOrAdd(suffix, static s =>
    {
        var table = new string[TableSize];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture) + s;
        return table;
    });
}
