using System.Diagnostics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Diagnostics;
using AvenueRunner.Platform.Raylib;

namespace AvenueRunner;

/// <summary>One run of the program after the command line was parsed: backend, engine, game, frame loop, report.</summary>
public static partial class HostSession
{
    /// <summary>A log file larger than this is moved to "avenue-runner.log.1" at start, so it never grows without end.</summary>
    private const long LogRotateBytes = 4L * 1024 * 1024;

    /// <summary>Runs the session; <paramref name="build"/> builds the game into the engine (by default
    /// <see cref="GameSetup.Build"/>). Returns the exit code.</summary>
    public static int Run(HostOptions options, TextWriter stderr, CancellationToken stop, Action<Engine, HostOptions>? build = null)
    {
        var real = Stopwatch.StartNew();
        long started = Stopwatch.GetTimestamp();
        var report = new RunReport { Headless = options.Headless, Seed = options.Seed };
        Engine? engine = null;
        Reporting.SessionWatch? watch = null;
        long frames = 0;
        int code;
        if (options.LaunchTimeline)
        {
            LaunchTimeline.Start(LaunchTimestamp ?? started);
            if (MainTimestamp is { } main) LaunchTimeline.Mark("main", main);
            LaunchTimeline.Mark("session");
        }
        try
        {
            if (build == null) GameSetup.BeginContent(options);
            // The window's icon is painted while the window opens and the content loads.
            var icon = options.Headless ? null : Task.Run(() => Icon.AppIcon.Paint(options.ContentDir ?? Content.ContentFiles.Locate(),
                GameSetup.AssetCache(options.CacheDir)));
            var backend = BackendChoice.Create(options, stderr);
            LaunchTimeline.Mark("backend chosen");
            if (backend == null)
            {
                report.ExitReason = ExitReason.NoDisplay;
                code = ExitCodes.NoDisplay;
            }
            else
            {
                // The terminal is the player's: warnings and errors; the routine lines are in the log file.
                var log = new EngineLog { EchoInfo = options.Verbose, Echo = TextWriter.Synchronized(stderr) };
                bool persistent = PrepareDataDir(options, log, stderr);
                LaunchTimeline.Mark("data folder ready");
                // Which build runs leads each session's part of the log file (on the terminal too with --verbose).
                log.Info(GameVersion.StartLine);
                engine = new Engine(backend, new EngineOptions
                {
                    Seed = options.Seed,
                    PreferencesPath = persistent ? options.PreferencesPath : null,
                    Log = log,
                    StrictExceptions = options.Strict,
                    PlayMode = !options.Authoring,
                });
                report.Seed = engine.Random.Seed;
                // Nothing in a session reads the record of plays, which would grow for as long as it runs.
                engine.Audio.RecordPlays = false;
                var lostEngine = engine;
                if (backend is RaylibBackend window)
                    window.DisplayLost = () => EndWithoutDisplay(report, lostEngine, watch, real, options, stderr);
                LaunchTimeline.Mark("engine made");
                (build ?? GameSetup.Build)(engine, options);
                LaunchTimeline.Mark("game built");
                if (icon != null && backend is RaylibBackend iconWindow) iconWindow.SetIcons(icon.GetAwaiter().GetResult());
                LaunchTimeline.Mark("icon set");
                watch = StartWatching(engine, options, started, report);
                report.ExitReason = RunLoop(engine, options, stop, ref frames, watch);
                code = ExitCodes.Normal;
                if (backend is RaylibBackend { StopNotice: { } notice } stopped)
                {
                    stderr.WriteLine(notice);
                    if (stopped.StoppedByFault)
                    {
                        report.ExitReason = ExitReason.WindowFault;
                        code = ExitCodes.Fault;
                    }
                }
            }
        }
        catch (ContentException ex)
        {
            // "file:line: Type.field: what is wrong", alone on its line, as editors and scripts read it.
            stderr.WriteLine(ex.Message.ReplaceLineEndings(" "));
            report.ExitReason = ExitReason.ContentError;
            code = ExitCodes.ContentError;
        }
        catch (EngineFaultException ex)
        {
            // The engine already logged the exception with its stack; this says why the program stops.
            stderr.WriteLine($"error: stopped by --strict: {ex.Message}");
            report.ExitReason = ExitReason.Fault;
            code = ExitCodes.Fault;
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"error: the program failed: {ex}");
            report.ExitReason = ExitReason.Crash;
            code = ExitCodes.Fault;
        }

        StartupProfile.Stop();
        if (engine != null)
        {
            FillFromEngine(report, engine, watch, options);
            try { engine.Dispose(); }
            catch (Exception ex) { stderr.WriteLine($"error: shutting down failed: {ex.Message}"); }
        }
        report.FramesRun = frames;
        return WriteReport(report, real, code, options, stderr);
    }

    /// <summary>
    /// The end of a session whose X server went away: called from inside the Xlib call that found the connection
    /// broken, which cannot return to the frame loop (the process ends right after this). Nothing of the window may
    /// be touched, so instead of the engine's shutdown only what must outlive the process is kept: the preferences
    /// committed so far, the log and the report.
    /// </summary>
    private static void EndWithoutDisplay(RunReport report, Engine engine, Reporting.SessionWatch? watch, Stopwatch real,
        HostOptions options, TextWriter stderr)
    {
        report.ExitReason = ExitReason.DisplayLost;
        FillFromEngine(report, engine, watch, options);
        report.FramesRun = engine.Clock.frameCount;
        SavePreferencesWithoutWindow(engine, stderr);
        // Said once on stderr below; the log file keeps it too.
        engine.Log.EchoToStderr = false;
        engine.Log.Error("The connection to the display was lost; the game stops.");
        engine.Log.Dispose();
        WriteReport(report, real, ExitCodes.NoDisplay, options, stderr);
        stderr.WriteLine("error: the connection to the display was lost; progress and the report were saved.");
        stderr.Flush();
    }

    /// <summary>What the frames before this one committed reaches the disk; the interrupted frame's own changes are
    /// left out whole, as a fault's would be.</summary>
    private static void SavePreferencesWithoutWindow(Engine engine, TextWriter stderr)
    {
        if (!engine.Preferences.FlushCommitted())
            stderr.WriteLine("error: the preferences could not be written in time; the last changes may be lost.");
    }

    private static void FillFromEngine(RunReport report, Engine engine, Reporting.SessionWatch? watch, HostOptions options)
    {
        report.GameSeconds = engine.Clock.time;
        report.Exceptions = engine.ExceptionCount;
        report.FirstException = engine.FirstExceptionMessage;
        report.Warnings = engine.Log.WarningCount;
        report.Errors = engine.Log.ErrorCount;
        FillWatched(report, watch, options, engine.Backend);
    }

    private static int WriteReport(RunReport report, Stopwatch real, int code, HostOptions options, TextWriter stderr)
    {
        report.RealSeconds = real.Elapsed.TotalSeconds;
        report.ExitCode = code;
        if (options.ReportPath != null)
        {
            try { report.WriteTo(options.ReportPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: the report could not be written to {options.ReportPath}: {ex.Message}");
                // A run asked for a report did not fully succeed without it.
                if (code == ExitCodes.Normal) code = ExitCodes.Fault;
            }
        }
        return code;
    }

    /// <summary>Runs frames until the frame or time limit, a quit request from the backend, or an interrupt.</summary>
    internal static string RunLoop(Engine engine, HostOptions options, CancellationToken stop, ref long frames, Reporting.SessionWatch? watch = null)
    {
        while (true)
        {
            if (options.Frames is long limit && frames >= limit) return ExitReason.Frames;
            // Game time is a sum of float frame times; a tiny tolerance keeps 600 frames of 1/60 s at 10 s.
            if (options.Seconds is double seconds && engine.Clock.time >= seconds - 1e-6) return ExitReason.Seconds;
            if (engine.Backend.QuitRequested) return ExitReason.Quit;
            if (stop.IsCancellationRequested) return ExitReason.Interrupted;
            watch?.BeforeFrame();
            engine.RunFrame();
            watch?.AfterFrame(engine.Backend.LastPacingSeconds);
            frames++;
        }
    }

    /// <summary>Creates the data folder and opens the log file in it. False when the folder cannot be used:
    /// the game then runs with preferences kept in memory.</summary>
    private static bool PrepareDataDir(HostOptions options, EngineLog log, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stderr.WriteLine($"warning: data folder {options.DataDir} cannot be used ({ex.Message}); progress will not be saved.");
            return false;
        }
        try
        {
            var info = new FileInfo(options.LogPath);
            if (info.Exists && info.Length > LogRotateBytes) File.Move(options.LogPath, options.LogPath + ".1", overwrite: true);
            log.OpenFile(options.LogPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Log file {options.LogPath} cannot be written ({ex.Message}); logging to stderr only.");
        }
        return true;
    }
}
