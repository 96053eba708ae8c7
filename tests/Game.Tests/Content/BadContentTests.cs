/*
 * Runs the game program once for each listed content mistake and checks how it refuses to start.
 * BadContentRuns is a class fixture, so xUnit constructs it before the first test: its constructor
 * gives each case a copy of the content folder, makes the edit, starts the process and stores the
 * outcome by case name. The theory then only looks up a finished run and checks its exit code,
 * stderr and exit reason. Edit and expected location are worked out together in Apply, so line
 * numbers follow the content as it changes. The temporary copies last until the fixture is
 * disposed.
 */
using AvenueRunner.Game.Tests.EndToEnd;
using Xunit.Abstractions;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The real program run on a copy of the real content with one mistake in it (headless, a few frames, through
/// --content): every case must stop loading with exit code 3 and one line on stderr that names the file and
/// the line of the mistake and the field, with no stack trace — never a crash, a hang, or a game that loads
/// and then cannot be played.
/// </summary>
public sealed class BadContentTests(BadContentRuns runs, ITestOutputHelper output) : IClassFixture<BadContentRuns>
{
    /// <summary>
    /// Passes only the names, which xUnit can show and serialize as separate tests; the name is
    /// also the key that finds the run again in Result.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in BadContentRuns.Cases) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_mistake_stops_loading_with_exit_3_and_one_line_naming_its_file_and_line(string name)
    {
        var run = runs.Result(name);
        // Written before the checks, so the time, exit code and stderr are there when a check
        // fails.
        output.WriteLine($"{run.Seconds:0.00} s, exit {run.ExitCode}: {run.Stderr.Trim()}");
        // Comes first because a run that failed to start or finish carries only placeholder
        // values, exit code -1 and empty stderr; its message tells more than the checks below
        // would.
        Assert.True(run.Failure == null, run.Failure);
        // Blank lines and the final line break are dropped, so only lines with text count towards
        // the single one allowed.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}; stderr: {run.Stderr}");
        var line = Assert.Single(lines);
        // The whole prefix is fixed: full path in the copied folder, line counted from 1, then the
        // field path. Only the wording after it is left to the looser check on Says.
        Assert.StartsWith($"{run.ExpectedFile}:{run.ExpectedLine}: {run.Case.Field}: ", line);
        Assert.Contains(run.Case.Says, line);
        Assert.DoesNotContain("Exception", line);
        // System.Text.Json adds "LineNumber: ..." to its own messages and counts it from 0, which
        // would contradict the line in the prefix.
        Assert.DoesNotContain("LineNumber", line);
        // The program's report must give the same verdict as the exit code.
        Assert.Equal("content-error", run.ExitReason);
    }
}

/// <summary>Runs every case of <see cref="Cases"/> once, several processes at a time, when the test class starts.</summary>
public sealed class BadContentRuns : IDisposable
{
    /// <summary>One mistake: the first <see cref="Find"/> in <see cref="File"/> becomes <see cref="Replace"/> (a null
    /// <see cref="Replace"/> deletes the file). The error is expected on the line of the edit, or on the line of the
    /// first <see cref="AtText"/> in <see cref="AtFile"/> where the fault shows elsewhere (a key left out, a file gone).
    /// With <see cref="Latin1"/> the replacement is written as single bytes, as an editor set to Latin-1 saves it; with
    /// <see cref="WithValue"/> the JSON value after <see cref="Find"/> (a key) is replaced along with it.</summary>
    public sealed record Case(string Name, string File, string? Find, string? Replace, string Field, string Says,
        string? AtFile = null, string? AtText = null, bool Latin1 = false, bool WithValue = false);

    /// <summary>
    /// What one case gave, next to where its error should have pointed. Failure is null when the
    /// process ran to its end; otherwise it holds the exception's message, and ExitCode is -1 with
    /// empty Stderr. ExitReason is null when the report has no such property.
    /// </summary>
    public sealed record Run(Case Case, int ExitCode, string Stderr, string? ExitReason, string ExpectedFile, int ExpectedLine, double Seconds, string? Failure);

    /// <summary>
    /// Paths relative to the content folder; Apply joins them to the folder of the case.
    /// </summary>
    private const string Scene = "00-scene.json", Street = "10-street.json", Items = "12-items.json", Patterns = "13-patterns.json",
        Dash = "21-runner-dash.json", Shop = "29-shop-and-title.json", Title = "01-ui-title.json";

    // The lanes of pattern 0, as the file writes them: the first occurrence of each is pattern 0's.
    private const string EmptyCell = "[0, 0], ";

    /// <summary>
    /// Names must be unique, since they are keys. Each Find must occur in its file, and only its
    /// first occurrence is edited, so reordering content can move an edit elsewhere. Some
    /// replacements rest on counts in the content: a lane has 31 cells, so dropping one leaves 30,
    /// and putting ten in place of one gives 31 - 1 + 10 = 40. Likewise there are 23 item patterns,
    /// so index 40 or 42 is out of range and removing one weight leaves 22. Changing those counts
    /// means changing the rows.
    /// </summary>
    public static readonly Case[] Cases =
    [
        // Numbers that do not fit their field.
        new("pattern index too large for an int", Patterns, "\"defaulPattern\": 0", "\"defaulPattern\": 3000000000", "PatternSystem.defaulPattern", "3000000000"),
        new("pattern index beyond the patterns", Patterns, "\"defaulPattern\": 0", "\"defaulPattern\": 42", "PatternSystem.defaulPattern", "only 23 item patterns"),
        new("floor count too large for an int", Patterns, "\"isRandomPattern\": true,", "\"isRandomPattern\": true, \"amountFloorSpawn\": 1e12,", "PatternSystem.amountFloorSpawn", "2 to 8 floors"),
        new("start speed beyond any float", Scene, "\"starterSpeed\": 8", "\"starterSpeed\": 1e39", "GameAttribute.starterSpeed", "1 to 30 m/s"),
        new("start speed beyond any number", Scene, "\"starterSpeed\": 8", "\"starterSpeed\": 1e400", "starterSpeed", "too large for any number"),
        // Text that is not UTF-8.
        new("a Latin-1 letter in a name", Shop, "{\"name\": \"Dash\", \"player\"", "{\"name\": \"Dash\u00e9\", \"player\"", "(file)", "not valid UTF-8", Latin1: true),
        // Counts and sizes without a sane bound.
        new("a mesh of a billion slices", Street, "\"slices\": 6", "\"slices\": 1000000000", "mesh.slices", "3 to 64 slices"),
        new("a hundred thousand floors", Patterns, "\"isRandomPattern\": true,", "\"isRandomPattern\": true, \"amountFloorSpawn\": 100000,", "PatternSystem.amountFloorSpawn", "2 to 8 floors"),
        new("a texture 5000 pixels wide", Street, "\"width\": 64, \"height\": 256", "\"width\": 5000, \"height\": 256", "texture.width", "1 to 4096 pixels"),
        // Content that loaded and then could not be played.
        new("no item patterns", Patterns, "\"patternItem\": ", "\"patternItem\": []", "PatternSystem.patternItem", "holds 0 patterns", WithValue: true),
        new("no building patterns", Patterns, "\"patternBuilding\": ", "\"patternBuilding\": []", "PatternSystem.patternBuilding", "holds 0 patterns", WithValue: true),
        new("no floors", Patterns, "\"isRandomPattern\": true,", "\"isRandomPattern\": true, \"amountFloorSpawn\": 0,", "PatternSystem.amountFloorSpawn", "2 to 8 floors"),
        new("a start-up floor drawing a pattern that is not there", Patterns, "{ \"patterns\": [1, 9, 14", "{ \"patterns\": [1, 9, 40",
            "PatternSystem.openingPatterns[0].patterns[2]", "only 23 item patterns"),
        new("a stage one weight short", Patterns, "\"weights\": [3, 2, 1, ", "\"weights\": [2, 1, ", "PatternSystem.patternStages[0].weights", "holds 22 weights"),
        new("a stage that draws nothing", Patterns, "{ \"fromDistance\": 250, \"weights\": ", "{ \"fromDistance\": 250, \"weights\": " + string.Join(", ", Enumerable.Repeat("0", 23)).Insert(0, "[") + "]",
            "PatternSystem.patternStages[1].weights", "all 0", WithValue: true),
        new("stages out of order", Patterns, "\"fromDistance\": 700", "\"fromDistance\": 200", "PatternSystem.patternStages[2].fromDistance", "not beyond the stage before it"),
        new("no floor template", Patterns, "\"floor_Pref\": \"@floor\", ", "", "PatternSystem.floor_Pref", "is not set", AtFile: Patterns, AtText: "{ \"type\": \"PatternSystem\""),
        new("no list of runners", "29-player-list.json", null, null, "GameController.playerPref", "holds no runner templates", AtFile: Scene, AtText: "\"playerPref\": []"),
        new("a spawn check without its check", Patterns, "\"spawnObj_Pref\": \"@spawnCheck\"", "\"spawnObj_Pref\": \"@floor\"", "PatternSystem.spawnObj_Pref", "carries no ColliderSpawnCheck"),
        new("an item template among the buildings", Patterns, "\"building_Pref\": [ \"@bldBrick\"", "\"building_Pref\": [ \"@coin\"", "PatternSystem.building_Pref[0]", "carries no Building"),
        new("a runner without a roll clip", Dash, "\"roll\": {\"animation\": \"@dashRoll\", \"speedAnimation\": 1}", "\"roll\": {\"speedAnimation\": 1}", "AnimationManager.roll", "has no clip"),
        new("a shop row one runner short", Shop, "{\"name\": \"Volt\", \"player\": \"@shopVolt\", \"price\": 4000}", "", "ShopCharacter.players", "sells 3 characters", AtFile: Shop, AtText: "\"players\": [\n"),
        new("a sound name misspelt", Scene, "\"soundName\": \"HitOBJ\"", "\"soundName\": \"HitObj\"", "SoundManager.sound_List", "no sound named \"HitOBJ\"", AtFile: Scene, AtText: "\"sound_List\": ["),
        new("a button calling a misspelt method", Title, "\"method\": \"ShopButtonClick\"", "\"method\": \"ShopButonClick\"", "UiButton.onClick[0]", "no public method HomeController.ShopButonClick()"),
        new("a records panel without its line", "06-ui-records.json", "\"rowPref\": \"@recordRow\",", "", "RecordsPanel.rowPref", "is not set", AtFile: "06-ui-records.json", AtText: "{\n          \"type\": \"RecordsPanel\""),
        new("a records line without its date", "06-ui-records.json", "\"dateText\": \"@recordDate\",", "", "RecordRow.dateText", "is not set", AtFile: "06-ui-records.json", AtText: "{\n          \"type\": \"RecordRow\""),
        new("a title row one model short", Shop, ", \"@titleVolt\"]", "]", "TitleCharacter.players", "shows 3 models"),
        new("a sound named twice", Scene, "\"soundName\": \"Roll\"", "\"soundName\": \"Step\"", "SoundManager.sound_List[5]", "names \"Step\" again"),
        new("a clip started by a name it lacks", Shop, "\"playAutomatically\": \"Idle\"", "\"playAutomatically\": \"Idel\"", "ClipAnimation.playAutomatically", "none of this ClipAnimation's clips (Idle)"),
        new("a start screen the table lacks", "01-ui-screens.json", "\"start\": \"Splash\"", "\"start\": \"None\"", "ScenesManager.start", "no entry of the screen table shows"),
        new("a speed cap below the start speed", Scene, "\"speedMax\": 20", "\"speedMax\": 5", "GameController.speedMax", "below the start speed"),
        new("a sprint that stops the runner", Items, "\"itemEffectValue\": 16", "\"itemEffectValue\": 0", "Item.itemEffectValue", "would stop the runner"),
        new("a power-up of no time", Items, "\"typeItem\": \"ItemJump\", \"duration\": 10", "\"typeItem\": \"ItemJump\", \"duration\": 0", "Item.duration", "above 0 s"),
        new("a key hint naming no action", Title, "{jump} or", "{jmup} or", "KeyHint.format", "names {jmup}, which is none of"),
        new("a volume slider of 0 to 1", "05-ui-settings.json", "\"maxValue\": 100", "\"maxValue\": 1", "SettingsPanel.musicSlider", "run from 0 to 100",
            AtFile: "05-ui-settings.json", AtText: "\"musicSlider\": \"@musicSlider\""),
        // Content that loaded quietly and was wrong.
        new("a misspelt radius", Street, "\"radius\": 0.07", "\"radus\": 0.07", "mesh.radus", "a cylinder mesh has no \"radus\""),
        new("a misspelt width", Street, "\"width\": 64, \"height\": 256", "\"widht\": 64, \"height\": 256", "texture.widht", "a road texture has no \"widht\""),
        new("a misspelt shape radius", "01-ui-play.json", "\"radius\": 40", "\"radus\": 40", "texture.shapes[0].radus", "a rect shape has no \"radus\""),
        new("a key given twice", Scene, "\"starterLife\": 1", "\"starterLife\": 1, \"starterSpeed\": 9", "starterSpeed", "given twice"),
        new("a lane of 30 cells", Patterns, "\"itemType_SubLeft\": [ " + EmptyCell, "\"itemType_SubLeft\": [ ", "PatternSystem.patternItem[0].itemType_SubLeft", "holds 30 cells; a lane has 31 item slots"),
        new("a lane of 40 cells", Patterns, "\"itemType_Right\": [ " + EmptyCell, "\"itemType_Right\": [ " + string.Concat(Enumerable.Repeat(EmptyCell, 10)), "PatternSystem.patternItem[0].itemType_Right", "holds 40 cells"),
        new("item template 42", Patterns, "\"itemType_Middle\": [ [0, 0]", "\"itemType_Middle\": [ [42, 0]", "PatternSystem.patternItem[0].itemType_Middle[0]", "asks for item 42"),
        new("item template -3", Patterns, "\"itemType_Left\": [ [0, 0]", "\"itemType_Left\": [ [-3, 0]", "PatternSystem.patternItem[0].itemType_Left[0]", "asks for item -3"),
        new("item template 2.5", Patterns, "[2, 0]", "[2.5, 0]", "PatternSystem.patternItem[0].itemType_Middle[12]", "asks for item 2.5"),
        new("building 99", Patterns, "[1, 3, 4, 8, 2, 7, 5, 6]", "[1, 3, 99, 8, 2, 7, 5, 6]", "PatternSystem.patternBuilding[0].stateBuilding_Left[2]", "asks for building 99"),
        new("a coin out of reach", Patterns, "[1, 1.5]", "[1, 9]", "PatternSystem.patternItem[0].itemType_Middle[11]", "lifts its item 9 m"),
        new("a negative collider size", Street, "\"size\": [12, 1, 32]", "\"size\": [12, -1, 32]", "BoxCollider.size[1]", "must be 0 to 1000 m; found -1"),
        new("a negative mesh size", Street, "\"size\": [0.2, 0.18, 32]", "\"size\": [0.2, -0.18, 32]", "mesh.size[1]", "must be above 0"),
        new("a negative price", Shop, "\"price\": 500", "\"price\": -500", "ShopCharacter.players[1].price", "must be 0 to 1000000 coins; found -500"),
        new("no lives", Scene, "\"starterLife\": 1", "\"starterLife\": 0", "GameAttribute.starterLife", "1 to 100 lives"),
        new("an item kind written as a number", Items, "\"typeItem\": \"Coin\"", "\"typeItem\": \"9\"", "Item.typeItem", "is not one of"),
        new("clip keys out of order", Dash, "[0.127, 0, -0.483, -0.376]", "[0.027, 0, -0.483, -0.376]", "clip.curves[0].keys[2]", "from the key before it"),
        new("a far clip before the near clip", Scene, "\"farClipPlane\": 125", "\"farClipPlane\": 0.2", "Camera.farClipPlane", "not beyond the near clip plane"),
        new("a lamp holding a copy of itself", Street, "{ \"name\": \"Post\", \"position\": [0, 2.1, 0],", "{ \"like\": \"@lamp\" }, { \"name\": \"Post\", \"position\": [0, 2.1, 0],", "like", "hold itself"),
        // A syntax error: one line number, counted from 1.
        new("a value left out", Scene, "\"starterSpeed\": 8,", "\"starterSpeed\": ,", "(syntax)", "invalid start of a value"),
    ];

    /// <summary>
    /// A new folder for each fixture, with one subfolder per case, so test runs do not meet each
    /// other's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ar-bad-content-").FullName;
    /// <summary>
    /// Filled by the constructor's own thread after each task ends, and only read by the tests, so
    /// it needs no lock.
    /// </summary>
    private readonly Dictionary<string, Run> _runs = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs all the cases, even when a single test was selected, and blocks until the last has
    /// ended. Half the processors, but at least 2 and at most 6, sets how many run at once: 2
    /// processors give 2, 8 give 4, 16 give 6.
    /// </summary>
    public BadContentRuns()
    {
        string source = AvenueRunner.Content.ContentFiles.Locate();
        // Each process makes its assets on several threads; a few processes at a time keep the machine usable.
        using var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 6));
        var tasks = new List<Task<Run>>();
        for (int i = 0; i < Cases.Length; i++)
        {
            // The lambda below runs later, when the loop variable has moved on, so it uses c and
            // dir, which are new in each round, and not i.
            var c = Cases[i];
            string dir = Path.Combine(_root, i.ToString("00"));
            tasks.Add(Task.Run(async () =>
            {
                // Waiting asynchronously holds no pool thread while other cases have the slots.
                await slots.WaitAsync();
                // The slot is given back even if the case throws; otherwise the cases still
                // waiting could be stuck for good.
                try { return RunCase(c, source, dir); }
                finally { slots.Release(); }
            }));
        }
        // Every task is waited for before the semaphore is disposed at the end of the constructor.
        // GetResult rethrows a task's own exception, not one wrapped in an AggregateException.
        foreach (var t in tasks)
        {
            var run = t.GetAwaiter().GetResult();
            // Add throws on a repeated name, so two cases cannot silently share one result.
            _runs.Add(run.Case.Name, run);
        }
    }

    /// <summary>
    /// The name must match a case exactly, including capitals; an unknown one throws.
    /// </summary>
    public Run Result(string name) => _runs[name];

    /// <summary>
    /// Copying and editing stand outside the try. A Find text missing from the content therefore
    /// throws through the constructor and stops the whole class, and does not pass as a result of
    /// the program.
    /// </summary>
    private static Run RunCase(Case c, string source, string dir)
    {
        CopyFolder(source, dir);
        var (file, line) = Apply(c, dir);
        // Started after the copy and the edit, so Seconds covers the program alone.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // The frame limit makes the program end by itself if the faulty content does load; the
            // case then fails on its exit code.
            using var program = new HostProcess(null, "--headless", "--frames", "5", "--content", dir);
            var outcome = program.Finish(TimeSpan.FromSeconds(60));
            // A report without this property leaves null, which fails the check on the exit reason
            // and nothing earlier.
            string? reason = outcome.Report.TryGetProperty("exitReason", out var r) ? r.GetString() : null;
            return new Run(c, outcome.ExitCode, outcome.Stderr, reason, file, line, clock.Elapsed.TotalSeconds, null);
        }
        catch (Exception ex)
        {
            // Turned into a result so that one process that cannot start or finish fails its own
            // case while the others keep theirs.
            return new Run(c, -1, "", null, file, line, clock.Elapsed.TotalSeconds, ex.Message);
        }
    }

    /// <summary>Makes the case's edit in the copy; gives the path and line where the error must point.</summary>
    private static (string File, int Line) Apply(Case c, string dir)
    {
        string path = Path.Combine(dir, c.File);
        // Stays 0 when the file is deleted, as no line is left to point at; such a case has to
        // name AtFile and AtText.
        int line = 0;
        if (c.Replace == null)
        {
            File.Delete(path);
        }
        else
        {
            string text = File.ReadAllText(path);
            // Ordinal search matches the characters exactly, whatever the machine's culture.
            int at = text.IndexOf(c.Find!, StringComparison.Ordinal);
            if (at < 0) throw new InvalidOperationException($"{c.Name}: \"{c.Find}\" is not in {c.File}");
            // Counted in the text before the edit; this still holds afterwards, because nothing in
            // front of the edit changes.
            line = LineAt(text, at);
            int end = at + c.Find!.Length;
            // Find stops right after the key here, so the end moves past the closing bracket of
            // its value, and the old list goes together with the key.
            if (c.WithValue) end = ValueEnd(text, end);
            var bytes = new List<byte>(System.Text.Encoding.UTF8.GetBytes(text[..at]));
            bytes.AddRange(c.Latin1 ? System.Text.Encoding.Latin1.GetBytes(c.Replace) : System.Text.Encoding.UTF8.GetBytes(c.Replace));
            bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(text[end..]));
            File.WriteAllBytes(path, bytes.ToArray());
        }
        // Without AtFile the error belongs on the edited line itself.
        if (c.AtFile == null) return (path, line);
        string atPath = Path.Combine(dir, c.AtFile);
        // Read after the edit is written, so the line is counted in the file as the program will
        // see it, also when AtFile is the edited file.
        string atText = File.ReadAllText(atPath);
        int anchor = atText.IndexOf(c.AtText!, StringComparison.Ordinal);
        if (anchor < 0) throw new InvalidOperationException($"{c.Name}: \"{c.AtText}\" is not in {c.AtFile}");
        return (atPath, LineAt(atText, anchor));
    }

    /// <summary>Where the list or object that starts after <paramref name="from"/> ends: brackets are matched,
    /// strings and line comments skipped.</summary>
    private static int ValueEnd(string text, int from)
    {
        // Counts open brackets of both kinds together. For [ [0, 0], [1] ] it goes 1, 2, 1, 2, 1,
        // 0, and the position after the last bracket is returned.
        int depth = 0;
        for (int i = from; i < text.Length; i++)
        {
            char ch = text[i];
            // Brackets inside strings must not count. The inner loop steps over the character
            // after a backslash, so an escaped quote does not end the string, and it stops on the
            // closing quote, which the outer loop then passes.
            if (ch == '"') { for (i++; text[i] != '"'; i++) if (text[i] == '\\') i++; }
            else if (ch == '/' && text[i + 1] == '/') { while (text[i] != '\n') i++; }
            else if (ch is '[' or '{') depth++;
            else if (ch is ']' or '}' && --depth == 0) return i + 1;
        }
        // Reached when the text runs out before the depth comes back to 0.
        throw new InvalidOperationException("the list or object does not end");
    }

    private static int LineAt(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++) if (text[i] == '\n') line++;
        return line;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders in place in the copy.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // This overload throws if the target exists, so the destination must be a new folder,
            // which the numbered case folders are.
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// xUnit calls this after the last test of the class; by then the constructor has waited for
    /// all the runs that used the folder.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
