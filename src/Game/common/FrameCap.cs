namespace AvenueRunner.Game.Common;

/// <summary>The frame rates a player can choose.</summary>
public enum FrameCap
{
    /// <summary>The monitor's refresh (vsync).</summary>
    Monitor,
    Fps60,
    Fps120,
    Fps144,
    Unlimited,
}
