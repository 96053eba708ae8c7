using System.Diagnostics;
using AvenueRunner.Autoplay;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Diagnostics;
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

    /// <summary>When the entry point began (a <see cref="Stopwatch"/> timestamp), for the launch timeline.</summary>
    public static long? MainTimestamp { get; set; }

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

    private static void FillWatched(RunReport report, SessionWatch? watch, HostOptions options, IBackend backend)
    {
        watch?.Finish();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        report.PeakWorkingSetBytes = self.PeakWorkingSet64;
        // Where the memory is at the end: the managed heap (live and committed) and what the window holds on the GPU,
        // which llvmpipe keeps in the process's own memory.
        var gc = GC.GetGCMemoryInfo();
        report.Extra["gcHeapBytes"] = gc.HeapSizeBytes;
        report.Extra["gcCommittedBytes"] = gc.TotalCommittedBytes;
        report.Extra["gcCollections"] = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        if (GameSetup.AssetCache(options.CacheDir) is { } cache)
        {
            report.Extra["assetCacheHits"] = cache.Hits;
            report.Extra["assetCacheMisses"] = cache.Misses;
            report.Extra["assetCacheRejected"] = cache.Rejected;
        }
        if (backend is RaylibBackend window)
        {
            report.Extra["fontAtlases"] = window.FontAtlases.Count;
            report.Extra["fontAtlasBytes"] = window.FontAtlases.Bytes;
            report.Extra["fontAtlasSizes"] = window.FontAtlasSizes;
            report.Extra["textureBytes"] = window.TextureBytes;
            report.Extra["meshBytes"] = window.MeshBytes;
            report.Extra["textureIdleReleases"] = window.TextureIdleReleases;
            report.Extra["textureReuploads"] = window.TextureReuploads;
            report.Extra["texturesReuploaded"] = window.TexturesReuploaded;
        }
        if (options.LaunchTimeline)
        {
            LaunchTimeline.Close();
            var marks = new List<LaunchMark>();
            foreach (var (what, ms, thread, workingSet) in LaunchTimeline.Marks()) marks.Add(new LaunchMark(what, ms, thread, workingSet));
            report.LaunchTimeline = marks;
        }
    }
}
