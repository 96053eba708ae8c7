using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>An upright capsule (along the local y axis); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    private protected override void GetParameters(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, height, 0f); }

    private protected override WorldShape BuildWorldShape(Transform t) => CapsuleShape(t, center, radius, height, 0f);
}
