namespace AvenueRunner.Platform.Animation;

/// <summary>The local transform value a curve drives.</summary>
public enum CurveProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
}
