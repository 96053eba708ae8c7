/*
 * Runs whole host sessions inside the test process and checks the exit code, the JSON report, the
 * log and the terminal text they leave. Run goes through Program.Run as a user's command line
 * would, while RunWith parses the options itself and hands HostSession.Run a build callback, so
 * that a test can put its own objects in the engine. Both point the session at folders under one
 * temporary directory, and Report then reads what the latest session wrote there. The small
 * components act from inside the loop at a fixed frame: they throw, quit, log, cancel or load a
 * scene again.
 */
using System.Text.Json;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because one test
/// changes environment variables that the whole process shares.
/// </summary>
[Collection("Host")]
public sealed class HostSessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts with an empty directory.
    /// Two sessions within one test share it, and the preferences test relies on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("host-test-").FullName;
    /// <summary>
    /// No test creates the "out" folder, so a session has to create it before it can write the
    /// report.
    /// </summary>
    private string ReportPath => Path.Combine(_dir, "out", "r.json");

    /// <summary>
    /// xUnit calls this after a failed test too. The delete is recursive because sessions leave
    /// their data and report folders inside.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Throws once per update, so the number of exceptions counted equals the number of frames run.
    /// </summary>
    public sealed class FailsEveryFrame : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>
    /// Standard output is dropped and standard error returned, so a test can match the message or
    /// show it when the exit code is wrong.
    /// </summary>
    private (int Code, string Err) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = Program.Run(args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data") }).ToArray(), new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// The callback reaches only HostSession.Run, which is why this goes round Program.Run. The
    /// arguments must parse, as Options is used without a check.
    /// </summary>
    private int RunWith(Action<Engine, HostOptions> build, params string[] args)
    {
        var parsed = HostCommandLine.Parse(args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data"), "--report", ReportPath }).ToArray(),
            new StringWriter(), new StringWriter());
        // This token can never be cancelled, so the arguments or the built scene must end the run.
        return HostSession.Run(parsed.Options!, new StringWriter(), CancellationToken.None, build);
    }

    /// <summary>
    /// Reads the file anew at each call, so after a second session in the same test it gives that
    /// session's report. An element taken earlier stays readable, since its document is not
    /// disposed.
    /// </summary>
    private JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_writes_the_report_and_the_data_folder()
    {
        var (code, err) = Run("--headless", "--frames", "600", "--seed", "5", "--report", ReportPath);

        Assert.True(code == 0, err);
        var r = Report();
        Assert.Equal(600, r.GetProperty("framesRun").GetInt64());
        // 600 frames at the default 1/60 s make 10 s of game time. Real time depends on the
        // machine, so it is only checked to be above zero.
        Assert.Equal(10.0, r.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.True(r.GetProperty("realSeconds").GetDouble() > 0);
        Assert.Equal("frames", r.GetProperty("exitReason").GetString());
        Assert.Equal(5, r.GetProperty("seed").GetInt32());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dir, "data", "avenue-runner.log")));
    }

    /// <summary>
    /// The limit is turned into frames of 1/60 s: 2 s gives 120 and 0.5 s gives 30. A limit of 0
    /// runs no frame at all, yet the session still succeeds and writes its report.
    /// </summary>
    [Theory]
    [InlineData("2", 120)]
    [InlineData("0.5", 30)]
    [InlineData("0", 0)]
    public void Seconds_count_game_time(string seconds, long frames)
    {
        var (code, err) = Run("--headless", "--seconds", seconds, "--report", ReportPath);
        Assert.True(code == 0, err);
        Assert.Equal(frames, Report().GetProperty("framesRun").GetInt64());
        Assert.Equal("seconds", Report().GetProperty("exitReason").GetString());
    }

    /// <summary>
    /// The clock plays at most a third of a second per frame. Eight frames of 0.25 s stay under
    /// that and give 2.0 s; three frames of 1 s are each cut to 0.333 s and give 1.0 s with three
    /// clamped.
    /// </summary>
    [Theory]
    // frame length, frames run: then the game seconds, and the frames longer than the clock plays
    [InlineData("0.25", 8, 2.0, 0)]
    [InlineData("1", 3, 1.0, 3)]
    public void Headless_frames_last_as_long_as_asked_and_each_clamped_one_is_logged_and_counted(string length, int frames, double gameSeconds, int clamped)
    {
        var (code, err) = Run("--headless", "--frame-seconds", length, "--frames", frames.ToString(), "--report", ReportPath);

        Assert.True(code == 0, err);
        var r = Report();
        Assert.Equal(gameSeconds, r.GetProperty("gameSeconds").GetDouble(), 4);
        Assert.Equal(clamped, r.GetProperty("clampedFrames").GetInt64());
        string log = File.ReadAllText(Path.Combine(_dir, "data", "avenue-runner.log"));
        // One log line per clamped frame is expected, so the 0.25 s row must find none.
        Assert.Equal(clamped, log.Split('\n').Count(l => l.Contains("Long frame: 1.000 s of real time, played as 0.333 s")));
    }

    [Fact]
    public void A_headless_session_keeps_no_record_of_the_sounds_it_plays()
    {
        var options = HostCommandLine.Parse(new[] { "--headless", "--frame-seconds", "0.25" }, new StringWriter(), new StringWriter()).Options!;
        // Only the backend is made here and no session runs, so no data folder is needed.
        using var backend = BackendChoice.Create(options, new StringWriter());
        var headless = Assert.IsType<Platform.Headless.HeadlessBackend>(backend);
        Assert.False(headless.RecordsPlays);
        Assert.Equal(0.25f, headless.FrameSeconds);
    }

    [Fact]
    public void Without_a_display_the_window_path_exits_4_with_a_message()
    {
        // Kept so that the finally block can put them back; later tests in the same process would
        // otherwise run without a display.
        string? x = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting null removes the variable. Both have to go, or a machine with either kind of
        // display could open a window.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, err) = Run("--frames", "1", "--report", ReportPath);
            Assert.Equal(4, code);
            Assert.Contains("error: no display found (set DISPLAY, or run with --headless)", err);
            // The report is written even though the session ended before any frame.
            Assert.Equal("no-display", Report().GetProperty("exitReason").GetString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", x);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void With_strict_an_exception_in_a_hook_ends_the_program_with_exit_code_1_and_without_it_the_run_goes_on()
    {
        static void Build(Engine engine, HostOptions _) => engine.CreateObject("Faulty").AddComponent<FailsEveryFrame>();

        Assert.Equal(1, RunWith(Build, "--headless", "--frames", "10", "--strict"));
        var strict = Report();
        Assert.Equal("fault", strict.GetProperty("exitReason").GetString());
        Assert.Equal(0, strict.GetProperty("framesRun").GetInt64()); // the first frame failed
        Assert.Contains("broken on purpose", strict.GetProperty("firstException").GetString());

        // The second session overwrites the first one's report at the same path. Its ten frames
        // throw once each, which gives ten exceptions and still exit code 0.
        Assert.Equal(0, RunWith(Build, "--headless", "--frames", "10"));
        Assert.Equal(10, Report().GetProperty("exceptions").GetInt32());
    }

    /// <summary>
    /// The quit is asked for during frame 5, and that frame is still finished and counted, so
    /// framesRun is 5. The frame count already reads 1 during the first frame.
    /// </summary>
    public sealed class QuitsAtFrame : Component
    {
        public const long Frame = 5;
        protected override void OnUpdate()
        {
            if (Engine.Clock.frameCount == Frame) Engine.Backend.RequestQuit();
        }
    }

    [Fact]
    public void The_games_own_quit_ends_the_loop_before_the_next_frame_with_exit_code_0()
    {
        // The limit of 100 frames is only a backstop: a quit that went unheard would end with the
        // reason "frames" and fail the next check.
        Assert.Equal(0, RunWith((e, _) => e.CreateObject("Quitter").AddComponent<QuitsAtFrame>(), "--headless", "--frames", "100"));
        Assert.Equal("quit", Report().GetProperty("exitReason").GetString());
        Assert.Equal(QuitsAtFrame.Frame, Report().GetProperty("framesRun").GetInt64());
    }

    public sealed class LogsOnce : Component
    {
        protected override void OnUpdate()
        {
            // Acts in one frame only, so each line is written once and the test can compare the
            // terminal's lines exactly.
            if (Engine.Clock.frameCount != 2) return;
            Engine.Log.Info("SaveCoin5");
            Engine.Log.Warning("a warning for the player");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_gets_warnings_and_errors_and_the_routine_lines_only_with_verbose_while_the_log_file_keeps_all(bool verbose)
    {
        // The arguments are put together here because RunWith throws away the standard error that
        // this test reads.
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data") };
        if (verbose) args.Add("--verbose");
        var stderr = new StringWriter();
        int code = HostSession.Run(HostCommandLine.Parse(args.ToArray(), new StringWriter(), new StringWriter()).Options!, stderr,
            CancellationToken.None, (e, _) => e.CreateObject("Logger").AddComponent<LogsOnce>());

        Assert.Equal(0, code);
        // Trimming takes off the carriage return of Windows line ends, so the lines compare equal
        // on each platform.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // With --verbose the session's first line, the version, comes too.
        Assert.Equal(verbose ? [GameVersion.StartLine, "SaveCoin5", "warning: a warning for the player"] : ["warning: a warning for the player"], lines);
        string file = File.ReadAllText(Path.Combine(_dir, "data", "avenue-runner.log"));
        Assert.Contains("SaveCoin5", file);
        Assert.Contains("warning: a warning for the player", file);
    }

    [Fact]
    public void The_real_game_keeps_its_advertisement_lines_off_the_terminal()
    {
        // No build callback is given, so the game's own scenes run.
        var (code, err) = Run("--headless", "--frames", "120");
        Assert.True(code == 0, err);
        Assert.Equal("", err);
        // Shows that the advertisement line really was logged; without this, the empty terminal
        // would prove nothing.
        Assert.Contains("HandleAdLoaded event received", File.ReadAllText(Path.Combine(_dir, "data", "avenue-runner.log")));
    }

    [Fact]
    public void An_interrupt_ends_the_loop_cleanly_with_exit_code_0_and_the_report()
    {
        // No frame or time limit is given, so only the cancelled token can end this loop.
        var parsed = HostCommandLine.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--report", ReportPath },
            new StringWriter(), new StringWriter());
        using var stop = new CancellationTokenSource();
        int code = HostSession.Run(parsed.Options!, new StringWriter(), stop.Token, (e, _) =>
            e.CreateObject("Stopper").AddComponent<StopsAtFrame>().stop = stop);

        Assert.Equal(0, code);
        Assert.Equal("interrupted", Report().GetProperty("exitReason").GetString());
        Assert.Equal(StopsAtFrame.Frame, Report().GetProperty("framesRun").GetInt64());
    }

    /// <summary>
    /// Cancels from inside frame 7, which is still finished and counted. The field stop must be set
    /// before that frame, as it is used without a check.
    /// </summary>
    public sealed class StopsAtFrame : Component
    {
        public const long Frame = 7;
        public CancellationTokenSource? stop;
        protected override void OnUpdate()
        {
            if (Engine.Clock.frameCount == Frame) stop!.Cancel();
        }
    }

    /// <summary>Loads the scene again at <see cref="Frames"/>; the builder of load k works <see cref="WorkMs"/>[k] ms.</summary>
    public sealed class Reloads : Component
    {
        public static readonly long[] Frames = { 3, 6 };
        /// <summary>
        /// One entry per load: the first from the build callback, then one for each entry of
        /// Frames. It must stay one longer than Frames, because the builder indexes it by load
        /// number.
        /// </summary>
        public static readonly int[] WorkMs = { 20, 60, 0 };
        protected override void OnUpdate()
        {
            if (Array.IndexOf(Frames, Engine.Clock.frameCount) >= 0) Engine.LoadScene("Home");
        }
    }

    [Fact]
    public void The_report_lists_every_scene_load_in_order_the_first_as_its_load_and_the_others_as_the_work_of_their_frame()
    {
        static void Build(Engine engine, HostOptions _)
        {
            // Captured by the builder, so it counts on across loads and picks 20, then 60, then 0
            // ms.
            int load = 0;
            engine.RegisterScene("Home", e =>
            {
                Thread.Sleep(Reloads.WorkMs[load++]);
                e.CreateObject("Reloader").AddComponent<Reloads>();
            });
            engine.LoadSceneNow("Home");
        }

        Assert.Equal(0, RunWith(Build, "--headless", "--frames", "10"));
        var loads = Report().GetProperty("sceneLoadsMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal(3, loads.Length);
        // Sleep can overrun, so only lower bounds are checked, and the third load has none to
        // check. With 20 ms before 60 ms, the first two figures in the wrong order would normally
        // fail.
        Assert.True(loads[0] >= Reloads.WorkMs[0] && loads[1] >= Reloads.WorkMs[1], string.Join(", ", loads));
    }

    public static readonly TheoryData<string, string, string> BadFolders = new()
    {
        // what the folder holds, where the error points (in the folder), what it says
        { "nothing", "", "(folder): the content folder holds no .json files" },
        { "a link to no file", "a.json", "(file): the file cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_content_folder_that_cannot_be_read_exits_3_with_one_line(string holds, string at, string says)
    {
        string folder = Path.Combine(_dir, "content");
        Directory.CreateDirectory(folder);
        // The link's target is never created, so the folder lists a .json file that cannot be
        // opened.
        if (holds == "a link to no file") File.CreateSymbolicLink(Path.Combine(folder, "a.json"), Path.Combine(_dir, "gone.json"));

        var (code, err) = Run("--headless", "--frames", "1", "--content", folder);

        Assert.Equal(3, code);
        // For the link, the error must begin with the path of a.json, then ":1: (file): the file
        // cannot be read".
        Assert.StartsWith($"{Path.Combine(folder, at).TrimEnd('/')}:1: {says}", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_content_error_exits_3()
    {
        // The callback throws before the first frame. HostSession.Run itself turns the exception
        // into exit code 3 and still writes the report, as Program.Run is not involved.
        Assert.Equal(3, RunWith(static (_, _) => throw new ContentException("scene.json", 3, "speed", "not a number"),
            "--headless", "--frames", "10"));
        Assert.Equal("content-error", Report().GetProperty("exitReason").GetString());
    }

    [Fact]
    public void Preferences_written_in_one_session_are_read_in_the_next()
    {
        // Nothing here asks for a save, so the session has to write the preferences by the time it
        // ends.
        Assert.Equal(0, RunWith(static (e, _) => e.Preferences.SetInt("Coin", 40), "--headless", "--frames", "1"));
        // Starts at -1 so that a callback that never ran cannot pass for a value read back.
        int seen = -1;
        Assert.Equal(0, RunWith((e, _) => seen = e.Preferences.GetInt("Coin"), "--headless", "--frames", "1"));
        Assert.Equal(40, seen);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "preferences.json")));
    }
}
