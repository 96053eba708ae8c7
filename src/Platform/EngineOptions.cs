namespace AvenueRunner.Platform;

/// <summary>How to build an <see cref="Engine"/>.</summary>
public sealed class EngineOptions
{
    public int? Seed { get; init; }
    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }
    public EngineLog? Log { get; init; }
    public bool PlayMode { get; init; } = true;
    public bool StrictExceptions { get; init; }
    /// <summary>The wall clock and the local time zone (the dates the game keeps); tests give a fixed one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
