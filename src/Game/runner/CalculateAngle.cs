using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Runner;

/// <summary>Angle of a swipe against the x axis, in degrees.</summary>
public class CalculateAngle : Component
{
    private const float Pi = 3.1415927f;

    /// <summary>Between -90 and 90; a vertical line gives ±90, equal points give NaN.</summary>
    public static float GetAngle(Vector3 form, Vector3 to)
    {
        float quotient = (to.Y - form.Y) / (to.X - form.X);
        return MathF.Atan(quotient) * 180f / Pi;
    }

    public static float RadToDegree(float radius) => radius * 180f / Pi;
}
