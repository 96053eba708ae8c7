/*
 * Supplies a capsule's centre, radius and height, leaving the world shape to CapsuleShape, to
 * which they go unscaled.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Physics;

/// <summary>An upright capsule (along the local y axis); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [ContentRange(-1000, 1000, Unit = "m")]
    public Vector3 center;
    [ContentRange(0, 1000, Unit = "m")]
    public float radius = 0.5f;
    [ContentRange(0, 1000, Unit = "m")]
    public float height = 2f;

    /// <summary>
    /// Radius and height share one vector so that the settings fit two outputs; z stays 0.
    /// </summary>
    private protected override void GetParameters(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, height, 0f); }

    private protected override WorldShape BuildWorldShape(Transform t) => CapsuleShape(t, center, radius, height, 0f);
}
