using System.Diagnostics;

namespace AvenueRunner.Platform.Diagnostics;

/// <summary>
/// Time marks of the program's launch, from the process start to the first title frame, kept only when switched on
/// (the hidden --launch-timeline option): each mark is a name, the milliseconds since the launch, the thread and the
/// process's working set at that moment. Marks may come from any thread; off, a mark costs one branch.
/// </summary>
public static class LaunchTimeline
{
    private static readonly List<(string What, double Ms, int Thread, long WorkingSet)> s_marks = new();
    private static long s_origin;
    private static volatile bool s_on;

    public static bool Enabled => s_on;

    /// <summary>Starts keeping marks, counted from <paramref name="originTimestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public static void Start(long originTimestamp)
    {
        lock (s_marks)
        {
            s_marks.Clear();
            s_origin = originTimestamp;
            s_on = true;
        }
    }

    /// <summary>Stops keeping marks (the launch is over); those kept stay.</summary>
    public static void Close() => s_on = false;

    /// <summary>The marks kept, in the order they were made.</summary>
    public static IReadOnlyList<(string What, double Ms, int Thread, long WorkingSet)> Marks()
    {
        lock (s_marks) return s_marks.ToArray();
    }

    public static void Mark(string what) => Mark(what, Stopwatch.GetTimestamp());

    /// <summary>A mark of something that happened at <paramref name="timestamp"/>, before the timeline was started.</summary>
    public static void Mark(string what, long timestamp)
    {
        if (!s_on) return;
        long workingSet = Environment.WorkingSet;
        lock (s_marks)
            if (s_on) s_marks.Add((what, Math.Round(Stopwatch.GetElapsedTime(s_origin, timestamp).TotalMilliseconds, 2), Environment.CurrentManagedThreadId, workingSet));
    }
}
