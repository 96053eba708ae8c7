/*
 * Plays the runner's movement against real colliders and checks position, speed, state and sounds
 * after counted frames. Running hands over a started run with the runner grounded, the swipe
 * reader off and the played sounds cleared, so a test counts only its own. Press queues a tap for
 * the coming frame, so the command acts in the first frame stepped after it. The lanes are at x =
 * -1.8, 0 and 1.8; positionStand changes at once, while x follows over later frames. Expected
 * vertical speeds are worked out from a gravity of 20, a jump speed of 8 and Dt.
 */
using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Physics;
using static AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests;

/// <summary>The runner's lane changes, jumps, rolls, side bounces and death slide, on a real mover and floor.</summary>
[Collection("GameStatics")]
public sealed class RunnerMotionTests
{
    /// <summary>
    /// Has to match the step of the fixture's clock: gravity takes 20 / 60 = 0.333 off the vertical
    /// speed in one frame, and the speed checks rest on that.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static RunFixture Running(out Controller runner, Action<Controller>? character = null)
    {
        // The caller's changes come after touchInput is switched off, so a test can switch it on
        // again.
        var f = new RunFixture(character: c => { c.touchInput = false; character?.Invoke(c); });
        runner = f.StartRun();
        f.Frames(3);
        // Fails here if the runner has not reached the floor, before a jump or roll test could
        // give a misleading result.
        Assert.True(runner.characterController.isGrounded);
        f.Engine.Audio.ClearPlayed();
        return f;
    }

    private static void Press(RunFixture f, Key key)
    {
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.Tap(n, key);
    }

    [Theory]
    [InlineData(CollisionFlags.Sides, true)]
    [InlineData(CollisionFlags.Sides | CollisionFlags.Below, true)]
    [InlineData(CollisionFlags.Sides | CollisionFlags.Above, false)]
    [InlineData(CollisionFlags.Sides | CollisionFlags.Above | CollisionFlags.Below, false)]
    [InlineData(CollisionFlags.Above, false)]
    [InlineData(CollisionFlags.Below, false)]
    [InlineData(CollisionFlags.None, false)]
    public void Only_sides_or_sides_and_below_count_as_a_side_hit(CollisionFlags flags, bool hit)
    {
        // Running on the floor can add Below to a contact, so it does not rule a hit out; Above
        // does, even together with Sides.
        Assert.Equal(hit, Controller.IsSideHit(flags));
    }

    [Fact]
    public void Reset_puts_the_runner_in_the_middle_with_no_jump_armed_or_double_jump_on()
    {
        using var f = Running(out var runner);
        // Mid-run: heading for the left, the double jump on and a second jump armed.
        runner.JumpDouble(30f);
        runner.positionStand = Left;
        runner.jumpSecond = true;
        // At 6 units a second, twenty frames cover up to 2 units, enough to be well away from the
        // middle.
        f.Frames(20);
        Assert.True(runner.Transform.position.X < -1f);

        f.Run.Reset();
        // Half a second would show a runner still heading for the left lane.
        f.Frames(30);
        Assert.Equal(0f, runner.Transform.position.X, 3);   // it stays in the middle
        Press(f, Key.W);
        f.Frames(3);
        Assert.False(runner.characterController.isGrounded);
        float vy = runner.moveDir.Y;
        Press(f, Key.W);
        f.Frames(1);
        Assert.Equal(vy - 20f * Dt, runner.moveDir.Y, 3);   // no second jump: nothing but gravity
    }

    [Theory]
    [InlineData(Right, 1.75f, false)]     // at its position: a contact there is no hit
    [InlineData(Right, 1.7499f, true)]
    [InlineData(Left, -1.75f, false)]
    [InlineData(Left, -1.7499f, true)]
    public void A_side_contact_is_a_hit_only_short_of_the_side_position(Controller.Position stand, float x, bool hit)
    {
        using var f = Running(out var runner);
        // No frame runs from here on: the contact comes from the Move call below, and the check is
        // called by hand.
        runner.StopAllRoutines();
        // Brush a wall on that side so the mover's last move reports a side contact.
        var p = runner.Transform.position;
        float side = MathF.Sign(x);
        f.Block(new Vector3(side * 1.2f, 1f, p.Z), new Vector3(0.2f, 2f, 4f));
        runner.characterController.Move(new Vector3(side * 1f, -0.01f, 0f));
        Assert.True(Controller.IsSideHit(runner.characterController.collisionFlags));

        // Setting the transform leaves the contact of the last move in collisionFlags, so the same
        // contact can be judged at exactly this x. The bound is the lane's 1.8 less the arrival
        // distance of 0.05, so 1.7499 is just short of it.
        runner.Transform.position = new Vector3(x, p.Y, p.Z);
        runner.positionStand = stand;
        runner.checkSideCollision = false;
        runner.CheckSideCollision();
        Assert.Equal(hit, runner.checkSideCollision);
        Assert.Equal(hit ? Middle : stand, runner.positionStand);
        Assert.Equal(hit ? 1 : 0, f.Engine.Log.Count("Hit"));
    }

    [Fact]
    public void A_grounded_lane_change_turns_steps_and_arrives()
    {
        using var f = Running(out var runner);
        Press(f, Key.A);
        f.Frames(1);
        Assert.Equal(Left, runner.positionStand);
        Assert.Equal(runner.animationManager.TurnLeftState, runner.animationManager.animationState);
        Assert.Equal(1, f.SoundCount("Step"));
        // This frame still moved by the middle's branch (x was within 0.05): no lateral speed yet.
        Assert.Equal(0f, runner.Transform.position.X, 3);
        f.Frames(1);
        Assert.Equal(new Vector3(-6f, 0f, 0f), runner.direction);
        // 1.8 units at 6 a second take 0.3 s, or 18 frames, so the runner has arrived by then.
        f.Frames(25);
        Assert.Equal(Vector3.Zero, runner.direction);
        Assert.Equal(-1.8f, runner.Transform.position.X, 1);
        Press(f, Key.A);           // already at the left: nothing, no sound
        f.Frames(2);
        Assert.Equal(Left, runner.positionStand);
        Assert.Equal(1, f.SoundCount("Step"));
    }

    [Fact]
    public void Arrival_closes_the_gap_by_frame_time_times_six()
    {
        using var f = Running(out var runner);
        var p = runner.Transform.position;
        // Within the arrival distance of 0.05, so the frame closes 6 / 60 = 0.1 of the gap: -0.04
        // * 0.9 = -0.036.
        runner.Transform.position = new Vector3(-0.04f, p.Y, p.Z);
        f.Frames(1);
        // The arrival step sets x from -0.04 towards 0 by the factor 0.1 (the forward move keeps x).
        Assert.Equal(-0.036f, runner.Transform.position.X, 4);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_a_move_in_the_air_starts_no_turn()
    {
        using var f = Running(out var runner);
        Press(f, Key.W);
        f.Frames(1);
        Assert.Equal(1, f.SoundCount("Jump"));
        Assert.Equal(runner.animationManager.JumpState, runner.animationManager.animationState);
        f.Frames(2);
        Assert.False(runner.characterController.isGrounded);
        Assert.True(runner.Transform.position.Y > 0.1f);
        Press(f, Key.D);
        f.Frames(1);
        Assert.Equal(Right, runner.positionStand);
        Assert.Equal(1, f.SoundCount("Step"));
        // The step sound and the new lane come in the air as well; only the turn animation is left
        // out.
        Assert.NotEqual(runner.animationManager.TurnRightState, runner.animationManager.animationState);
        f.Frames(2);
        // 0.05 is the arrival distance, so the runner has clearly left the middle.
        Assert.True(runner.Transform.position.X > 0.05f);   // still moves sideways in the air
    }

    [Fact]
    public void Up_in_the_air_needs_an_armed_second_jump()
    {
        using var f = Running(out var runner);
        Press(f, Key.W);
        f.Frames(3);
        float vy = runner.moveDir.Y;
        Press(f, Key.W);
        f.Frames(1);
        Assert.Equal(vy - 20f * Dt, runner.moveDir.Y, 3);   // nothing but gravity
        Assert.False(runner.jumpSecond);
    }

    [Fact]
    public void A_second_jump_armed_during_the_power_up_works_after_it_ended()
    {
        using var f = Running(out var runner);
        // A tenth of a second is six frames: long enough for the jump in the first one to arm the
        // second jump, and over before the ten frames below have passed.
        runner.JumpDouble(0.1f);
        Press(f, Key.W);
        f.Frames(1);
        Assert.True(runner.jumpSecond);
        f.Frames(10);
        Assert.False(runner.isDoubleJump);                 // the power-up is over
        Assert.True(runner.jumpSecond);                    // the armed jump is not
        float vy = runner.moveDir.Y;
        Press(f, Key.W);
        f.Frames(1);
        // The second jump adds 8 * 1.15 = 9.2 to the present speed and does not replace it; less
        // 0.333 for gravity, the speed rises by 8.867.
        Assert.Equal(vy + 8f * 1.15f - 20f * Dt, runner.moveDir.Y, 3);
        Assert.False(runner.jumpSecond);
        Assert.Equal(runner.animationManager.JumpSecondState, runner.animationManager.animationState);
    }

    [Fact]
    public void Down_rolls_on_the_ground_and_drops_fast_in_the_air()
    {
        using var f = Running(out var runner);
        float y = runner.Transform.position.Y;
        Press(f, Key.S);
        f.Frames(1);
        Assert.Equal(runner.animationManager.RollState, runner.animationManager.animationState);
        Assert.Equal(1, f.SoundCount("Roll"));
        Assert.Equal(y, runner.Transform.position.Y, 3);
        f.Frames(2);
        Assert.True(runner.isRoll);

        // A second for the roll to run out, so the jump starts from an ordinary run.
        f.Frames(60);
        Press(f, Key.W);
        f.Frames(3);
        float vy = runner.moveDir.Y;
        Press(f, Key.S);
        f.Frames(1);
        // Down in the air takes three jump speeds, 3 * 8 = 24, off the vertical speed, on top of
        // the frame's gravity.
        Assert.Equal(vy - 3f * 8f - 20f * Dt, runner.moveDir.Y, 3);
    }

    [Fact]
    public void Airborne_turns_and_runs_become_JumpLoop_and_landing_runs_again()
    {
        using var f = Running(out var runner);
        Press(f, Key.W);
        f.Frames(2);
        // Set by hand, because a move in the air starts no turn of its own.
        runner.animationManager.animationState = runner.animationManager.TurnLeftState;
        f.Frames(1);
        Assert.Equal(runner.animationManager.JumpLoopState, runner.animationManager.animationState);
        // The limit of 120 frames lets a runner that does not land fail the check below and keeps
        // the test from hanging.
        for (int i = 0; i < 120 && !runner.characterController.isGrounded; i++) f.Frames(1);
        f.Frames(2);
        Assert.Equal(runner.animationManager.RunState, runner.animationManager.animationState);
    }

    [Fact]
    public void A_side_hit_on_the_way_right_bounces_back_to_the_middle()
    {
        using var f = Running(out var runner);
        var z = runner.Transform.position.Z;
        // The wall is long in z because the runner keeps moving forward while it steps aside; a
        // short one could be passed before the contact.
        f.Block(new Vector3(1.6f, 1f, z + 2f), new Vector3(0.4f, 2f, 30f));
        Press(f, Key.D);
        int frames = 0;
        while (!f.Engine.Log.Contains("Hit") && frames++ < 60) f.Frames(1);
        Assert.True(f.Engine.Log.Contains("Hit"));
        Assert.Equal(Middle, runner.positionStand);
        Assert.True(runner.checkSideCollision);
        Assert.True(f.Camera.shake);
        float life = f.Run.life;
        f.Frames(40);
        Assert.Equal(0f, runner.Transform.position.X, 1);
        // Forty frames are less than the one second after which the block ends by itself, so the
        // arrival in the middle must have ended it.
        Assert.False(runner.checkSideCollision);   // ended by the arrival
        Assert.Equal(1, f.Engine.Log.Count("Hit"));
        Assert.Equal(life, f.Run.life);            // a side hit costs no life
    }

    [Fact]
    public void Between_two_walls_the_input_block_ends_after_one_second()
    {
        using var f = Running(out var runner);
        var p = runner.Transform.position;
        f.Block(new Vector3(0.2f, 1f, p.Z + 10f), new Vector3(0.2f, 2f, 40f));
        f.Block(new Vector3(1.6f, 1f, p.Z + 10f), new Vector3(0.2f, 2f, 40f));
        // Between the walls neither the middle nor the right lane can be reached, so no arrival
        // can end the block and only its time limit is left.
        runner.Transform.position = new Vector3(0.9f, p.Y, p.Z);
        runner.positionStand = Right;
        int frames = 0;
        while (!runner.checkSideCollision && frames++ < 60) f.Frames(1);
        Assert.True(runner.checkSideCollision);
        Assert.Equal(Middle, runner.positionStand);
        int blocked = 0;
        while (runner.checkSideCollision && blocked < 120) { f.Frames(1); blocked++; }
        // A little room around 60 for the frame in which the hit fell and for rounding in the
        // summed frame times.
        Assert.InRange(blocked, 58, 61);          // one second of frame time, not an arrival
        f.Frames(1);
        Assert.Equal(2, f.Engine.Log.Count("Hit")); // the next contact is a new hit, back towards the right
        Assert.Equal(Right, runner.positionStand);
    }

    [Fact]
    public void A_held_left_swipe_from_the_right_goes_on_to_the_left()
    {
        using var f = Running(out var runner, c => { c.touchInput = true; c.keyInput = false; });
        Press(f, Key.D);
        // The key reader is on for the one frame that takes the runner to the right, then off
        // again, since its Null would end the held swipe.
        runner.keyInput = true;
        f.Frames(1);
        runner.keyInput = false;
        f.Frames(30);
        Assert.Equal(Right, runner.positionStand);
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.PointerDown(n, new Vector2(700f, 300f)).PointerMove(n + 1, new Vector2(600f, 300f)).PointerUp(n + 6, new Vector2(600f, 300f));
        f.Frames(2);
        Assert.Equal(Middle, runner.positionStand);
        f.Frames(1);
        // The swipe's Left stays in directInput while the pointer is held, so each frame moves the
        // goal one lane on: first from right to middle, then from middle to left.
        Assert.Equal(Left, runner.positionStand);
    }

    [Fact]
    public void Paused_the_runner_neither_moves_nor_plays_and_death_slides_back_then_tells_the_play_screen()
    {
        using var f = Running(out var runner);
        f.Run.pause = true;
        var p = runner.Transform.position;
        f.Frames(10);
        Assert.Equal(p, runner.Transform.position);
        Assert.False(runner.animationManager.Clips.isPlaying);
        f.Run.pause = false;
        f.Frames(1);
        Assert.True(runner.Transform.position.Z > p.Z);

        f.Run.life = 0f;
        // The death is noticed in this frame, so z is read after it and the counts of frames below
        // start here.
        f.Frames(1);
        float z = runner.Transform.position.Z;
        Assert.Equal(runner.animationManager.DeadState, runner.animationManager.animationState);
        f.Frames(110);
        // Half a unit back from where it died (the slide's first step ran in the death frame); it stops
        // once within 0.05 of its target.
        Assert.InRange(runner.Transform.position.Z, z - 0.5f + 0.01f, z - 0.5f + 0.07f);
        // 110 frames after the death frame are still short of two seconds, so the result is not
        // shown yet; the next 15 pass the 120 it takes.
        Assert.Equal(0f, f.Play.resultGroup.alpha);
        f.Frames(15);
        Assert.Equal(1f, f.Play.resultGroup.alpha);   // two seconds after death: no coins for an offer, so the result
    }
}
