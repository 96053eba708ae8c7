using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Common;

/// <summary>Asks the platform for a frame rate; 0 asks for the monitor's refresh. The player's frame cap, once
/// chosen, stands in for it (<see cref="PlayerSettings"/>).</summary>
public class SetFPS : Component
{
    [ContentRange(0, 1000, Unit = "frames a second (0: the monitor's refresh)")]
    public int fpsTarget;

    protected override void OnStart() => Engine.Screen.targetFrameRate = fpsTarget > 0 ? fpsTarget : Platform.Screen.FollowMonitor;
}
