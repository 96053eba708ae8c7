/*
 * Turns the program's arguments into a HostOptions record, or into an exit code when there is
 * nothing to run. The static option fields describe names, types and help texts; BuildRoot
 * attaches the range and path checks to them and gathers them into one root command, once, when
 * the class is initialised. Parse then runs that command on the arguments, stops on errors or on
 * help and version requests, and otherwise copies the values into the record, filling in defaults
 * and making paths absolute. The checks report through the parser's error list, so several
 * mistakes can be shown together. Parse relies on them having passed and does not repeat the range
 * tests.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace AvenueRunner;

/// <summary>The command line: every option of the program, parsed into <see cref="HostOptions"/>.</summary>
public static class HostCommandLine
{
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window and no sound device; fixed frames of 1/60 s (see --frame-seconds)." };
    /// <summary>
    /// Nullable, as are the other numeric options, so that an omitted option reads as null and
    /// stays distinct from a given 0. Parse supplies the default afterwards, and the checks skip
    /// null.
    /// </summary>
    private static readonly Option<double?> FrameSecondsOption = new("--frame-seconds")
    {
        Description = $"With --headless: the length of every frame in seconds, above 0 and at most {HostOptions.MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} (default 1/60).",
        HelpName = "S",
    };
    private static readonly Option<long?> FramesOption = new("--frames") { Description = "Quit after N frames.", HelpName = "N" };
    private static readonly Option<double?> SecondsOption = new("--seconds") { Description = "Quit after S seconds of game time.", HelpName = "S" };
    private static readonly Option<int?> SeedOption = new("--seed") { Description = "Seed of the random generator (replays a session exactly).", HelpName = "N" };
    private static readonly Option<string?> DataDirOption = new("--data-dir")
    {
        Description = "Where preferences and the log file live (default $XDG_DATA_HOME/avenue-runner, else ~/.local/share/avenue-runner).",
        HelpName = "DIR",
    };
    private static readonly Option<string?> CacheDirOption = new("--cache-dir")
    {
        Description = "Where generated pictures and sounds are kept between launches, so that the game starts faster "
            + "(default $XDG_CACHE_HOME/avenue-runner, else ~/.cache/avenue-runner).",
        HelpName = "DIR",
    };
    private static readonly Option<string?> ContentOption = new("--content")
    {
        Description = "Run on the content folder DIR (default: the content folder of the checkout, else the one beside the program).",
        HelpName = "DIR",
    };
    private static readonly Option<string?> ReportOption = new("--report") { Description = "Write a JSON summary of the session at exit.", HelpName = "PATH" };
    private static readonly Option<bool> StrictOption = new("--strict") { Description = "End with exit code 1 at the first exception in a hook or routine." };
    private static readonly Option<bool> VerboseOption = new("--verbose")
    {
        Description = "Echo every log line on stderr, the sound library's own messages too (otherwise stderr gets warnings and errors only; everything is in the log file).",
    };
    private static readonly Option<int?> WidthOption = new("--width") { Description = $"Window width in pixels (default {HostOptions.DefaultWidth}).", HelpName = "W" };
    private static readonly Option<int?> HeightOption = new("--height") { Description = $"Window height in pixels (default {HostOptions.DefaultHeight}).", HelpName = "H" };
    private static readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "Start in full screen." };
    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Save the last frame at exit (PNG).", HelpName = "PATH" };
    /// <summary>
    /// With several arguments per token switched off, the option name must be repeated for a second
    /// picture: "--screenshot-at 10:a.png --screenshot-at 20:b.png".
    /// </summary>
    private static readonly Option<string[]> ScreenshotAtOption = new("--screenshot-at")
    {
        Description = "Save frame N (PNG); may be given several times.",
        HelpName = "N:PATH",
        AllowMultipleArgumentsPerToken = false,
    };
    private static readonly Option<bool> MuteOption = new("--mute") { Description = "Play without sound." };
    private static readonly Option<bool> NoAdsOption = new("--no-ads") { Description = "Every advertisement load fails." };
    private static readonly Option<bool> AuthoringOption = new("--authoring") { Description = "Open the scene with play mode off, to check layouts." };
    private static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "A bot plays the game." };
    private static readonly Option<double?> AutoplaySkillOption = new("--autoplay-skill")
    {
        Description = $"How well the bot plays, 0 to 1 (default {HostOptions.DefaultAutoplaySkill.ToString(CultureInfo.InvariantCulture)}).",
        HelpName = "S",
    };
    private static readonly Option<double?> AutoplayReactionOption = new("--autoplay-reaction")
    {
        Description = "The bot ignores an obstacle until it has shown half of itself on screen for SECONDS (a player's reaction time).",
        HelpName = "SECONDS",
    };
    private static readonly Option<string?> MomentShotsOption = new("--moment-shots")
    {
        Description = "Save a picture of the title, the shop, a run, a power-up, the save-me offer and the result into DIR, once each (window only).",
        HelpName = "DIR",
    };

    // Hidden: for measuring the window's draw cost, not for players.
    private static readonly Option<bool> UncappedOption = new("--uncapped") { Description = "Draw as fast as possible.", Hidden = true };
    private static readonly Option<bool> LaunchTimelineOption = new("--launch-timeline")
    {
        Description = "Put time marks of the launch, up to the first title frame, into the report.",
        Hidden = true,
    };
    private static readonly Option<long?> MeasureFromOption = new("--measure-from")
    {
        Description = "Measure frames per second and bytes allocated per frame from frame N (written to the log at exit).",
        HelpName = "N",
        Hidden = true,
    };

    private static readonly Option<bool> AutoplayReloadsOption = new("--autoplay-reloads")
    {
        Description = "With --autoplay, leave each run by loading the scene again (\"TitleScene\" and \"Shop\" in turn), to measure scene loads.",
        Hidden = true,
    };

    /// <summary>
    /// Static fields are initialised in textual order, and BuildRoot uses the option fields. Root
    /// must therefore stay below them: an option declared after it would still be null when
    /// BuildRoot runs.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    private static RootCommand BuildRoot()
    {
        // A null value matches no relational pattern, so an omitted or unconvertible value adds no
        // error here. Zero is allowed: the frame loop tests the limit before it runs a frame, so
        // "--frames 0" ends with none run.
        FramesOption.Validators.Add(static r =>
        {
            if (Value<long?>(r) is < 0) r.AddError("--frames must be 0 or more.");
        });
        // The condition is written as a negated "good" range because comparisons with NaN are
        // false: NaN fails s >= 0 and is refused, where a plain s < 0 would let it through.
        // Infinity needs the separate IsFinite test.
        SecondsOption.Validators.Add(static r =>
        {
            if (Value<double?>(r) is { } s && !(s >= 0 && double.IsFinite(s))) r.AddError("--seconds must be a finite number, 0 or more.");
        });
        // For example, 1e-50 is above 0 as a double but becomes 0 as a float, so the last test
        // refuses it. NaN fails the first comparison and is refused too.
        FrameSecondsOption.Validators.Add(static r =>
        {
            // As the clock's float, too: a value so small it reads as zero would never end a timed run.
            if (Value<double?>(r) is { } s && !(s > 0 && s <= HostOptions.MaxFrameSeconds && (float)s > 0f))
                r.AddError($"--frame-seconds must be a number above 0 and at most {HostOptions.MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)}.");
        });
        WidthOption.Validators.Add(static r => RequirePositive(r, "--width"));
        HeightOption.Validators.Add(static r => RequirePositive(r, "--height"));
        DataDirOption.Validators.Add(static r => RequireUsablePath(r, "--data-dir"));
        CacheDirOption.Validators.Add(static r => RequireUsablePath(r, "--cache-dir"));
        ReportOption.Validators.Add(static r => RequireUsablePath(r, "--report"));
        // Stricter than RequireUsablePath, which does not look at the disk: this folder is read,
        // while the data folder, for one, is created by the session if it is missing.
        ContentOption.Validators.Add(static r =>
        {
            // A folder that is not there is a slip on the command line; what is in a folder is the loader's to judge.
            if (Value<string?>(r) is { } dir && (dir.Length == 0 || dir.IndexOf('\0') >= 0 || !Directory.Exists(dir)))
                r.AddError($"--content needs an existing folder (got '{dir}').");
        });
        ScreenshotOption.Validators.Add(static r => RequireUsablePath(r, "--screenshot"));
        // Uses the same TryParseScreenshotAt as Parse does later, so the two cannot disagree about
        // what is valid. Each bad entry gets its own error, quoting its text.
        ScreenshotAtOption.Validators.Add(static r =>
        {
            foreach (var text in Value<string[]>(r) ?? Array.Empty<string>())
                if (!TryParseScreenshotAt(text, out _)) r.AddError($"--screenshot-at expects N:PATH with N a frame number from 1 (got '{text}').");
        });
        MeasureFromOption.Validators.Add(static r =>
        {
            if (Value<long?>(r) is < 1) r.AddError("--measure-from must be 1 or more.");
        });
        // Only the path is checked. Combining the option with --headless is accepted here; the
        // session then logs a warning and takes no pictures.
        MomentShotsOption.Validators.Add(static r => RequireUsablePath(r, "--moment-shots"));
        // Omitting the option and giving 0 differ: null lets the bot know the whole track, while 0
        // still passes a reaction time on to it.
        AutoplayReactionOption.Validators.Add(static r =>
        {
            if (Value<double?>(r) is { } s && !(s >= 0 && s <= 5)) r.AddError("--autoplay-reaction must be between 0 and 5 seconds.");
        });
        AutoplaySkillOption.Validators.Add(static r =>
        {
            if (Value<double?>(r) is { } s && !(s >= 0 && s <= 1)) r.AddError("--autoplay-skill must be between 0 and 1.");
        });

        // An option is recognised only if it is listed here. A new one needs its field above, an
        // entry in this list and a line in Parse that copies its value into HostOptions.
        var root = new RootCommand("Avenue Runner: a 3D endless runner. Run along the avenue, change lanes, jump and roll past obstacles, collect coins.")
        {
            HeadlessOption, FrameSecondsOption, FramesOption, SecondsOption, SeedOption, DataDirOption, CacheDirOption, ContentOption, ReportOption, StrictOption,
            VerboseOption,
            WidthOption, HeightOption, FullscreenOption, ScreenshotOption, ScreenshotAtOption,
            MuteOption, NoAdsOption, AuthoringOption, AutoplayOption, AutoplaySkillOption, AutoplayReactionOption, MomentShotsOption,
            UncappedOption, MeasureFromOption, AutoplayReloadsOption, LaunchTimelineOption,
        };
        // This rule compares two options, so it sits on the root command, where both results can
        // be reached. Implicit: false restricts it to a --frame-seconds that was actually typed.
        root.Validators.Add(static r =>
        {
            // A window's frames last as long as they really take.
            if (r.GetResult(FrameSecondsOption) is { Implicit: false } && !r.GetValue(HeadlessOption))
                r.AddError("--frame-seconds needs --headless.");
        });
        // RootCommand brings its own --version option. Only its action is replaced here, so the
        // parser still handles the name while VersionAction produces the output.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new VersionAction();
        return root;
    }

    /// <summary>Parses <paramref name="args"/>. Help goes to <paramref name="stdout"/> (exit 0); errors and the usage
    /// go to <paramref name="stderr"/> (exit 2).</summary>
    public static CommandLineOutcome Parse(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ParseResult result = Root.Parse(args);
        // Errors must be tested before the action: a failed parse also carries an action, the one
        // that prints the errors, and the test below would return it with the exit code for
        // success.
        if (result.Errors.Count > 0)
        {
            // The parser's error action prints the errors, then the usage, to the given writers.
            result.Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            // Null options tell the caller that no session should start and that the exit code is
            // final.
            return new CommandLineOutcome(null, ExitCodes.BadArguments);
        }
        // No action is bound to the root command, so any action here is --help or --version.
        if (result.Action != null)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return new CommandLineOutcome(null, ExitCodes.Normal);
        }

        var shots = new List<ScreenshotRequest>();
        // The validator has already refused malformed entries, so the condition drops nothing
        // here; it only unpacks the request. The order of the command line is kept.
        foreach (var text in result.GetValue(ScreenshotAtOption) ?? Array.Empty<string>())
            if (TryParseScreenshotAt(text, out var shot)) shots.Add(shot);

        string? dataDir = result.GetValue(DataDirOption);
        string? cacheDir = result.GetValue(CacheDirOption);
        // Frames, Seconds, Seed and AutoplayReaction stay null when omitted, because null has its
        // own meaning there, such as no limit. ContentDir is passed on as typed, and null leaves
        // the search for the folder to the session. The 300 for MeasureFromFrame overrides the
        // same initial value in HostOptions, so the two must be changed together.
        var options = new HostOptions
        {
            Headless = result.GetValue(HeadlessOption),
            FrameSeconds = result.GetValue(FrameSecondsOption) ?? HostOptions.DefaultFrameSeconds,
            Frames = result.GetValue(FramesOption),
            Seconds = result.GetValue(SecondsOption),
            Seed = result.GetValue(SeedOption),
            DataDir = Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? DataDirectory.Default() : dataDir),
            CacheDir = Path.GetFullPath(string.IsNullOrEmpty(cacheDir) ? CacheDirectory.Default() : cacheDir),
            ContentDir = result.GetValue(ContentOption),
            ReportPath = FullPathOrNull(result.GetValue(ReportOption)),
            Strict = result.GetValue(StrictOption),
            Verbose = result.GetValue(VerboseOption),
            Width = result.GetValue(WidthOption) ?? HostOptions.DefaultWidth,
            Height = result.GetValue(HeightOption) ?? HostOptions.DefaultHeight,
            Fullscreen = result.GetValue(FullscreenOption),
            Screenshot = FullPathOrNull(result.GetValue(ScreenshotOption)),
            ScreenshotsAt = shots,
            Mute = result.GetValue(MuteOption),
            NoAds = result.GetValue(NoAdsOption),
            Authoring = result.GetValue(AuthoringOption),
            Autoplay = result.GetValue(AutoplayOption),
            AutoplaySkill = result.GetValue(AutoplaySkillOption) ?? HostOptions.DefaultAutoplaySkill,
            AutoplayReaction = result.GetValue(AutoplayReactionOption),
            MomentShots = FullPathOrNull(result.GetValue(MomentShotsOption)),
            Uncapped = result.GetValue(UncappedOption),
            MeasureFromFrame = result.GetValue(MeasureFromOption) ?? 300,
            AutoplayReloads = result.GetValue(AutoplayReloadsOption),
            LaunchTimeline = result.GetValue(LaunchTimelineOption),
        };
        return new CommandLineOutcome(options, ExitCodes.Normal);
    }

    /// <summary>"N:PATH" with N ≥ 1 and a non-empty path (which may itself contain colons).</summary>
    internal static bool TryParseScreenshotAt(string text, out ScreenshotRequest request)
    {
        request = default;
        // Splitting at the first colon leaves later ones in the path: "12:a:b.png" gives frame 12
        // and path "a:b.png".
        int colon = text.IndexOf(':');
        // Covers a missing colon (-1), an empty number (":a.png", index 0) and an empty path
        // ("12:").
        if (colon <= 0 || colon == text.Length - 1) return false;
        // NumberStyles.None accepts digits alone, so "+5", "-1" and " 5" fail, and a number too
        // large for a long returns false instead of throwing. "0:a.png" parses but fails the lower
        // bound, as frames count from 1.
        if (!long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1) return false;
        string path = text[(colon + 1)..];
        // Must come before GetFullPath, which throws on a null character; a validator should
        // report an error, not throw.
        if (path.IndexOf('\0') >= 0) return false;
        request = new ScreenshotRequest(frame, Path.GetFullPath(path));
        return true;
    }

    // Validators also run when a value did not convert; that error is already reported, so read nothing then.
    private static T? Value<T>(OptionResult r)
    {
        // Callers ask for nullable or reference types, so default is null and their checks pass
        // over it. With a plain int a failed conversion would read as 0, and RequirePositive would
        // add a second, misleading error.
        try { return r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>
    /// GetFullPath throws on an empty string, so null and empty are both turned into null first,
    /// which leaves the output in question switched off.
    /// </summary>
    private static string? FullPathOrNull(string? path) => string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);

    private static void RequirePositive(OptionResult r, string name)
    {
        // Null, meaning omitted or not converted, does not match the pattern, so just a real value
        // of 0 or below is refused.
        if (Value<int?>(r) is <= 0) r.AddError($"{name} must be 1 or more.");
    }

    private static void RequireUsablePath(OptionResult r, string name)
    {
        string? path = Value<string?>(r);
        // An omitted path is fine, but a given one must be non-empty and free of null characters,
        // which keeps the later GetFullPath calls in Parse from throwing on those grounds. Whether
        // the path exists or can be written is not tested here.
        if (path != null && (path.Length == 0 || path.IndexOf('\0') >= 0)) r.AddError($"{name} needs a path.");
    }
}
