/*
 * Holds the fog and ambient values of a scene and turns a distance into a fog share. FogFactor
 * reads the fields afresh at each call, so a change takes effect at the next one.
 */
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Rendering;

/// <summary>Scene-wide look: fog and ambient light.</summary>
public sealed class RenderSettings
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>How much of the fog colour covers a point at <paramref name="distance"/> (0 = none, 1 = all).</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 0f;
        switch (fogMode)
        {
            case FogMode.Linear:
                float span = fogEndDistance - fogStartDistance;
                // Avoids dividing by zero or a negative span: fog becomes a step at the end
                // distance.
                if (span <= 0f) return distance >= fogEndDistance ? 1f : 0f;
                return Math.Clamp((distance - fogStartDistance) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-fogDensity * distance);
            default:
                // Squaring keeps near points clearer: density 0.01 gives about 0.22 at distance 50
                // and 0.63 at 100.
                float d = fogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }
}
