/*
 * Runs RunRecords against engines that keep their preferences in a real file in a temporary
 * directory. Most tests write through one engine, dispose it and open a second on the same path,
 * so what is read back has been through the file. Expected lists are always in falling order of
 * score, with ranks counted from 1 and rank 0 for a run that was not entered. The tests of
 * unreadable text write the file by hand before an engine opens it, then follow it through a
 * refused run, an unrelated write and the first real record.
 */
using System.Text.Json;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;

namespace AvenueRunner.Game.Tests;

/// <summary>The player's best runs on a real preferences file: where a run enters, what is kept, how it reads back,
/// and what happens to a stored list the game cannot read.</summary>
public sealed class RunRecordsTests : IDisposable
{
    /// <summary>
    /// Passed to Enter, Load and TryParse as the number of characters, so a stored runner must lie
    /// in 0 to 3: a row below with runner 4 is refused, while 3 is read back.
    /// </summary>
    private const int Runners = 4;
    private static readonly TimeSpan Plus2 = TimeSpan.FromHours(2);

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("run-records-").FullName;
    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Without a clock of its own a test gets a fixed one: 17:42:07 UTC at an offset of two hours,
    /// which is 19:42:07 local time.
    /// </summary>
    private Engine NewEngine(TimeProvider? time = null) => new(options: new EngineOptions
    {
        PreferencesPath = PrefsPath,
        Time = time ?? new FixedTime(new DateTimeOffset(2025, 6, 14, 17, 42, 7, TimeSpan.Zero), Plus2),
    });

    /// <summary>
    /// Reads the file and not the engine's memory, so a caller must flush first. The clone keeps
    /// the element usable independently of the document it was parsed from.
    /// </summary>
    private JsonElement Stored() =>
        JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement.GetProperty(RunRecords.RecordsKey).Clone();

    private string[] Copies() => Directory.GetFiles(_dir, "preferences.json.corrupt-*");

    /// <summary>A stored run: its score tells it apart, its runner says whether it is the new one (1) or not (0).</summary>
    private static RunRecord Run(int score, int runner = 0, int minute = 0) =>
        new(score, score / 2, score / 20, runner, new DateTimeOffset(2025, 6, 1, 12, minute, 0, Plus2));

    /// <summary>
    /// Writes the text directly instead of going through Enter, so the scores must already be in
    /// falling order or the list would be unreadable. The index becomes the minute, which gives
    /// runs of equal score different dates.
    /// </summary>
    private static void Store(Engine e, int[] scores)
    {
        var runs = new List<RunRecord>();
        for (int i = 0; i < scores.Length; i++) runs.Add(Run(scores[i], minute: i));
        e.Preferences.SetString(RunRecords.RecordsKey, RunRecords.Format(runs));
    }

    /// <summary>
    /// A full list: one more run can only enter by pushing out the 100 at the end.
    /// </summary>
    private static readonly int[] Ten = [1000, 900, 800, 700, 600, 500, 400, 300, 200, 100];

    /// <summary>
    /// Columns are the stored scores, the new score, the rank Enter must return and the scores left
    /// afterwards. For example, 101 against the full list passes only the 100, so it takes rank 10
    /// and the 100 drops out.
    /// </summary>
    public static TheoryData<int[], int, int, int[]> Entries => new()
    {
        { [], 120, 1, [120] },
        { [300, 200, 100], 250, 2, [300, 250, 200, 100] },
        { [300, 200, 100], 200, 3, [300, 200, 200, 100] },   // equal to a stored run: below it
        { [300, 200, 100], 300, 2, [300, 300, 200, 100] },
        { [300, 200, 100], 50, 4, [300, 200, 100, 50] },
        { Ten, 5000, 1, [5000, 1000, 900, 800, 700, 600, 500, 400, 300, 200] },
        { Ten, 101, 10, [1000, 900, 800, 700, 600, 500, 400, 300, 200, 101] },
        { Ten, 100, 0, Ten },                                // equal to the tenth: the tenth keeps its place
        { Ten, 99, 0, Ten },
        { [300], 0, 0, [300] },                              // a run that scored nothing is no record
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_run_enters_at_its_place_below_equal_scores_and_the_list_keeps_ten(int[] stored, int score, int rank, int[] after)
    {
        using (var e = NewEngine())
        {
            // With no stored scores the key is left absent, so that row also covers a player's
            // very first run.
            if (stored.Length > 0) Store(e, stored);
            e.Preferences.Flush();
            // Taken after the flush, so a later difference can only come from Enter. The file may
            // not exist yet when nothing was stored, and an empty array stands for that.
            byte[] before = File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : [];

            Assert.Equal(rank, RunRecords.Enter(e, Run(score, runner: 1, minute: 59), Runners));
            e.Preferences.Flush();
            // A run that earns no rank must leave the file as it was, byte for byte, or still
            // absent.
            if (rank == 0) Assert.Equal(before, File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : []);
        }

        using var again = NewEngine();
        var runs = RunRecords.Load(again, Runners);
        Assert.Equal(after, runs.ConvertAll(r => r.Score));
        // The score alone cannot show which of two equal runs is the new one; the runner can. In
        // the row where 200 joins 300, 200, 100, the new run must be at index 2, below the older
        // 200.
        if (rank > 0) Assert.Equal(1, runs[rank - 1].Runner);
        // Catches a new run stored twice, or stored although Enter returned 0.
        Assert.Equal(rank > 0 ? 1 : 0, runs.FindAll(r => r.Runner == 1).Count);
        Assert.Equal(0, again.Log.WarningCount);
    }

    [Fact]
    public void A_run_keeps_its_numbers_runner_and_local_date_across_a_restart_in_the_documented_form()
    {
        // The extra 600 milliseconds are there to be dropped by LocalNow; the stored form has
        // whole seconds only.
        var clock = new FixedTime(new DateTimeOffset(2025, 6, 14, 17, 42, 7, 600, TimeSpan.Zero), Plus2);
        using (var e = NewEngine(clock))
        {
            var now = RunRecords.LocalNow(e);
            Assert.Equal(new DateTimeOffset(2025, 6, 14, 19, 42, 7, Plus2), now); // local time, whole seconds
            Assert.Equal(1, RunRecords.Enter(e, new RunRecord(5230, 4720, 51, 3, now), Runners));
            // The second run is dated two days before the first and still ranks below it, because
            // the score decides the order and not the date.
            clock.Now = clock.Now.AddDays(-2);
            Assert.Equal(2, RunRecords.Enter(e, new RunRecord(4115, 3805, 31, 1, RunRecords.LocalNow(e)), Runners));
        }

        using var again = NewEngine();
        // The exact text matters beyond the values: DateTimeOffset equality compares instants
        // only, so a lost +02:00 offset could pass the record comparisons that follow.
        Assert.Equal("v1|5230,4720,51,3,2025-06-14T19:42:07+02:00|4115,3805,31,1,2025-06-12T19:42:07+02:00",
            again.Preferences.GetString(RunRecords.RecordsKey));
        var runs = RunRecords.Load(again, Runners);
        Assert.Equal(new RunRecord(5230, 4720, 51, 3, new DateTimeOffset(2025, 6, 14, 19, 42, 7, Plus2)), runs[0]);
        Assert.Equal(new RunRecord(4115, 3805, 31, 1, new DateTimeOffset(2025, 6, 12, 19, 42, 7, Plus2)), runs[1]);
        Assert.Equal("14 Jun 2025 19:42", RunRecords.ShownDate(runs[0].Date));
        Assert.Equal("#2 of your best runs", RunRecords.RankText(2));
    }

    /// <summary>
    /// One run that is valid by itself, so a row built from it fails only for what surrounds it.
    /// </summary>
    private const string Good = "100,50,5,0,2025-06-01T12:00:00+02:00";

    /// <summary>
    /// Gives a quoted JSON string that can be pasted into the file as it is. The serializer may
    /// escape characters such as the plus sign, which is why the stored value is later compared
    /// after parsing.
    /// </summary>
    private static string Q(string text) => JsonSerializer.Serialize(text);

    /// <summary>The stored value, as JSON, of lists the game must not read as it stands.</summary>
    public static TheoryData<string> Unreadable => new()
    {
        Q("v2|" + Good),                                      // another version
        Q(Good),                                              // no version
        Q(" v1|" + Good),
        Q("v1|100,50,5,4,2025-06-01T12:00:00+02:00"),         // runner 4 of 4
        Q("v1|-100,50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|+100,50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|100,50.5,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|1e3,50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|NaN,50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|Infinity,50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|2147483648,50,5,0,2025-06-01T12:00:00+02:00"),  // beyond a whole number the game keeps
        Q("v1|100, 50,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|100,,5,0,2025-06-01T12:00:00+02:00"),
        Q("v1|100,50,5,0,yesterday"),
        Q("v1|100,50,5,0,2025-13-01T12:00:00+02:00"),
        Q("v1|100,50,5,0"),
        Q("v1|100,50,5,0,2025-06-01T12:00:00+02:00,7"),
        Q("v1|100,50,5,0,2025-06-01T12:00:00+02:00|"),
        Q("v1|" + Good + "|200,100,10,0,2025-06-01T12:00:00+02:00"), // out of order
        Q("v1" + string.Concat(Enumerable.Repeat("|" + Good, 11))),  // eleven runs
        Q("v1|100,50,5,0,2025-06-01T12:00:00+02:00" + new string(' ', 1000)),
        "5",                                                  // not a text at all
        "[\"v1\"]",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_list_the_game_cannot_read_is_empty_with_one_warning_and_the_file_is_kept_before_a_record_replaces_it(string value)
    {
        // Written before the engine exists, so the list is met as a file from an earlier session
        // would be. With two dollar signs, single braces are plain JSON and the doubled ones
        // insert the value.
        File.WriteAllText(PrefsPath, $$"""{ "Coin": 7, "Records": {{value}} }""");
        using (var e = NewEngine())
        {
            Assert.Empty(RunRecords.Load(e, Runners));
            // Loading again must not repeat the warning; the single match below covers both calls.
            Assert.Empty(RunRecords.Load(e, Runners));
            var warning = Assert.Single(e.Log.Lines, static l => l.Level == LogLevel.Warning);
            Assert.Contains("\"Records\"", warning.Text);
            // The row padded with 1000 blanks would break this limit if the warning quoted the
            // text in full.
            Assert.True(warning.Text.Length < 400, "the warning quotes the whole stored text: " + warning.Text);

            // Nothing replaces it yet: other writes keep it as it was, and no copy is needed.
            Assert.Equal(0, RunRecords.Enter(e, Run(0), Runners));
            // Changing another key forces the file to be written while the unreadable list is
            // still in it.
            e.Preferences.SetInt("Coin", 8);
            e.Preferences.Flush();
            Assert.Empty(Copies());
            Assert.Equal(JsonDocument.Parse(value).RootElement.ToString(), Stored().ToString());

            // The first record replaces it: the file holding it is kept first, byte for byte.
            byte[] beforeReplace = File.ReadAllBytes(PrefsPath);
            // An unreadable list counts as empty, so the first run that scores takes rank 1.
            Assert.Equal(1, RunRecords.Enter(e, Run(150), Runners));
            e.Preferences.Flush();
            Assert.Equal(beforeReplace, File.ReadAllBytes(Assert.Single(Copies())));
            Assert.Equal(0, e.Log.ErrorCount);
        }

        using var again = NewEngine();
        // The new list holds only the new run, and the unrelated coin value came through the
        // replacement.
        Assert.Equal([150], RunRecords.Load(again, Runners).ConvertAll(r => r.Score));
        Assert.Equal(8, again.Preferences.GetInt("Coin"));
        Assert.Equal(0, again.Log.WarningCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("v1")]
    public void An_empty_list_reads_as_no_runs_without_a_warning(string text)
    {
        // A version with no runs behind it is a valid empty list, unlike the malformed texts
        // above, so no warning is due.
        using var e = NewEngine();
        e.Preferences.SetString(RunRecords.RecordsKey, text);
        Assert.Empty(RunRecords.Load(e, Runners));
        Assert.Equal(0, e.Log.WarningCount);
    }

    [Fact]
    public void Ten_runs_of_the_largest_numbers_fit_the_length_a_list_may_have()
    {
        // Each run takes 60 characters: three numbers of ten digits, one digit for the runner, 25
        // for the date and four commas. Ten of them with their separators and the leading v1 make
        // 612.
        var runs = new List<RunRecord>();
        for (int i = 0; i < RunRecords.MaxRecords; i++)
            runs.Add(new RunRecord(int.MaxValue, int.MaxValue, int.MaxValue, Runners - 1, new DateTimeOffset(9999, 12, 31, 23, 59, 59, TimeSpan.FromHours(14))));
        string text = RunRecords.Format(runs);
        Assert.True(text.Length <= RunRecords.MaxTextLength, $"{text.Length} characters");
        var read = new List<RunRecord>();
        // The fault text is passed as the assertion message, so a failure tells why the parser
        // refused the list.
        Assert.True(RunRecords.TryParse(text, Runners, read, out string? fault), fault);
        Assert.Equal(runs, read);
    }
}
