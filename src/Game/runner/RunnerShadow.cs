using System.Numerics;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Runner;

/// <summary>
/// A soft dark disc on the road under the character it hangs on, so that a jump's height and its landing read:
/// it stays on the road however high the character is, and shrinks as the character rises. It is placed in the
/// interface pass, the last hook before drawing, so it sits under where the frame's movement left the character.
/// </summary>
public class RunnerShadow : Component
{
    /// <summary>Height of the disc above the road: enough that the road never shows through it.</summary>
    [ContentRange(0, 1, Unit = "m")]
    public float groundHeight = 0.02f;
    /// <summary>With the character this high above the road the disc has shrunk to <see cref="smallestScale"/>,
    /// in proportion below that.</summary>
    [ContentRange(0.1, 20, Unit = "m")]
    public float shrinkHeight = 2f;
    [ContentRange(0, 1)]
    public float smallestScale = 0.5f;

    protected override void OnInterface()
    {
        var carrier = Transform.Parent;
        if (carrier == null) return;
        var at = carrier.position;
        float rise = MathF.Max(0f, at.Y);
        float scale = MathUtil.Lerp(1f, smallestScale, rise / shrinkHeight);
        Transform.position = new Vector3(at.X, groundHeight, at.Z);
        Transform.localScale = new Vector3(scale, 1f, scale);
    }
}
