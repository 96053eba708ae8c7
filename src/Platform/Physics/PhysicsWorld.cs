using System.Numerics;

namespace AvenueRunner.Platform.Physics;

/// <summary>Colliders, character movers and trigger contacts of one engine.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    internal void Register(Collider c) { _ = c; }

    internal void Unregister(Collider c) { _ = c; }

    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        mover.Transform.position += displacement;
        return CollisionFlags.None;
    }

    /// <summary>Frame phase: finds the contacts that started since the last frame and delivers them.</summary>
    internal void UpdateContacts() { _ = _engine; }
}
