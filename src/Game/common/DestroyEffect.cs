using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Common;

/// <summary>Removes its scene object <see cref="time"/> seconds after it started.</summary>
public class DestroyEffect : Component
{
    [ContentRange(0, 60, Unit = "s")]
    public float time;

    protected override void OnStart() => Destroy(Owner, time);
}
