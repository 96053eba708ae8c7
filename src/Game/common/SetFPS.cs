using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>Asks the platform for a frame rate.</summary>
public class SetFPS : Component
{
    public int fpsTarget;

    protected override void OnStart() => Engine.Screen.targetFrameRate = fpsTarget;
}
