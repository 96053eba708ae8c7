/*
 * Checks how sprint, double jump, multiply and magnet start, count down and end on a runner. The
 * tests build a RunFixture, take the runner from StartRun, call a power-up and step the game with
 * Frames, then read the remaining time, the flag and the run's speed. The frame counts rest on a
 * step of 1/60 s, with one step already taken inside the call that starts the effect. xUnit does
 * not run classes of one collection in parallel, which matters because the game keeps static
 * instances.
 */
using AvenueRunner.Game.Tests.Fixtures;

namespace AvenueRunner.Game.Tests;

/// <summary>The four power-up timers on the runner.</summary>
[Collection("GameStatics")]
public sealed class RunnerPowerUpTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The speed after a sprint is worked out from the step count, not restored: 5 + 0.5 × (steps +
    /// 1), held at 20. Three steps give 5 + 0.5 × 4 = 7; forty would give 25.5 and end at 20.
    /// </summary>
    [Theory]
    [InlineData(40, 20f)]   // the ramp capped long ago: one step more would be 25.5, above the cap
    [InlineData(3, 7f)]     // below the cap: one step more than the ramp's own count
    public void A_sprint_sets_the_speed_and_ends_with_one_step_more_than_the_ramp_within_its_cap(int steps, float after)
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        f.Driver.countAddSpeed = steps;
        runner.Sprint(15f, 0.5f);
        Assert.Equal(15f, f.Run.speed);
        Assert.Equal(0.5f - Dt, runner.timeSprint, 5); // the first frame is taken in the pick-up frame
        // Half a second is 30 steps and the call took one, so 29 more bring the time to about zero
        // with the sprint speed still set. The next two frames leave room for rounding before the
        // end is checked.
        f.Frames(29);
        Assert.Equal(15f, f.Run.speed);
        f.Frames(2);
        Assert.True(runner.timeSprint <= 0f);
        Assert.Equal(after, f.Run.speed);
    }

    [Fact]
    public void A_sprint_taken_when_the_run_is_already_faster_never_slows_it()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        f.Run.speed = 18f;
        runner.Sprint(15f, 0.5f);
        Assert.Equal(18f, f.Run.speed);
        Assert.True(runner.timeSprint > 0f);   // still a sprint: obstacles are knocked away
    }

    [Fact]
    public void Right_after_a_sprint_with_no_steps_the_speed_is_one_step_above_the_start()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Sprint(12f, 0f);    // zero duration: on and off within the call
        // With countAddSpeed at its starting value, the end formula gives one step of 0.5 above
        // the starting speed of 5.
        Assert.Equal(5.5f, f.Run.speed);
    }

    [Fact]
    public void A_second_pick_up_restarts_the_time_with_a_single_countdown()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Sprint(12f, 1f);
        f.Frames(10);
        runner.Sprint(14f, 0.3f);   // not added up
        Assert.Equal(14f, f.Run.speed);
        // Two countdowns running together would take six steps from this value in three frames
        // instead of three.
        float t = runner.timeSprint;
        f.Frames(3);
        Assert.Equal(t - 3 * Dt, runner.timeSprint, 4); // one countdown, not two
        runner.Magnet(2f);
        runner.Magnet(0.2f);
        Assert.Equal(0.2f - Dt, runner.timeMagnet, 5);
        // Thirty frames outlast both the 0.3 s sprint (18 steps) and the 0.2 s magnet (12 steps).
        f.Frames(30);
        Assert.Equal(5.5f, f.Run.speed);   // the end formula applied once
        Assert.False(runner.magnet.activeSelf);
    }

    [Fact]
    public void Zero_duration_switches_each_effect_on_and_off_within_the_call()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Magnet(0f);
        Assert.False(runner.magnet.activeSelf);
        Assert.Equal(0f, runner.timeMagnet);
        // A negative duration must end at once, just as zero does.
        runner.JumpDouble(-1f);
        Assert.False(runner.isDoubleJump);
        runner.Multiply(0f);
        Assert.False(runner.isMultiply);
    }

    [Fact]
    public void Timers_stand_still_while_paused_and_count_on_after_the_pause()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Sprint(12f, 0.25f);
        runner.JumpDouble(0.25f);
        runner.Multiply(0.25f);
        runner.Magnet(0.25f);
        f.Frames(3);
        var before = (runner.timeSprint, runner.timeJump, runner.timeMultiply, runner.timeMagnet);
        f.Run.pause = true;
        // Sixty frames are far more than the 15 steps of 0.25 s, so a timer that ignored the pause
        // would have run out. The times are compared exactly, without a tolerance.
        f.Frames(60);
        Assert.Equal(before, (runner.timeSprint, runner.timeJump, runner.timeMultiply, runner.timeMagnet));
        Assert.True(runner.isDoubleJump && runner.isMultiply && runner.magnet.activeSelf);
        Assert.Equal(12f, f.Run.speed);

        f.Run.pause = false;
        f.Frames(3);
        Assert.Equal(before.timeMagnet - 3 * Dt, runner.timeMagnet, 4);
        // Three steps before the pause, three after it and these twenty exceed the 15 that each
        // effect lasts.
        f.Frames(20);
        Assert.False(runner.isDoubleJump || runner.isMultiply || runner.magnet.activeSelf);
        Assert.Equal(5.5f, f.Run.speed);
    }

    [Fact]
    public void A_reset_stops_the_countdowns_and_zeroes_the_times()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Multiply(3f);
        runner.Magnet(3f);
        f.Frames(2);
        f.Run.Reset();
        // Both effects had nearly three seconds left, so the zeroes and cleared flags come from
        // the reset and not from running out.
        Assert.Equal((0f, 0f, false, false), (runner.timeMultiply, runner.timeMagnet, runner.isMultiply, runner.magnet.activeSelf));
        f.Frames(5);
        Assert.Equal(0f, runner.timeMultiply);   // nothing counts on
    }
}
