using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// A perspective view from its object along its forward axis. The first enabled camera is
/// <see cref="RenderWorld.MainCamera"/>.
/// <para>Matrices are row-vector (System.Numerics) and keep the world's left-handed frame: view space has
/// x right, y up, z forward (depth); clip space is x, y in −w..w and z in 0..w (near 0, far w).</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [ContentRange(1, 179, Unit = "degrees")]
    public float fieldOfView = 60f;
    [ContentRange(0.001, 1000, Unit = "m")]
    public float nearClipPlane = 0.3f;
    [ContentRange(0.01, 100_000, Unit = "m")]
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    [RuntimeState] internal bool Registered;

    /// <summary>Width over height of the screen it draws to.</summary>
    public float aspect => Engine.Screen.height > 0 ? (float)Engine.Screen.width / Engine.Screen.height : 1f;

    /// <summary>World to view space (the inverse of the camera's placement, its scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.rotation);
            placement.Translation = Transform.position;
            Matrix4x4.Invert(placement, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for the current screen aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A left-handed perspective projection (depth 0 at the near plane, 1 at the far plane).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * (MathF.PI / 180f) * 0.5f);
        float range = far / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, range, 1,
            0, 0, -near * range, 0);
    }

    /// <summary>
    /// A world point in screen pixels (origin bottom-left, y up); z is the distance in front of the
    /// camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Engine.Screen.width, v.Y * Engine.Screen.height, v.Z);
    }

    /// <summary>A world point as fractions of the view (0..1, origin bottom-left); z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
