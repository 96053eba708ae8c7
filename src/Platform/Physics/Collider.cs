using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Physics;

/// <summary>Base of every collision shape: solid, or a trigger volume that only reports contacts.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public string Tag => Owner.Tag;
}
