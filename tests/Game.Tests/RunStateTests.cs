/*
 * Tests a run frame by frame: the tests set fields of the run state, the driver or the runner, let
 * frames pass and read the fields back. The run state holds speed, distance, coins and lives,
 * while the driver adds distance and raises the speed in steps. Both the distance and the ramp
 * depend on the runner being past z 0, so tests of counting call StartRun and then place the
 * runner at z 1. The run state, driver and character are also reached through static fields, so a
 * fixture or GameStatics.Forget has to separate one test from the next. Later tests cover reset,
 * revival, leaving and replaying, and spawning.
 */
using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Content;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;

namespace AvenueRunner.Game.Tests;

/// <summary>The run state, the distance ramp of the driver, the end of a run, reset and revival.</summary>
[Collection("GameStatics")]
public sealed class RunStateTests
{
    [Fact]
    public void Start_up_takes_the_authored_start_values()
    {
        using var f = new RunFixture();
        // Set after the fixture is built but before its first frame, because start-up copies these
        // values into speed and life.
        f.Run.starterSpeed = 7f;
        f.Run.starterLife = 2f;
        Assert.Equal(3f, f.Run.life);   // the component's own default until start-up
        f.Frames(1);
        Assert.Same(f.Run, GameAttribute.gameAttribute);
        Assert.Equal((7f, 2f, 0f, 0f, true, false, 0), (f.Run.speed, f.Run.life, f.Run.distance, f.Run.coin, f.Run.isPlaying, f.Run.pause, f.Run.revivalCount));
    }

    [Fact]
    public void Reloading_the_scene_keeps_the_first_run_state_and_no_copies()
    {
        // Forgets any run state left in the static field; otherwise the first scene load here
        // would meet an older instance and not count as the first.
        GameStatics.Forget();
        using var e = new Platform.Engine(options: new Platform.EngineOptions { StrictExceptions = true });
        // Every load of the scene builds another GameAttribute, so three reloads would leave four
        // of them if the later copies were not removed.
        e.RegisterScene("Home", w => w.CreateObject("GameAttribute").AddComponent<GameAttribute>());
        e.LoadSceneNow("Home");
        e.RunFrame();
        var first = GameAttribute.gameAttribute!;
        // A value no fresh instance would have: it shows that the survivor was neither replaced
        // nor started again.
        first.coin = 12f;
        for (int i = 0; i < 3; i++)
        {
            e.LoadScene("Home");
            // A few frames per reload let the scene change and the removal of the extra object
            // finish before the next one.
            for (int k = 0; k < 3; k++) e.RunFrame();
        }
        Assert.Same(first, Assert.Single(e.FindComponents<GameAttribute>()));
        Assert.Same(first, GameAttribute.gameAttribute);
        Assert.Equal(12f, first.coin);
        GameStatics.Forget();
    }

    [Fact]
    public void CountDistance_uses_the_smoothed_frame_time_and_pause_flags_toggle()
    {
        using var f = new RunFixture();
        // Brings the smoothed time to a steady 1/60 second, the starting value of the calculation
        // below.
        f.Frames(3);
        // A long frame after short ones: the smoothed time lags behind the frame time.
        f.Backend.FrameSeconds = 0.1f;
        f.Frames(1);
        // The smoothed time moves a fifth of the way to the new frame time: from about 0.0167
        // towards 0.1 gives about 0.0333.
        float smooth = 1f / 60f + (0.1f - 1f / 60f) * 0.2f;
        Assert.Equal(smooth, f.Engine.Clock.smoothDeltaTime, 5);
        Assert.Equal(0.1f, f.Engine.Clock.deltaTime, 5);
        // Read after the frame, so only the explicit CountDistance call is measured: 0.0333 × 2
        // adds about 0.067.
        float before = f.Run.distance;
        f.Run.CountDistance(2f);
        Assert.Equal(before + smooth * 2f, f.Run.distance, 5);
        f.Run.Pause(true);
        Assert.True(f.Run.pause);
        f.Run.Resume();
        Assert.False(f.Run.pause);
        f.Run.Pause(false);
        Assert.False(f.Run.pause);
    }

    [Fact]
    public void The_ramp_reaches_the_cap_after_thirty_steps_and_keeps_counting()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        // Past the start line at once, so the very first frame below is already counted.
        runner.Transform.position = new Vector3(0f, 0f, 1f);
        f.Driver.speedAddEveryDistance = 0.001f; // every counted frame takes one step
        var speeds = new List<float>();
        for (int i = 0; i < 32; i++)
        {
            f.Frames(1);
            speeds.Add(f.Run.speed);
        }
        // Steps of 0.5 from the start speed of 5: index 28 is the 29th frame, and 5 + 29 × 0.5 =
        // 19.5.
        Assert.Equal(19.5f, speeds[28]);
        Assert.Equal(20f, speeds[29]);   // step 30
        Assert.Equal(20f, speeds[31]);
        // The speed stays at 20 from step 30 on, but the step counter goes on past the cap.
        Assert.Equal(32, f.Driver.countAddSpeed);
    }

    [Fact]
    public void A_frame_crossing_the_step_distance_restarts_the_check_at_zero()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Transform.position = new Vector3(0f, 0f, 1f);
        f.Frames(1);
        // One unit short of the step distance of 300, so the next frame has to cross it.
        f.Driver.distanceCheck = 299f;
        f.Run.speed = 6f * 60f; // 6 units this frame: 299 → 305
        float distance = f.Run.distance;
        f.Frames(1);
        // The 5 units beyond 300 are dropped, not carried into the next step; the distance of the
        // run still gets the full 6.
        Assert.Equal(0f, f.Driver.distanceCheck);
        Assert.Equal(1, f.Driver.countAddSpeed);
        Assert.Equal(20f, f.Run.speed);  // 360.5 capped
        Assert.Equal(distance + 6f, f.Run.distance, 3);
    }

    [Theory]
    [InlineData(8f, 1, 0f)]      // 299 + 1 reaches 300 exactly: that is a step
    [InlineData(4f, 0, 299.5f)]
    public void A_step_is_taken_when_the_check_reaches_the_step_distance(float speed, int steps, float check)
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Transform.position = new Vector3(0f, 0f, 1f);
        // 8 × 0.125 is exactly 1 and 4 × 0.125 exactly 0.5, so the edge at 300 can be tested
        // without a tolerance.
        f.Backend.FrameSeconds = 0.125f;   // speed × frame time is exact in binary
        f.Frames(1);
        f.Driver.distanceCheck = 299f;
        // Cleared together with the check, so the count afterwards is the work of one frame only.
        f.Driver.countAddSpeed = 0;
        f.Run.speed = speed;
        f.Frames(1);
        Assert.Equal(steps, f.Driver.countAddSpeed);
        Assert.Equal(check, f.Driver.distanceCheck);
    }

    [Theory]
    [InlineData(0f, false)]      // standing on the line is not past it
    [InlineData(0.001f, true)]
    public void Distance_counts_only_once_the_runner_is_past_z_zero(float z, bool counted)
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.StopAllRoutines();          // the runner stays where it is put
        runner.Transform.position = new Vector3(0f, 0f, z);
        f.Frames(10);
        // The runner stands still in both rows, yet the second one counts: distance comes from
        // speed and frame time, and the runner's position only decides whether counting is on.
        Assert.Equal(counted, f.Run.distance > 0f);
        Assert.Equal(counted, f.Driver.distanceCheck > 0f);
    }

    /// <summary>
    /// Each name picks a case of the switch below, except the start line, which is the runner left
    /// where it began. A new name without a case would describe a normal run, and the test would
    /// fail because distance is counted.
    /// </summary>
    public static TheoryData<string> NotCounting => new() { "paused", "dead", "over", "before the start line", "track loading" };

    [Theory]
    [MemberData(nameof(NotCounting))]
    public void Nothing_is_counted_while(string condition)
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        if (condition != "before the start line") runner.Transform.position = new Vector3(0f, 0f, 1f);
        switch (condition)
        {
            case "paused": f.Run.pause = true; break;
            case "dead": f.Run.life = 0f; break;
            case "over": f.Run.isPlaying = false; break;
            case "track loading": f.Track.loadingComplete = false; break;
        }
        f.Frames(10);
        Assert.Equal(0f, f.Run.distance);
        Assert.Equal(0f, f.Driver.distanceCheck);
        // Makes sure the case still applies at the end: ten frames at speed 5 cover less than one
        // of the 5 units to the line.
        if (condition == "before the start line") Assert.True(runner.Transform.position.Z < 0f);
    }

    [Fact]
    public void Counting_starts_once_the_runner_passes_z_zero()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        runner.Transform.position = new Vector3(0f, 0f, 1f);
        // Sixty frames of 1/60 second at speed 5 give 5 units. That is far below 300, so no step
        // clears the check and it still matches the distance.
        f.Frames(60);
        Assert.Equal(5f, f.Run.distance, 1);  // a second at speed 5
        Assert.Equal(f.Run.distance, f.Driver.distanceCheck, 4);
    }

    [Theory]
    [InlineData(12.9f, 5, 17)]   // 12.9 banks 12
    [InlineData(0.99f, 0, 0)]
    [InlineData(40f, 100, 140)]
    public void ResetGame_banks_the_whole_coins_and_clears_the_step_counters(float coins, int stored, int expected)
    {
        using var f = new RunFixture();
        f.StartRun();
        // The coins of the run are added to the stored balance, with the fraction cut off and not
        // rounded: 5 + 12.9 banks as 17, and 0.99 banks nothing.
        f.Engine.Preferences.SetInt("Coin", stored);
        f.Run.coin = coins;
        // Both counters start away from zero, so finding them at zero afterwards proves they were
        // cleared.
        f.Driver.distanceCheck = 120f;
        f.Driver.countAddSpeed = 4;
        f.Driver.ResetGame();
        Assert.Equal(expected, GameData.LoadCoin(f.Engine));
        Assert.False(f.Run.isPlaying);
        Assert.True(f.Hud.showSumGUI);
        Assert.Equal((0f, 0), (f.Driver.distanceCheck, f.Driver.countAddSpeed));
        Assert.True(f.Engine.Log.Contains("SaveCoin" + expected));
    }

    [Fact]
    public void Reset_puts_every_run_field_back_and_resets_the_managers()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        // Every field is first moved off its start value; one that Reset forgot would otherwise
        // pass unnoticed.
        f.Run.distance = 500f; f.Run.coin = 33f; f.Run.revivalCount = 2; f.Run.isPlaying = false; f.Run.pause = true;
        f.Run.ageless = true; f.Run.deleyDetect = true; f.Run.life = -1f; f.Run.speed = 14f; f.Run.multiplyValue = 3f;
        f.Driver.countAddSpeed = 9;
        f.Driver.distanceCheck = 250f;
        runner.timeSprint = 2f; runner.timeMagnet = 3f; runner.timeJump = 4f; runner.timeMultiply = 5f;
        runner.Transform.position = new Vector3(1.8f, 0.7f, 120f);
        f.Hud.showSumGUI = true;
        f.Building.buildingActive = true;
        f.Item.itemActive = true;
        f.Track.loadingComplete = false; // so the runner's first step (run inside Reset) does not move it

        f.Run.Reset();

        Assert.Equal((0f, 0f, 0, true, false, false, false), (f.Run.distance, f.Run.coin, f.Run.revivalCount, f.Run.isPlaying, f.Run.pause, f.Run.ageless, f.Run.deleyDetect));
        Assert.Equal((f.Run.starterLife, f.Run.starterSpeed), (f.Run.life, f.Run.speed));
        Assert.Equal(3f, f.Run.multiplyValue);          // untouched
        Assert.Equal((0f, 0), (f.Driver.distanceCheck, f.Driver.countAddSpeed)); // a fresh run ramps from nothing
        // The speed was 14 before the reset. A runner reset ahead of the run state would have
        // copied that instead of the start speed.
        Assert.Equal(f.Run.starterSpeed, runner.speedMove); // the runner reset after the speed
        // Reset brings x to the middle and z to the start at -5, but leaves the height of 0.7
        // alone.
        Assert.Equal(new Vector3(0f, 0.7f, -5f), runner.Transform.position);
        Assert.Equal((0f, 0f, 0f, 0f), (runner.timeJump, runner.timeMagnet, runner.timeMultiply, runner.timeSprint));
        Assert.False(f.Hud.showSumGUI);
        Assert.False(f.Building.buildingActive);
        Assert.False(f.Item.itemActive);
        Assert.Equal(new Vector3(-100f, -100f, -100f), f.Item.Transform.position);
        Assert.Equal(new Vector3(0f, f.Camera.height, f.Camera.distance), f.Camera.Transform.position);
    }

    [Theory]
    [InlineData(0, 5f)]
    [InlineData(10, 10f)]
    [InlineData(30, 20f)]
    [InlineData(31, 20f)]   // 20.5 capped
    [InlineData(100, 20f)]
    public void Revival_speed_comes_from_the_steps_taken(int steps, float expected)
    {
        using var f = new RunFixture();
        f.StartRun();
        // The step count alone sets the result: start speed plus 0.5 per step, held at 20. Ten
        // steps give 5 + 10 × 0.5 = 10.
        f.Driver.countAddSpeed = steps;
        f.Run.speed = 33f; // a sprint bonus is not kept
        f.Run.Revival();
        Assert.Equal(expected, f.Run.speed);
    }

    [Fact]
    public void Revival_keeps_distance_and_coins_and_gives_exactly_one_life()
    {
        using var f = new RunFixture();
        // Set before StartRun so that start-up uses it. With three starting lives, the single life
        // after the revival cannot be mistaken for the starter value.
        f.Run.starterLife = 3f;
        var runner = f.StartRun();
        f.Run.distance = 812.5f; f.Run.coin = 41f; f.Run.life = 0f; f.Run.revivalCount = 1; f.Run.multiplyValue = 2f;
        f.Run.ageless = true; f.Run.deleyDetect = true; f.Run.pause = true;
        runner.timeSprint = 1f;
        f.Run.Revival();
        // Unlike Reset, a revival carries distance, coins and multiplier on, and raises the
        // revival count from 1 to 2.
        Assert.Equal((812.5f, 41f, 1f, 2, 2f), (f.Run.distance, f.Run.coin, f.Run.life, f.Run.revivalCount, f.Run.multiplyValue));
        Assert.Equal((true, false, false, false), (f.Run.isPlaying, f.Run.pause, f.Run.ageless, f.Run.deleyDetect));
        Assert.Equal(0f, runner.timeSprint);
        // Back on the start line; the update routine's first step already ran inside the reset.
        Assert.Equal(-5f + 5f / 60f, runner.Transform.position.Z, 4);
    }

    /// <summary>Leaves the game screen the way the play screen's exit does (the character destroyed, the
    /// screen's objects switched off by the screen table) and shows it again, switching on the play screen
    /// and the driver in the order given.</summary>
    private static void ExitAndPlay(RunFixture f, bool driverFirst)
    {
        // The camera's target is the running character, and the camera must let go of it too, or
        // it would keep pointing at a destroyed object.
        f.Engine.Destroy(f.Camera.target!);
        f.Camera.target = null;
        f.Play.Owner.SetActive(false);
        f.Driver.Owner.SetActive(false);
        // Gives the destruction time to take effect. The check after it matters, since a surviving
        // character would keep the driver from spawning a new one.
        f.Frames(3);
        Assert.Null(Controller.instace);
        // The order counts because either screen object may act as soon as it is switched on, and
        // the driver reads run values that must already be those of the new run.
        var first = driverFirst ? f.Driver.Owner : f.Play.Owner;
        var second = driverFirst ? f.Play.Owner : f.Driver.Owner;
        first.SetActive(true);
        second.SetActive(true);
        f.Frames(3);
    }

    /// <summary>
    /// The names are taken apart by their beginning and end: "result" at the start opens the result
    /// screen, anything else pauses, and an ending other than "restart" goes through exit and play.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "restart from pause", "home from pause", "result, then restart", "result, then home" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_new_run_starts_its_speed_ramp_from_zero_however_the_last_one_ended(string way)
    {
        using var f = new RunFixture();
        f.StartRun();
        f.Frames(2);
        // The last run took eleven steps and stood part of the way to the next.
        f.Driver.countAddSpeed = 11;
        f.Driver.distanceCheck = 200f;
        // Keeps the speed in line with the eleven steps: 5 + 11 × 0.5 = 10.5.
        f.Run.speed = f.Run.starterSpeed + 11 * f.Driver.speedAdd;
        if (way.StartsWith("result")) f.Play.ShowResult();
        else f.Play.ClickOnPauseButton();
        if (way.EndsWith("restart")) f.Play.ClickOnRestartButton();
        else ExitAndPlay(f, driverFirst: false);
        f.Frames(2);
        Assert.True(f.Run.isPlaying);
        // After so few frames the new run is still behind the start line, so nothing has been
        // counted yet that could hide a leftover value.
        Assert.Equal((0f, 0), (f.Driver.distanceCheck, f.Driver.countAddSpeed));

        // The first sprint of the new run ends one step above the start speed, not at the old ramp's.
        f.Runner.Sprint(15f, 0.05f);
        // Ten frames of 1/60 second outlast the sprint of 0.05 seconds, so the speed read next is
        // the one the sprint leaves behind.
        f.Frames(10);
        Assert.Equal(f.Run.starterSpeed + f.Driver.speedAdd, f.Run.speed);
        // A revival at distance 0 goes back to the start speed.
        f.Run.life = 0f;
        // Revival works from the step counter, so getting the plain start speed back also shows
        // that the step added by the sprint was not counted there.
        f.Run.Revival();
        Assert.Equal(f.Run.starterSpeed, f.Run.speed);
    }

    [Theory]
    [InlineData(false)]   // the screen table as shipped: the play screen before the driver
    [InlineData(true)]
    public void A_character_spawned_after_a_fast_run_takes_the_start_speed_as_its_run_clip_reference(bool driverFirst)
    {
        using var f = new RunFixture();
        f.StartRun();
        f.Frames(2);
        Assert.Equal(f.Run.starterSpeed, f.Anim.default_Speed_Run);
        // The run ends fast: sixteen steps taken.
        f.Driver.countAddSpeed = 16;
        // 5 + 16 × 0.5 = 13. A character that took this as its reference would run at the start
        // speed with its legs at only 5/13 of the authored rate.
        f.Run.speed = f.Run.starterSpeed + 16 * f.Driver.speedAdd;
        f.Play.ClickOnPauseButton();

        ExitAndPlay(f, driverFirst);

        var anim = f.Anim;
        Assert.Equal(f.Run.starterSpeed, f.Run.speed);
        Assert.Equal(f.Run.starterSpeed, anim.default_Speed_Run);
        // At the start speed the legs move at the clip's authored speed, and follow the ramp from there.
        Assert.Equal(anim.run.speedAnimation, f.Clips["Run"].speed, 5);
        // Twice the reference speed must double the clip speed, which shows that the legs follow
        // the ratio of the two.
        f.Run.speed = 2f * f.Run.starterSpeed;
        f.Frames(1);
        Assert.Equal(2f * anim.run.speedAnimation, f.Clips["Run"].speed, 5);
    }

    [Fact]
    public void In_the_real_game_a_run_after_exit_and_play_starts_at_the_start_speed_with_legs_to_match()
    {
        // The same promise as the fixture tests above, but through the real title, play and pause
        // screens.
        using var game = new RealGame();
        // The breaks between runs show an interstitial; the player closes it as soon as it lets them.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // One frame at a time, so an interstitial is closed in the first frame that allows
                // it and does not hold up the flow.
                game.Frames(1);
                if (game.Engine.Ads.CanClose) game.Engine.Ads.CloseShown();
            }
        }
        var title = game.Engine.FindComponent<HomeController>()!;
        // Waits for the splash to end, with a limit of 3000 frames so that a stuck start fails
        // with a message instead of hanging.
        for (int i = 0; i < 3000 && !title.Owner.activeInHierarchy; i++) Frames(1);
        Assert.True(title.Owner.activeInHierarchy, "the splash never led to the title");
        title.PlayButtonClick();
        // Has to cover the way into the game and the first 5 units of the run; the position check
        // below fails if 400 frames are too few.
        Frames(400);
        var run = GameAttribute.gameAttribute!;
        var driver = GameController.instace!;
        Assert.True(Controller.instace!.Transform.position.Z > 0f, "the first run did not get going");
        Assert.Equal(run.starterSpeed, Controller.instace.animationManager.default_Speed_Run);

        // The run has taken ten steps when the player pauses and goes home, then plays again.
        driver.countAddSpeed = 10;
        // The counter and the speed are set together, as ten real steps would have left them.
        run.speed = run.starterSpeed + 10 * driver.speedAdd;
        PlayGuiManager.instace!.ClickOnPauseButton();
        PlayGuiManager.instace.ClickOnExitButton();
        Frames(400);
        Assert.True(title.Owner.activeInHierarchy);
        title.PlayButtonClick();
        Frames(400);

        // Read again from the static field, because leaving the game destroyed the first character
        // and the second has its own animation manager.
        var anim = Controller.instace!.animationManager;
        Assert.True(Controller.instace.Transform.position.Z > 0f, "the second run did not get going");
        Assert.Equal(run.starterSpeed, anim.default_Speed_Run);
        // Compared as a ratio and not with a fixed number, so the check holds for whatever speed
        // the run has at this moment.
        Assert.Equal(run.speed / run.starterSpeed * anim.run.speedAnimation, anim.speed_Run, 4);
        Assert.Equal(0, driver.countAddSpeed);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }

    [Fact]
    public void A_reset_during_a_sprint_leaves_the_start_speed()
    {
        using var f = new RunFixture();
        var runner = f.StartRun();
        // The sprint lasts 3 seconds, or 180 frames, so the reset after five frames falls well
        // inside it.
        runner.Sprint(15f, 3f);
        f.Frames(5);
        f.Run.Reset();
        // Runs past the time the sprint would have ended, to catch a late ending that still
        // changes the speed. About 17 units are covered, far from the first step at 300.
        f.Frames(200);
        Assert.Equal(f.Run.starterSpeed, f.Run.speed);
    }

    [Fact]
    public void The_driver_spawns_the_selected_character_once_the_track_is_ready()
    {
        using var f = new RunFixture(loaded: false);
        // The driver must wait while the track is not ready: no character and no camera target
        // after five frames.
        f.Frames(5);
        Assert.Null(Controller.instace);
        Assert.Null(f.Camera.target);
        f.Track.loadingComplete = true;
        f.Frames(1);
        Assert.NotNull(f.Camera.target);
        Assert.Equal(new Vector3(0f, 0f, -5f), f.Camera.target!.Transform.position);
        // Shown again while the character exists: nothing new is cloned.
        var first = f.Camera.target;
        // Switching the driver off and on makes it go through its start again, which must find the
        // existing character.
        f.Driver.Owner.SetActive(false);
        f.Driver.Owner.SetActive(true);
        f.Frames(3);
        Assert.Same(first, f.Camera.target);
        // The camera could keep its target while a second character runs unseen, so the characters
        // are counted as well.
        Assert.Single(f.Engine.FindComponents<Controller>());
    }

    [Fact]
    public void A_stored_choice_outside_the_characters_spawns_the_first_with_a_warning()
    {
        using var f = new RunFixture();
        f.Engine.Preferences.SetInt("SelectPlayer", 5);
        // The stored choice is read when the driver is switched on, so it has to be toggled after
        // the preference is set. The corrected index is there at once, before any frame; the
        // character follows in the next frames.
        f.Driver.Owner.SetActive(false);
        f.Driver.Owner.SetActive(true);
        Assert.Equal(0, f.Driver.selectPlayer);
        Assert.True(f.Engine.Log.WarningCount > 0);
        f.Frames(2);
        Assert.NotNull(Controller.instace);
    }
}
