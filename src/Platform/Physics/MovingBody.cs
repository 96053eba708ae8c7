using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// Marks the root of something that moves (the character): every collider in its subtree is a moving
/// volume, tested for contacts against all others. Colliders under no moving body and no character
/// mover are static and never tested against each other. Without a character mover on the root, the
/// body's path over a frame is the straight line from where it stood at the last contact phase to where
/// it stands now, and every volume on that line raises its contact.
/// </summary>
public sealed class MovingBody : Component
{
}
