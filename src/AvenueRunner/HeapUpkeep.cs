using System.Runtime;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner;

/// <summary>
/// Keeps the working set of a long session at that of its first minutes. Loading makes and drops a great deal
/// (the scaffolding of hundreds of clones, the pools' first layout); and in play every pickup clones an effect
/// that lives a second, long enough to reach the old generation. Left to the collector, both linger there and
/// the working set creeps up for as long as the session runs. So the heap is compacted once each time a street
/// has loaded (the pause falls on the last frame of the loading bar), and the old generation is collected in
/// the background once a minute of game time.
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
        if (Engine.Clock.time < _nextSweep) return;
        _nextSweep = Engine.Clock.time + SweepEverySeconds;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }
}
