using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// A fixed camera spot for a screen that frames its own stage (the shop): while this object is active the
/// camera stands at this object's world place and turn, and it goes back to where it was when the object
/// is deactivated, so the screen shown next sees what it saw before.
/// </summary>
public class CameraStation : Component
{
    public Transform camera;

    [RuntimeState] private bool _moved;
    [RuntimeState] private Vector3 _position;
    [RuntimeState] private Vector3 _euler;

    protected override void OnEnable()
    {
        if (!Engine.Clock.isPlaying || camera == null) return;
        _position = camera.position;
        _euler = camera.eulerAngles;
        _moved = true;
        camera.position = Transform.position;
        camera.eulerAngles = Transform.eulerAngles;
    }

    protected override void OnDisable()
    {
        if (!_moved || camera == null || camera.Owner.IsDestroyed) return;
        _moved = false;
        camera.position = _position;
        camera.eulerAngles = _euler;
    }
}
