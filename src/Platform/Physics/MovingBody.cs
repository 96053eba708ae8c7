using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// Marks the root of something that moves (the character): every collider in its subtree is a moving
/// volume, tested for contacts against all others. Colliders under no moving body and no character
/// mover are static and never tested against each other.
/// </summary>
public sealed class MovingBody : Component
{
}
