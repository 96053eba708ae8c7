using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Rendering;

/// <summary>Sunlight shining along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.96f, 0.9f, 1f);
    [ContentRange(0, 8)]
    public float intensity = 1f;

    [RuntimeState] internal bool Registered;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => Vector3.Normalize(Transform.forward);

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
