using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>Removes its scene object <see cref="time"/> seconds after it started.</summary>
public class DestroyEffect : Component
{
    public float time;

    protected override void OnStart() => Destroy(Owner, time);
}
