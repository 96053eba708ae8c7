using System.Diagnostics;
using AvenueRunner.Autoplay;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Raylib;
using AvenueRunner.Reporting;
using AvenueRunner.Sight;

namespace AvenueRunner;

// The session's watcher and the bot: what the report learns from the frames, and who plays them with --autoplay.
public static partial class HostSession
{
    /// <summary>When the program was launched (a <see cref="Stopwatch"/> timestamp); set by the entry point,
    /// otherwise the session's own start counts as the launch.</summary>
    public static long? LaunchTimestamp { get; set; }

    private static SessionWatch StartWatching(Engine engine, HostOptions options, long sessionStarted, RunReport report)
    {
        var watch = new SessionWatch(engine, LaunchTimestamp ?? sessionStarted, report) { Sight = new SightWatch(engine) };
        if (options.Autoplay)
        {
            var bot = new AutoplayBot(options.AutoplaySkill, engine.Random.Seed, options.AutoplayReaction is { } r ? (watch.Sight, r) : null)
            {
                LeaveByReload = options.AutoplayReloads,
            };
            watch.Apart = new MeasuredApart(bot);
            engine.Input.AddSource(watch.Apart);
        }
        if (options.MomentShots != null)
        {
            if (engine.Backend is RaylibBackend window) watch.Moments = new MomentShots(engine, options.MomentShots, window.SaveScreenshot);
            else engine.Log.Warning("--moment-shots needs the window: no pictures are taken headless.");
        }
        return watch;
    }

    private static void FillWatched(RunReport report, SessionWatch? watch)
    {
        watch?.Finish();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        report.PeakWorkingSetBytes = self.PeakWorkingSet64;
    }
}
