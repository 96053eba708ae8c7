using System.Runtime;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Raylib;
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
/// <para>
/// Screens seen for the first time have their pictures uploaded, and each upload reads the pixels back from the
/// cache into arrays that die at once. The young generation's budget is large on a machine with a large cache, so
/// those megabytes would sit in freshly touched pages for as long as nothing else starts a collection, which in a
/// session without garbage in play is never. So outside a run, once a megabyte has been allocated since the last
/// collection, the heap is collected and its free pages handed back (a pause of a few milliseconds, on a menu).
/// </para>
/// <para>
/// When the window lets go of pictures no screen draws any more, the C heap is trimmed at once, in a run too: the
/// GL driver's copies sit below glibc's raised mmap threshold, so their pages would stay in the arena otherwise. A
/// trim takes under a millisecond and allocates nothing, and it comes a few times a session.
/// </para>
/// </summary>
public sealed class HeapUpkeep : Component
{
    private const double SweepEverySeconds = 60.0;

    /// <summary>Bytes allocated since the last collection that make a collection on a menu worth its pause (the
    /// pictures of one screen are a few times this; a menu that only redraws makes none).</summary>
    internal const long ScreenGarbageBytes = 1 << 20;

    /// <summary>Collections made for the garbage of menus (<see cref="ScreenGarbageBytes"/>).</summary>
    internal int GarbageSweeps { get; private set; }

    private PatternSystem? _compactedFor;
    private double _nextSweep = SweepEverySeconds;
    private long _allocatedAtCollection;
    private int _texturesReleasedAtTrim;

    protected override void OnUpdate()
    {
        // The window let pictures no screen draws go: the GL driver freed them into the C heap, which keeps them.
        if (Engine.Backend is RaylibBackend window && window.TextureIdleReleases != _texturesReleasedAtTrim)
        {
            _texturesReleasedAtTrim = window.TextureIdleReleases;
            NativeHeap.Trim();
        }
        var track = PatternSystem.instance;
        if (track != null && track.loadingComplete && track != _compactedFor)
        {
            _compactedFor = track;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            NativeHeap.Trim();
            _nextSweep = Engine.Clock.time + SweepEverySeconds;
            _allocatedAtCollection = GC.GetTotalAllocatedBytes();
            return;
        }
        if (RunUnderWay()) return;
        if (Engine.Clock.time >= _nextSweep)
        {
            _nextSweep = Engine.Clock.time + SweepEverySeconds;
            Sweep();
            return;
        }
        if (_compactedFor == null) return;
        if (GC.GetTotalAllocatedBytes() - _allocatedAtCollection < ScreenGarbageBytes) return;
        Sweep();
        GarbageSweeps++;
    }

    /// <summary>Collects the whole heap and hands its free pages back, and the C heap's too: the compiler's scratch
    /// memory, which the runtime lets go at a collection, stays in the threads' arenas otherwise.</summary>
    private void Sweep()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    /// <summary>A run is on screen and going: the run's flags stay set on the title and in the shop, where the
    /// runner does not exist.</summary>
    internal static bool RunUnderWay() =>
        GameAttribute.gameAttribute is { isPlaying: true, pause: false } run && run.life > 0f && Controller.instace != null;
}
