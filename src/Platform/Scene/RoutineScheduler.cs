using System.Collections;

namespace AvenueRunner.Platform.Scene;

/// <summary>
/// Runs the routines of all components. A routine's first step runs inside <see cref="Start"/>;
/// afterwards it is resumed once per frame after the updates, never twice in one frame.
/// </summary>
public sealed class RoutineScheduler
{
    private const float TimeEpsilon = 1e-5f;
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _free = new();

    internal RoutineScheduler(Engine engine) { _engine = engine; }

    /// <summary>Routines currently running (for tests and reports).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (r.Active) n++;
            return n;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="routines"/> routines running at once without allocating: the slots are made
    /// now (a game calls this as it fills its pools, for what they may all run together, such as every coin drawn
    /// in by one magnet pull) and reused by every routine started later.
    /// </summary>
    public void Reserve(int routines)
    {
        _running.EnsureCapacity(routines);
        _free.EnsureCapacity(routines);
        for (int made = _running.Count + _free.Count; made < routines; made++) _free.Push(new Routine());
    }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Live)
        {
            _engine.Log.Warning($"Routine not started: {owner} is not active.");
            return RoutineHandle.None;
        }
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Generation++;
        r.Owner = owner;
        r.Active = true;
        r.Stack.Add(body);
        r.Wait = Routine.WaitKind.Frame;
        _running.Add(r);
        var handle = new RoutineHandle(r, r.Generation);
        Step(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) End(handle.Routine!);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Active && r.Owner == owner) End(r);
    }

    public bool IsRunning(Component owner)
    {
        foreach (var r in _running)
            if (r.Active && r.Owner == owner) return true;
        return false;
    }

    /// <summary>Whether <paramref name="body"/> is part of a running routine; a body that is not may be started again.</summary>
    public bool IsRunning(IEnumerator body)
    {
        // By identity: a body is one object, and the list's comparer would be made at its first use, inside a run.
        foreach (var r in _running)
        {
            if (!r.Active) continue;
            var stack = r.Stack;
            for (int i = 0; i < stack.Count; i++)
                if (ReferenceEquals(stack[i], body)) return true;
        }
        return false;
    }

    /// <summary>Frame phase: resume every routine that was not stepped this frame and whose wait is over.</summary>
    internal void ResumeAll(float deltaTime)
    {
        long frame = _engine.Clock.frameCount;
        int count = _running.Count; // routines started during this phase wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.Active || r.LastStepFrame == frame) continue;
            switch (r.Wait)
            {
                case Routine.WaitKind.Seconds:
                    r.Remaining -= deltaTime;
                    if (r.Remaining > TimeEpsilon) continue;
                    break;
                case Routine.WaitKind.Other:
                    if (r.Awaited.IsRunning) continue;
                    break;
            }
            Step(r);
        }
        Compact();
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _engine.Clock.frameCount;
        while (r.Active && r.Stack.Count > 0)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (ex is not EngineFaultException)
            {
                _engine.ReportException(ex, r.Owner!, "routine");
                End(r);
                return;
            }
            if (!r.Active) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                continue; // the enclosing routine goes on in the same step
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
                case WaitSeconds w:
                    r.Wait = Routine.WaitKind.Seconds;
                    r.Remaining = w.Seconds;
                    return;
                case RoutineHandle h:
                    if (!h.IsRunning) continue;
                    r.Wait = Routine.WaitKind.Other;
                    r.Awaited = h;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                default:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
            }
        }
        if (r.Active) End(r);
    }

    private static void End(Routine r)
    {
        r.Active = false;
        r.Stack.Clear();
        r.Awaited = default;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Active) _running[w++] = r;
            else { r.Clear(); _free.Push(r); }
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
