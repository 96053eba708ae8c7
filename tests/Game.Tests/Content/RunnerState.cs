using AvenueRunner.Game.Runner;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// What one frame of the runner carries to the next: its lateral place and velocity, its height and
/// vertical speed, whether its last move touched the ground, the running position it heads for, and
/// the roll (the animation manager's roll state and the clip time that ends it).
/// </summary>
public struct RunnerState
{
    public float X;
    public float Y;
    public float Z;
    /// <summary>Vertical speed carried between frames (the controller's moveDir.y).</summary>
    public float VerticalSpeed;
    /// <summary>Lateral speed of a position change (the controller's direction.x).</summary>
    public float LateralSpeed;
    public bool Grounded;
    public Controller.Position Stand;
    /// <summary>The animation state is the roll.</summary>
    public bool Rolling;
    /// <summary>The controller's isRoll as the animation manager leaves it.</summary>
    public bool IsRoll;
    public bool RollClipPlaying;
    public float RollClipTime;

    /// <summary>A roll obstacle is harmless only during a real roll (a roll cut short by a turn or a jump leaves
    /// isRoll set by accident; the proof does not count on that).</summary>
    public readonly bool Protected => Rolling && IsRoll;

    public static float LaneX(Controller.Position p) => p switch
    {
        Controller.Position.Left => -1.8f,
        Controller.Position.Right => 1.8f,
        _ => 0f,
    };

    /// <summary>Standing in a running position on the ground, with no change or roll under way.</summary>
    public readonly bool Settled =>
        Grounded && !Rolling && LateralSpeed == 0f && MathF.Abs(X - LaneX(Stand)) <= 0.05f;

    public static RunnerState StandingAt(Controller.Position lane, float z, float groundY) => new()
    {
        X = LaneX(lane),
        Y = groundY,
        Z = z,
        Grounded = true,
        Stand = lane,
    };
}
