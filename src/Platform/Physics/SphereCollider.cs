/*
 * Places a sphere set in the object's own space into the world: the transform moves the centre,
 * while the radius is multiplied by a single factor.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Physics;

/// <summary>A sphere, in the object's local space; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [ContentRange(-1000, 1000, Unit = "m")]
    public Vector3 center;
    [ContentRange(0, 1000, Unit = "m")]
    public float radius = 0.5f;

    private protected override void GetParameters(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, 0f, 0f); }

    private protected override WorldShape BuildWorldShape(Transform t)
    {
        // Abs keeps a mirrored axis from giving a negative factor: scale (1, -3, 2) turns radius
        // 0.5 into 1.5.
        Vector3 s = Vector3.Abs(t.lossyScale);
        return WorldShape.Sphere(t.TransformPoint(center), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
