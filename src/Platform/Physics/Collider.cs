using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// Base of every collision shape: solid, or a trigger volume that only reports contacts.
/// Registered with the physics world while enabled; its world shape follows its transform
/// (recomputed when <see cref="Transform.Version"/> or its own sizes change).
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    private WorldShape _world;
    private int _shapeVersion = -1;
    private Vector3 _paramA, _paramB;

    // Bookkeeping of the physics world; a fresh registration gets a fresh id so that contacts of an
    // earlier registration never match a later one. A clone starts unregistered.
    [RuntimeState] internal int RegistrationId;
    [RuntimeState] internal int ListIndex;
    [RuntimeState] internal SceneObject? Body;
    /// <summary>The mover on <see cref="Body"/>, whose moves are the body's path over a frame.</summary>
    [RuntimeState] internal CharacterMover? BodyMover;
    // Where the world shape stood at the last contact phase: the path of a body moved by its transform.
    [RuntimeState] internal Vector3 PhaseAnchor;
    [RuntimeState] internal bool HasPhaseAnchor;
    // This contact phase's path, worked out once for all of the collider's pairs.
    internal Vector3 FrameTravel;
    internal int QueryStamp;
    [RuntimeState] internal bool InGrid;
    internal bool Oversized;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;

    public string Tag => Owner.Tag;

    /// <summary>True while this collider takes part in collisions and contacts.</summary>
    public bool IsRegistered => RegistrationId != 0;

    /// <summary>True when the collider is carried by a moving body or is a character mover.</summary>
    public bool IsMoving => Body != null;

    /// <summary>World-space bounds of the collider as it stands now.</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get { ref readonly var s = ref World; return (s.Min, s.Max); }
    }

    internal ref readonly WorldShape World
    {
        get
        {
            RefreshWorld();
            return ref _world;
        }
    }

    /// <summary>Forgets the cached world shape, so that the next read rebuilds it.</summary>
    internal void InvalidateWorld() => _shapeVersion = -1;

    /// <summary>Brings the cached world shape up to date; true when it changed.</summary>
    internal bool RefreshWorld()
    {
        int version = Transform.Version;
        GetParameters(out var a, out var b);
        if (version == _shapeVersion && a == _paramA && b == _paramB) return false;
        _shapeVersion = version;
        _paramA = a;
        _paramB = b;
        _world = BuildWorldShape(Transform);
        return true;
    }

    /// <summary>The authored sizes, packed, to notice when content or code changes them.</summary>
    private protected abstract void GetParameters(out Vector3 a, out Vector3 b);

    private protected abstract WorldShape BuildWorldShape(Transform t);

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    // ---- shared shape builders ----

    private protected static WorldShape CapsuleShape(Transform t, Vector3 center, float radius, float height, float extraRadius)
    {
        Vector3 s = Vector3.Abs(t.lossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float h = height * s.Y;
        float half = MathF.Max(0f, h * 0.5f - r);
        Vector3 c = t.TransformPoint(center);
        Vector3 up = t.up;
        return WorldShape.Capsule(c - up * half, c + up * half, r + extraRadius);
    }
}
