namespace AvenueRunner.Platform.Scene;

/// <summary>Refers to one run of a routine; a stale handle (its routine ended or was reused) stops nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Generation;

    internal RoutineHandle(Routine routine, int generation) { Routine = routine; Generation = generation; }

    public static readonly RoutineHandle None = default;

    /// <summary>Whether the routine this handle refers to is still running.</summary>
    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Active;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Routine, Generation);
}
