using System.Globalization;
using System.Text;
using AvenueRunner.Platform;

namespace AvenueRunner.Game.Run;

/// <summary>
/// The player's ten best runs, best first, kept in the preferences as one text at <see cref="RecordsKey"/>, so a
/// result's record, its banked coins and its best score are written in the same commit.
/// <para>The text is <c>v1</c> followed by one <c>|score,distance,coins,runner,date</c> per run: whole numbers in
/// decimal without sign, the date as <c>yyyy-MM-ddTHH:mm:ss±hh:mm</c> (the local time and its offset). A text that
/// is not exactly that — too long, more than ten runs, a number that is not a whole one, a runner the game does not
/// have, a date it cannot read, runs out of order — is read as an empty list with a warning, and the preferences
/// keep the file aside before the next record replaces it.</para>
/// <para>A run with the same score as a stored one ranks below it: the earlier run keeps its place.</para>
/// </summary>
public static class RunRecords
{
    public const string RecordsKey = "Records";
    public const int MaxRecords = 10;
    /// <summary>Longer than ten runs can be written; a longer text is not the game's.</summary>
    public const int MaxTextLength = 1024;

    private const string Version = "v1";
    private const char RunSeparator = '|';
    private const char FieldSeparator = ',';
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:sszzz";
    private const string ShownDateFormat = "d MMM yyyy HH:mm";

    /// <summary>The stored runs, best first; an empty list when there are none or they cannot be read.</summary>
    public static List<RunRecord> Load(Engine engine, int runnerCount)
    {
        var records = new List<RunRecord>(MaxRecords + 1);
        string text = engine.Preferences.GetString(RecordsKey, "");
        if (text.Length == 0 || TryParse(text, runnerCount, records, out string? fault)) return records;
        records.Clear();
        engine.Preferences.ReportUnreadable(RecordsKey, $"a list of runs the game can read ({fault})", "an empty list");
        return records;
    }

    /// <summary>
    /// Puts a finished run into the list when it is one of the ten best and stores the list; returns its rank from 1,
    /// or 0 when it does not enter (it scored nothing, or ten runs score at least as much).
    /// </summary>
    public static int Enter(Engine engine, RunRecord run, int runnerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(run.Score);
        ArgumentOutOfRangeException.ThrowIfNegative(run.Distance);
        ArgumentOutOfRangeException.ThrowIfNegative(run.Coins);
        if ((uint)run.Runner >= (uint)runnerCount) throw new ArgumentOutOfRangeException(nameof(run), $"runner {run.Runner} is not one of the {runnerCount} runners");
        if (run.Score == 0) return 0;
        var records = Load(engine, runnerCount);
        int at = 0;
        while (at < records.Count && records[at].Score >= run.Score) at++;
        if (at >= MaxRecords) return 0;
        records.Insert(at, run with { Date = WholeSeconds(run.Date) });
        if (records.Count > MaxRecords) records.RemoveAt(MaxRecords);
        engine.Preferences.SetString(RecordsKey, Format(records));
        return at + 1;
    }

    /// <summary>Now, in the local time zone, to the second (as it is stored).</summary>
    public static DateTimeOffset LocalNow(Engine engine) =>
        WholeSeconds(TimeZoneInfo.ConvertTime(engine.Time.GetUtcNow(), engine.Time.LocalTimeZone));

    /// <summary>The result panel's line for a run that entered the list at <paramref name="rank"/>.</summary>
    public static string RankText(int rank) => "#" + rank.ToString(CultureInfo.InvariantCulture) + " of your best runs";

    /// <summary>A date as the records panel shows it, such as "3 May 2025 14:07".</summary>
    public static string ShownDate(DateTimeOffset date) => date.ToString(ShownDateFormat, CultureInfo.InvariantCulture);

    public static string Format(IReadOnlyList<RunRecord> records)
    {
        var sb = new StringBuilder(Version, 16 + records.Count * 64);
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            sb.Append(RunSeparator)
                .Append(r.Score.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
                .Append(r.Distance.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
                .Append(r.Coins.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
                .Append(r.Runner.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
                .Append(r.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Reads a stored text into <paramref name="into"/>; false, with what is wrong, when it is not one the
    /// game writes for <paramref name="runnerCount"/> runners.</summary>
    public static bool TryParse(string text, int runnerCount, List<RunRecord> into, out string? fault)
    {
        fault = Check(text, runnerCount, into);
        return fault == null;
    }

    private static string? Check(string text, int runnerCount, List<RunRecord> into)
    {
        if (text.Length > MaxTextLength) return $"{text.Length} characters, more than the {MaxTextLength} ten runs need";
        var rest = text.AsSpan();
        if (!rest.StartsWith(Version) || (rest.Length > Version.Length && rest[Version.Length] != RunSeparator))
            return $"it does not start with \"{Version}{RunSeparator}\"";
        rest = rest[Version.Length..];
        while (rest.Length > 0)
        {
            rest = rest[1..]; // the separator before each run
            int end = rest.IndexOf(RunSeparator);
            var run = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[end..];
            int n = into.Count + 1;
            if (n > MaxRecords) return $"more than {MaxRecords} runs";
            if (ReadRun(run, runnerCount, out var record) is { } wrong) return $"run {n}: {wrong}";
            if (into.Count > 0 && into[^1].Score < record.Score) return $"run {n} scores more than the one before it";
            into.Add(record);
        }
        return null;
    }

    private static string? ReadRun(ReadOnlySpan<char> run, int runnerCount, out RunRecord record)
    {
        record = default;
        Span<int> numbers = stackalloc int[4];
        for (int f = 0; f < numbers.Length; f++)
        {
            int comma = run.IndexOf(FieldSeparator);
            if (comma < 0) return "fewer than five fields";
            // Whole numbers only, no sign, blank, point or exponent: nothing that is not finite or not whole.
            if (!int.TryParse(run[..comma], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[f]))
                return $"\"{Shown(run[..comma])}\" is not a whole number from 0 to {int.MaxValue}";
            run = run[(comma + 1)..];
        }
        if (numbers[3] >= runnerCount) return $"runner {numbers[3]} is not one of the {runnerCount} runners";
        if (!DateTimeOffset.TryParseExact(run, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return $"\"{Shown(run)}\" is not a date as yyyy-MM-ddTHH:mm:ss+hh:mm";
        record = new RunRecord(numbers[0], numbers[1], numbers[2], numbers[3], date);
        return null;
    }

    /// <summary>A piece of a stored text for a log line: short, whatever the file holds.</summary>
    private static string Shown(ReadOnlySpan<char> s)
    {
        const int Longest = 32;
        return s.Length <= Longest ? s.ToString() : string.Concat(s[..Longest], "…");
    }

    private static DateTimeOffset WholeSeconds(DateTimeOffset t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Offset);
}
