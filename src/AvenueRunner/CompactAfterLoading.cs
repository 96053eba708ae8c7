using System.Runtime;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner;

/// <summary>
/// Compacts the managed heap once each time a street finishes loading. Loading makes and drops a great deal
/// (generated pixels and samples, parsed files, the scaffolding of hundreds of clones); left to the collector,
/// that garbage lingers in the old generation and the working set of play keeps creeping up for many minutes.
/// Given back at once, play stays below the working set of loading, however long the session runs.
/// The pause falls on the last frame of the loading bar.
/// </summary>
public sealed class CompactAfterLoading : Component
{
    private PatternSystem? _compactedFor;

    protected override void OnUpdate()
    {
        var track = PatternSystem.instance;
        if (track == null || !track.loadingComplete || track == _compactedFor) return;
        _compactedFor = track;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
