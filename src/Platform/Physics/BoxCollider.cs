/*
 * Turns a box's local centre and size into a world shape placed and turned by its transform.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Physics;

/// <summary>A box, in the object's local space (scaled and turned by its transform).</summary>
public sealed class BoxCollider : Collider
{
    [ContentRange(-1000, 1000, Unit = "m")]
    public Vector3 center;
    [ContentRange(0, 1000, Unit = "m")]
    public Vector3 size = Vector3.One;

    private protected override void GetParameters(out Vector3 a, out Vector3 b) { a = center; b = size; }

    private protected override WorldShape BuildWorldShape(Transform t)
    {
        // The absolute value keeps half extents from going negative under a mirroring scale: size
        // 2 at scale -3 gives 3.
        Vector3 half = Vector3.Abs(size * t.lossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
    }
}
