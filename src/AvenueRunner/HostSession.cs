using System.Diagnostics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;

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
        try
        {
            if (build == null) GameSetup.BeginContent(options);
            var backend = BackendChoice.Create(options, stderr);
            if (backend == null)
            {
                report.ExitReason = ExitReason.NoDisplay;
                code = ExitCodes.NoDisplay;
            }
            else
            {
                var log = new EngineLog();
                bool persistent = PrepareDataDir(options, log, stderr);
                engine = new Engine(backend, new EngineOptions
                {
                    Seed = options.Seed,
                    PreferencesPath = persistent ? options.PreferencesPath : null,
                    Log = log,
                    StrictExceptions = options.Strict,
                    PlayMode = !options.Authoring,
                });
                report.Seed = engine.Random.Seed;
                (build ?? GameSetup.Build)(engine, options);
                watch = StartWatching(engine, options, started, report);
                report.ExitReason = RunLoop(engine, options, stop, ref frames, watch);
                code = ExitCodes.Normal;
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

        if (engine != null)
        {
            report.GameSeconds = engine.Clock.time;
            report.Exceptions = engine.ExceptionCount;
            report.FirstException = engine.FirstExceptionMessage;
            report.Warnings = engine.Log.WarningCount;
            report.Errors = engine.Log.ErrorCount;
            FillWatched(report, watch);
            try { engine.Dispose(); }
            catch (Exception ex) { stderr.WriteLine($"error: shutting down failed: {ex.Message}"); }
        }
        report.FramesRun = frames;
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
