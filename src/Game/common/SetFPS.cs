using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Common;

/// <summary>Asks the platform for a frame rate.</summary>
public class SetFPS : Component
{
    [ContentRange(1, 1000, Unit = "frames a second")]
    public int fpsTarget;

    protected override void OnStart() => Engine.Screen.targetFrameRate = fpsTarget;
}
