/*
 * Puts a spawned runner into its animation states by hand and checks when each state hands over,
 * what it leaves in isRoll and how fast its clip plays. A test takes a fixture from Spawned, sets
 * animationState, steps frames and reads the state and the clip player back. A state set between
 * frames is acted on by the manager's next update, so a Frames call stands between the change and
 * its check. State turns the names in the inline data into the manager's own handles.
 */
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;

namespace AvenueRunner.Game.Tests;

/// <summary>The animation manager's states and clip speeds. The runner's own routine is not started
/// here, so only the manager changes states.</summary>
[Collection("GameStatics")]
public sealed class RunnerAnimationTests
{
    private static RunFixture Spawned()
    {
        var f = new RunFixture();
        f.Frames(3); // driver spawns the character; its start-up runs
        return f;
    }

    [Theory]
    [InlineData("Jump", "JumpUp", "JumpLoop")]
    [InlineData("JumpSecond", "Roll", "JumpLoop")]   // the second jump borrows the roll clip
    [InlineData("TurnLeft", "TurnLeft", "Run")]
    [InlineData("TurnRight", "TurnRight", "Run")]
    [InlineData("Roll", "Roll", "Run")]
    public void A_once_clip_hands_over_after_normalised_time_passes_095(string state, string clip, string next)
    {
        using var f = Spawned();
        var anim = f.Anim;
        anim.animationState = State(anim, state);
        // One frame lets the manager start the clip, so the time set below belongs to a clip that
        // is already playing.
        f.Frames(1);
        Assert.True(f.Clips.IsPlaying(clip));
        f.Clips[clip].normalizedTime = 0.95f;   // read as it stands by the next update: not above 0.95
        f.Frames(1);
        Assert.Equal(State(anim, state), anim.animationState);
        f.Frames(1);                            // the clip advanced past 0.95 at the end of the last frame
        Assert.Equal(State(anim, next), anim.animationState);
    }

    [Fact]
    public void Roll_keeps_isRoll_until_the_frame_the_clip_passes_095()
    {
        using var f = Spawned();
        var anim = f.Anim;
        anim.animationState = anim.RollState;
        f.Frames(1);
        Assert.True(f.Runner.isRoll);
        // 0.96 is above the bound from the start, so one frame both ends the state and clears
        // isRoll; at 0.95 it would take a second frame.
        f.Clips["Roll"].normalizedTime = 0.96f;
        f.Frames(1);
        Assert.False(f.Runner.isRoll);
        Assert.Equal(anim.RunState, anim.animationState);
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("TurnLeft")]
    [InlineData("TurnRight")]
    [InlineData("Dead")]
    public void A_roll_cut_short_by_another_state_ends_isRoll_in_that_frame(string next)
    {
        using var f = Spawned();
        var anim = f.Anim;
        anim.animationState = anim.RollState;
        f.Frames(2);
        Assert.True(f.Runner.isRoll);
        // The roll has not run out yet, as the check above shows, so only this change of state can
        // clear isRoll.
        anim.animationState = State(anim, next);
        f.Frames(1);
        Assert.False(f.Runner.isRoll);
    }

    [Theory]
    [InlineData(5f, 1.5f)]
    [InlineData(10f, 3f)]
    [InlineData(2.5f, 0.75f)]
    public void The_run_clip_speed_follows_the_run_speed(float runSpeed, float clipSpeed)
    {
        using var f = Spawned();
        Assert.Equal(5f, f.Anim.default_Speed_Run);
        f.Run.speed = runSpeed;
        f.Frames(1);
        // The clip speed is 1.5 scaled by the run speed over the default of 5: 10 / 5 * 1.5 = 3
        // and 2.5 / 5 * 1.5 = 0.75.
        Assert.Equal(clipSpeed, f.Anim.speed_Run, 5);
        Assert.Equal(clipSpeed, f.Clips["Run"].speed, 5);
    }

    [Fact]
    public void Turn_clips_play_at_their_authored_speed_and_dead_stays()
    {
        using var f = Spawned();
        var anim = f.Anim;
        anim.animationState = anim.TurnLeftState;
        f.Frames(1);
        Assert.Equal(2f, f.Clips["TurnLeft"].speed);
        anim.animationState = anim.DeadState;
        f.Frames(120);
        Assert.Equal(anim.DeadState, anim.animationState);
        Assert.True(f.Clips.IsPlaying("Dead"));
    }

    [Fact]
    public void JumpLoop_never_ends_while_airborne()
    {
        using var f = Spawned();
        var anim = f.Anim;
        // Five units up, so that the thirty frames pass off the floor and no landing can end the
        // state.
        f.Player.Transform.position = new System.Numerics.Vector3(0f, 5f, -5f);
        anim.animationState = anim.JumpLoopState;
        f.Frames(30);
        Assert.Equal(anim.JumpLoopState, anim.animationState);
        Assert.True(f.Clips.IsPlaying("JumpLoop"));
    }


    /// <summary>
    /// "Dead" has no arm of its own and comes out of the default, so a new name in the inline data
    /// needs an arm here or it is taken for the dead state.
    /// </summary>
    private static AnimationManager.AnimationHandle State(AnimationManager a, string name) => name switch
    {
        "Run" => a.RunState,
        "Jump" => a.JumpState,
        "JumpSecond" => a.JumpSecondState,
        "JumpLoop" => a.JumpLoopState,
        "TurnLeft" => a.TurnLeftState,
        "TurnRight" => a.TurnRightState,
        "Roll" => a.RollState,
        _ => a.DeadState,
    };
}
