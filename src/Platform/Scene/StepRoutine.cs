using System.Collections;

namespace AvenueRunner.Platform.Scene;

/// <summary>
/// A routine body made once and started again and again (a power-up's timer, a camera shake), so that play
/// allocates no enumerator per start. Each resume calls the step, which returns true to wait one frame, or
/// false when the routine is done. Asked for while it still runs, <see cref="Begin"/> hands out a fresh body
/// for the second run rather than share this one.
/// </summary>
public sealed class StepRoutine : IEnumerator
{
    private readonly Func<bool> _step;
    private bool _done = true;

    public StepRoutine(Func<bool> step) { _step = step; }

    public object? Current => null;

    /// <summary>A body ready to be started on a component of <paramref name="engine"/>.</summary>
    public IEnumerator Begin(Engine engine)
    {
        var body = engine.Routines.IsRunning(this) ? new StepRoutine(_step) : this;
        body._done = false;
        return body;
    }

    public bool MoveNext()
    {
        if (_done) return false;
        if (_step()) return true;
        _done = true;
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
