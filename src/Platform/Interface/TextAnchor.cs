namespace AvenueRunner.Platform.Interface;

/// <summary>Where text sits in its rectangle (or around its point, for a zero-sized rectangle).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
