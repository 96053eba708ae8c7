/*
 * Holds collider dimensions and a mover that applies each displacement in full, limited only by
 * the plane at y = 0; no collider is consulted. Move stores its result in collisionFlags, which
 * isGrounded reads, so the mover is not grounded before its first Move.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

[Flags] public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

public class BoxCollider : Collider { public Vector3 center; public Vector3 size = Vector3.One; }
public class SphereCollider : Collider { public Vector3 center; public float radius = 0.5f; }
public class CapsuleCollider : Collider { public Vector3 center; public float radius = 0.5f; public float height = 2f; }
public class MovingBody : Component { }

/// <summary>Stand-in: moves freely, with a ground plane at y = 0.</summary>
public class CharacterMover : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public Vector3 center;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    public CollisionFlags collisionFlags { get; private set; }
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;
    /// <summary>Stand-in only: extra flags merged into the next move's result.</summary>
    public CollisionFlags extraFlags;

    public CollisionFlags Move(Vector3 displacement)
    {
        var p = Transform.position + displacement;
        var flags = CollisionFlags.None;
        // Landing exactly on 0 counts as grounded; from y 0.2, a move of -0.5 ends at 0 with Below
        // set.
        if (p.Y <= 0f) { p.Y = 0f; flags |= CollisionFlags.Below; }
        Transform.position = p;
        // The extra flags are not cleared here, so they join every move until the caller resets
        // them.
        flags |= extraFlags;
        collisionFlags = flags;
        return flags;
    }
}
