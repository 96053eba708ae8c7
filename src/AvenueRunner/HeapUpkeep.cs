using System.Runtime;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner;

/// <summary>
/// Keeps the working set of a long session at that of its first minutes. Loading makes and drops a great deal
/// (the scaffolding of hundreds of clones, the pools' first layout); and in play every pickup clones an effect
/// that lives a second, long enough to reach the old generation. Left to the collector, both linger there and
/// the working set creeps up for as long as the session runs. So the heap is compacted once each time a street
/// has loaded (the pause falls on the last frame of the loading bar), and the old generation is collected once a
/// minute of game time, though never while a run is under way: play makes no garbage for it to find, and a
/// collection in the middle of a frame retires the main thread's allocation block, which that frame's
/// allocation count then shows as several kilobytes it never allocated. A sweep that falls due in a run waits
/// for the run's end, a pause or a screen, and finishes there rather than in the background into the next run.
/// </summary>
public sealed class HeapUpkeep : Component
{
    private const double SweepEverySeconds = 60.0;

    private PatternSystem? _compactedFor;
    private double _nextSweep = SweepEverySeconds;

    protected override void OnUpdate()
    {
        var track = PatternSystem.instance;
        if (track != null && track.loadingComplete && track != _compactedFor)
        {
            _compactedFor = track;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            _nextSweep = Engine.Clock.time + SweepEverySeconds;
            return;
        }
        if (Engine.Clock.time < _nextSweep || RunUnderWay()) return;
        _nextSweep = Engine.Clock.time + SweepEverySeconds;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
    }

    private static bool RunUnderWay() => GameAttribute.gameAttribute is { isPlaying: true, pause: false } run && run.life > 0f;
}
