using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Track;

/// <summary>
/// Tells the track generator that the runner has reached this point along the track.
/// Only z is compared: the check must fire whatever lane or height the runner is at.
/// </summary>
public class ColliderSpawnCheck : Component
{
    public const string PlayerTag = "Player";

    public bool isCollision;
    public SceneObject? headParent;
    public string? nameColliderHit;
    public bool checkByName;
    public bool checkByTag;
    public float nextPos;
    [RuntimeState] public SceneObject? player;

    protected override void OnUpdate()
    {
        if (!player.IsAlive())
        {
            // The runner is cloned only when the game screen opens; keep looking until it exists.
            player = Engine.FindWithTag(PlayerTag);
            return;
        }
        if (player!.Transform.position.Z >= Transform.position.Z) isCollision = true;
    }
}
