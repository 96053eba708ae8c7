using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Common;

/// <summary>
/// Removes its scene object <see cref="time"/> seconds after it started. On a copy kept by a pool, the object
/// goes back to the pool instead, <see cref="time"/> seconds after each time it is shown, or as soon as it is
/// deactivated (with what it hangs under, say).
/// </summary>
public class DestroyEffect : Component
{
    [ContentRange(0, 60, Unit = "s")]
    public float time;

    /// <summary>Set by the pool that keeps this copy: called instead of destroying the object.</summary>
    internal Action<SceneObject>? ReturnTo;

    private float _left;
    private bool _out;

    protected override void OnStart()
    {
        if (ReturnTo == null) Destroy(Owner, time);
    }

    protected override void OnEnable()
    {
        _left = time;
        _out = true;
    }

    protected override void OnUpdate()
    {
        if (ReturnTo == null || !_out) return;
        _left -= Engine.Clock.deltaTime;
        if (_left <= 1e-5f) GoBack();
    }

    protected override void OnDisable()
    {
        if (ReturnTo != null && _out) GoBack();
    }

    private void GoBack()
    {
        _out = false;
        ReturnTo!(Owner);
    }
}
