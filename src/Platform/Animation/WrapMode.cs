namespace AvenueRunner.Platform.Animation;

/// <summary>What a clip does at its end: start over, or hold its last pose.</summary>
public enum WrapMode
{
    Loop,
    /// <summary>Plays once and holds the last pose; its normalised time keeps counting past 1.</summary>
    Once,
}
