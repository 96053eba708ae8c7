using System.Collections;

namespace AvenueRunner.Platform.Scene;

/// <summary>One running routine: a stack of enumerators (nested routines) and what it waits for.</summary>
internal sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, Other }

    internal readonly List<IEnumerator> Stack = new(4);
    internal Component? Owner;
    internal int Generation;
    internal bool Active;
    internal WaitKind Wait;
    internal float Remaining;
    internal RoutineHandle Awaited;
    internal long LastStepFrame;

    internal void Clear()
    {
        Stack.Clear();
        Owner = null;
        Active = false;
        Awaited = default;
        Remaining = 0;
    }
}
