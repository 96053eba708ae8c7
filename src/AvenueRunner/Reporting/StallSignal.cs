using System.Diagnostics;
using System.Runtime.InteropServices;

namespace AvenueRunner.Reporting;

/// <summary>
/// Notices the process going on after it was stopped (a stop signal, then SIGCONT): the time it stood still is a
/// stall, not the work of the frame it fell into. Keeps the count of continues and the time of the latest.
/// </summary>
public sealed class StallSignal : IDisposable
{
    private readonly PosixSignalRegistration? _registration;
    private long _count;
    private long _lastTimestamp;

    private StallSignal(bool listen)
    {
        if (!listen || OperatingSystem.IsWindows()) return;
        try
        {
            _registration = PosixSignalRegistration.Create(PosixSignal.SIGCONT, _ => Continued(Stopwatch.GetTimestamp()));
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
        {
            // Without the signal no stall is told apart; frame work is then measured as it comes.
        }
    }

    /// <summary>Listens for the process's continue signal, where the platform has one.</summary>
    public static StallSignal Listen() => new(listen: true);

    /// <summary>Hears only what it is told through <see cref="Continued"/>.</summary>
    public static StallSignal Quiet() => new(listen: false);

    /// <summary>Continues so far.</summary>
    public long Count => Interlocked.Read(ref _count);

    /// <summary>When the latest continue came (a <see cref="Stopwatch"/> timestamp).</summary>
    public long LastTimestamp => Interlocked.Read(ref _lastTimestamp);

    /// <summary>The process went on at <paramref name="timestamp"/> after standing still. Called from the signal's thread.</summary>
    public void Continued(long timestamp)
    {
        Interlocked.Exchange(ref _lastTimestamp, timestamp);
        Interlocked.Increment(ref _count);
    }

    public void Dispose() => _registration?.Dispose();
}
