using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// An upright capsule moved by displacements: it slides along solid colliders, climbs ledges up to
/// <see cref="stepOffset"/>, never passes through anything however far it moves in one call, and
/// reports where it was blocked. Triggers never block it. It is a moving volume for trigger contacts: over a
/// frame its body travels along its moves, so the contact phase finds every volume those moves passed
/// through. Setting its position directly places it without a path: the path starts again at the placement,
/// and a placement after the frame's last move leaves the frame without one.
/// </summary>
public sealed class CharacterMover : Collider
{
    [ContentRange(0.01, 10, Unit = "m")]
    public float radius = 0.5f;
    [ContentRange(0.02, 20, Unit = "m")]
    public float height = 2f;
    [ContentRange(-100, 100, Unit = "m")]
    public Vector3 center;
    [ContentRange(0, 10, Unit = "m")]
    public float stepOffset = 0.3f;
    /// <summary>Gap the mover keeps to solid surfaces.</summary>
    [ContentRange(0, 1, Unit = "m")]
    public float skinWidth = 0.08f;

    [RuntimeState] private CollisionFlags _flags;
    // This frame's path: where its first move started (or the last placement between moves) and where the
    // last move ended. The contact phase sweeps the body along it and starts a new one.
    [RuntimeState] internal Vector3 PathStart;
    [RuntimeState] internal Vector3 PathEnd;
    [RuntimeState] internal bool HasPath;

    /// <summary>Where the last move was blocked.</summary>
    public CollisionFlags collisionFlags => _flags;

    /// <summary>The last move touched something below.</summary>
    public bool isGrounded => (_flags & CollisionFlags.Below) != 0;

    /// <summary>Moves by <paramref name="displacement"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        _flags = Engine.Physics.MoveCharacter(this, displacement);
        return _flags;
    }

    private protected override void GetParameters(out Vector3 a, out Vector3 b) { a = center; b = new Vector3(radius, height, 0f); }

    private protected override WorldShape BuildWorldShape(Transform t) => CapsuleShape(t, center, radius, height, 0f);

    /// <summary>The solid shell used against solids: the capsule swollen by the skin width.</summary>
    internal WorldShape SolidShapeAt(Vector3 position)
    {
        var t = Transform;
        Vector3 s = Vector3.Abs(t.lossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, height * s.Y * 0.5f - r);
        Vector3 c = position + Vector3.Transform(center * t.lossyScale, t.rotation);
        Vector3 up = t.up;
        return WorldShape.Capsule(c - up * half, c + up * half, r + skinWidth);
    }
}
