namespace AvenueRunner.Game.Common;

/// <summary>How long the save-me offer waits before the result is shown.</summary>
public enum SaveMeTime
{
    Seconds3,
    Seconds6,
    /// <summary>No countdown: the offer stays until the player chooses.</summary>
    UntilChosen,
}
