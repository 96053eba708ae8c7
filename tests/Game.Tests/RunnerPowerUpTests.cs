using AvenueRunner.Game.Tests.Fixtures;

namespace AvenueRunner.Game.Tests;

/// <summary>The four power-up timers on the runner.</summary>
[Collection("GameStatics")]
public sealed class RunnerPowerUpTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_sprint_sets_the_speed_and_ends_with_one_step_more_than_the_ramp_uncapped()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        f.Driver.countAddSpeed = 40;           // the ramp capped long ago at 20
        runner.Sprint(15f, 0.5f);
        Assert.Equal(15f, f.Run.speed);
        Assert.Equal(0.5f - Dt, runner.timeSprint, 5); // the first frame is taken in the pick-up frame
        f.Frames(29);
        Assert.Equal(15f, f.Run.speed);
        f.Frames(2);
        Assert.True(runner.timeSprint <= 0f);
        Assert.Equal(5f + 41 * 0.5f, f.Run.speed);    // 25.5: not capped at speedMax
    }

    [Fact]
    public void Right_after_a_sprint_with_no_steps_the_speed_is_one_step_above_the_start()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Sprint(12f, 0f);    // zero duration: on and off within the call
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
        float t = runner.timeSprint;
        f.Frames(3);
        Assert.Equal(t - 3 * Dt, runner.timeSprint, 4); // one countdown, not two
        runner.Magnet(2f);
        runner.Magnet(0.2f);
        Assert.Equal(0.2f - Dt, runner.timeMagnet, 5);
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
        runner.JumpDouble(-1f);
        Assert.False(runner.isDoubleJump);
        runner.Multiply(0f);
        Assert.False(runner.isMultiply);
    }

    [Fact]
    public void Timers_count_down_while_paused_and_may_end_in_the_pause()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.JumpDouble(0.25f);
        runner.Multiply(0.25f);
        runner.Magnet(0.25f);
        Assert.True(runner.isDoubleJump && runner.isMultiply && runner.magnet.activeSelf);
        f.Run.pause = true;
        f.Frames(20);
        Assert.False(runner.isDoubleJump);
        Assert.False(runner.isMultiply);
        Assert.False(runner.magnet.activeSelf);
        Assert.True(runner.timeJump <= 0f && runner.timeMultiply <= 0f && runner.timeMagnet <= 0f);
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
        Assert.Equal((0f, 0f, false, false), (runner.timeMultiply, runner.timeMagnet, runner.isMultiply, runner.magnet.activeSelf));
        f.Frames(5);
        Assert.Equal(0f, runner.timeMultiply);   // nothing counts on
    }
}
