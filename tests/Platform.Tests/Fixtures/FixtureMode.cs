namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>How the fixture's extra objects are laid out, to compare draw costs.</summary>
public enum FixtureMode
{
    /// <summary>One shared mesh and material: drawn instanced.</summary>
    Instanced,
    /// <summary>Under a static group: merged into one mesh.</summary>
    Merged,
    /// <summary>Each its own draw (the backend's instancing and merging switched off).</summary>
    Separate,
}
