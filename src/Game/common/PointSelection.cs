using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>
/// Marks an otherwise invisible point in the authoring view with a small sphere; the running game
/// never shows it.
/// </summary>
[RunsInAuthoringView]
public class PointSelection : Component
{
    public Color color = Color.White;

    public const float Radius = 0.1f;
    private SceneObject? _marker;

    protected override void OnStart()
    {
        if (Engine.Clock.isPlaying) return;
        _marker = Engine.CreateObject("point marker", Owner);
        var r = _marker.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Sphere(Radius, 8, 6);
        r.material = new Material("point marker", color) { unlit = true };
    }

    protected override void OnUpdate()
    {
        // Play may start after authoring; the marker is for authors only.
        if (_marker != null && Engine.Clock.isPlaying)
        {
            Destroy(_marker);
            _marker = null;
        }
    }
}
