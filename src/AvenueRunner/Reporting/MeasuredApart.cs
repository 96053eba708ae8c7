using System.Diagnostics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;

namespace AvenueRunner.Reporting;

/// <summary>
/// An input source whose own time and allocation are counted apart from the frame's: the autoplay bot stands
/// in for the player, and what it costs to decide its presses is not the game's work.
/// </summary>
public sealed class MeasuredApart : IInputSource
{
    private readonly IInputSource _inner;
    private double _seconds;
    private long _bytes;

    public MeasuredApart(IInputSource inner) { _inner = inner; }

    public IInputSource Inner => _inner;

    public void Feed(Engine engine, InputState input)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        _inner.Feed(engine, input);
        _seconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
        _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    /// <summary>The time and bytes spent since the last take.</summary>
    public (double Seconds, long Bytes) Take()
    {
        var spent = (_seconds, _bytes);
        _seconds = 0;
        _bytes = 0;
        return spent;
    }
}
