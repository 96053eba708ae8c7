using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>What <see cref="FixtureScene.Build"/> made, for the checks that look at it.</summary>
public sealed record FixtureParts(Camera Camera, IReadOnlyList<SceneObject> Boxes, FixtureInterface Interface)
{
    /// <summary>The kiosk laid on the block (<see cref="FixtureScene.BuildBlock"/>), when there is one.</summary>
    public SceneObject? Kiosk { get; init; }
}
