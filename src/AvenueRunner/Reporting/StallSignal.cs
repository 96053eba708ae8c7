using System.Diagnostics;
using System.Runtime.InteropServices;

namespace AvenueRunner.Reporting;

/// <summary>
/// Notices the process going on after it was stopped (a stop signal, then SIGCONT): the time it stood still is a
/// stall, not the work of the frame it fell into. Keeps the times of the latest continues.
/// </summary>
public sealed class StallSignal : IDisposable
{
    private readonly PosixSignalRegistration? _registration;
    // The latest continues, as timestamps: written from the signal's thread, read from the main one.
    private readonly long[] _recent = new long[8];
    private int _next;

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

    /// <summary>The process went on at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp) after standing still.</summary>
    public void Continued(long timestamp)
    {
        int slot = (Interlocked.Increment(ref _next) - 1) & (_recent.Length - 1);
        Volatile.Write(ref _recent[slot], timestamp);
    }

    /// <summary>Whether one of the latest continues came between the two timestamps (both included).</summary>
    public bool ContinuedWithin(long from, long to)
    {
        for (int i = 0; i < _recent.Length; i++)
        {
            long at = Volatile.Read(ref _recent[i]);
            if (at != 0 && at >= from && at <= to) return true;
        }
        return false;
    }

    public void Dispose() => _registration?.Dispose();
}
