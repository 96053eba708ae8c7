using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Mathx;
using Cmd = AvenueRunner.Game.Runner.Controller.DirectionInput;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// One frame of the runner as the game runs it with nothing solid but the road: the animation manager's
/// roll bookkeeping, the controller's position change and forward step with the tuning's jump and
/// gravity, the mover's landing on the road, then the clip time. Checked frame by frame against the
/// real controller and mover (PassabilityTests), so the route search can branch on it cheaply.
/// </summary>
public sealed class RunnerStepModel
{
    private const float Lateral = 6f;
    private const float NearlyOver = 0.95f;

    public RunnerStepModel(RunnerTuning tuning, float speed, float groundY, float frameSeconds = 1f / 60f)
    {
        Tuning = tuning;
        Speed = speed;
        GroundY = groundY;
        Dt = frameSeconds;
    }

    public RunnerTuning Tuning { get; }
    public float Speed { get; }
    public float GroundY { get; }
    public float Dt { get; }

    public void Step(ref RunnerState s, Cmd command)
    {
        float dt = Dt;

        // Animation manager (per-frame update, before the controller's routine).
        if (!s.Rolling) s.IsRoll = false;
        if (s.Rolling)
        {
            if (!s.RollClipPlaying) { s.RollClipPlaying = true; s.RollClipTime = 0f; }
            if (s.RollClipTime / Tuning.RollClipLength > NearlyOver) { s.Rolling = false; s.IsRoll = false; s.RollClipPlaying = false; }
            else s.IsRoll = true;
        }

        // Controller: position change. The branch is chosen by the position held at the start of the frame.
        var pos = new Vector3(s.X, s.Y, s.Z);
        var direction = new Vector3(s.LateralSpeed, 0f, 0f);
        switch (s.Stand)
        {
            case Pos.Middle:
                if (command == Cmd.Left) ChangeLane(ref s, Pos.Left);
                else if (command == Cmd.Right) ChangeLane(ref s, Pos.Right);
                if (pos.X > 0.05f) direction = MathUtil.Lerp(direction, new Vector3(-Lateral, 0f, 0f), dt * 500f);
                else if (pos.X < -0.05f) direction = MathUtil.Lerp(direction, new Vector3(Lateral, 0f, 0f), dt * 500f);
                else Arrive(ref pos, ref direction, 0f, dt);
                break;
            case Pos.Left:
                if (command == Cmd.Right) ChangeLane(ref s, Pos.Middle);
                if (pos.X > -1.8f) direction = MathUtil.Lerp(direction, new Vector3(-Lateral, 0f, 0f), dt * 500f);
                else Arrive(ref pos, ref direction, -1.8f, dt);
                break;
            case Pos.Right:
                if (command == Cmd.Left) ChangeLane(ref s, Pos.Middle);
                if (pos.X < 1.8f) direction = MathUtil.Lerp(direction, new Vector3(Lateral, 0f, 0f), dt * 500f);
                else Arrive(ref pos, ref direction, 1.8f, dt);
                break;
        }
        if (command == Cmd.Down)
        {
            s.Rolling = true;
            s.RollClipPlaying = false;
        }

        // Controller: forward step.
        float vy = s.VerticalSpeed;
        if (s.Grounded)
        {
            vy = 0f;
            if (command == Cmd.Up)
            {
                vy += Tuning.JumpValue;
                s.Rolling = false;
                s.RollClipPlaying = false;
            }
        }
        else if (command == Cmd.Down)
        {
            vy += Tuning.JumpValue * -3f;
        }
        var moveDir = new Vector3(0f, vy, 0f) + Vector3.UnitZ * Speed;
        moveDir.Y -= Tuning.Gravity * dt;
        var d = (moveDir + direction) * dt;

        // Mover: the road is the only solid; a move that would go below it ends on it (one that ends
        // exactly at rest height is not blocked, so it does not count as touching).
        pos += d;
        if (pos.Y < GroundY - 1e-5f)
        {
            pos.Y = GroundY;
            s.Grounded = true;
        }
        else
        {
            s.Grounded = false;
        }
        s.X = pos.X;
        s.Y = pos.Y;
        s.Z = pos.Z;
        s.VerticalSpeed = moveDir.Y;
        s.LateralSpeed = direction.X;

        // Clips advance after the frame's contacts.
        if (s.RollClipPlaying) s.RollClipTime += dt;
    }

    private static void ChangeLane(ref RunnerState s, Pos to)
    {
        // On the ground a turn clip replaces the roll; in the air the roll goes on.
        if (s.Grounded) { s.Rolling = false; s.RollClipPlaying = false; }
        s.Stand = to;
    }

    private static void Arrive(ref Vector3 pos, ref Vector3 direction, float laneX, float dt)
    {
        direction = Vector3.Zero;
        pos = MathUtil.Lerp(pos, new Vector3(laneX, pos.Y, pos.Z), dt * 6f);
    }
}
