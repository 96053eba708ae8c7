/*
 * Drives the in-run screen through whole scenarios: death, the offer to continue, the result,
 * pause, restart, exit and ads. Each test creates a Play, which starts a run on a fixture, then
 * calls the screen's click handlers directly and steps the engine frame by frame. Outcomes are
 * read from the visibility of the panels, the run's own values and the stored coins. The screen
 * and the ad manager are reached through statics, so those are cleared before and after each Play.
 */
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps tests that share the static
/// instances from replacing each other's.
/// </summary>
[Collection("GameStatics")]
public class PlayScreenTests
{
    private const int CountdownFrames = 185; // a little over 3 s at 60 frames a second

    private sealed class Play : IDisposable
    {
        public readonly RunFixture F;
        public readonly PlayGuiManager Screen;

        public Play(int storedCoins, bool withAds = false)
        {
            // Statics are cleared before the fixture is built, so nothing left by an earlier test
            // is picked up. The ad manager and the stored coins are put in place before the run
            // starts.
            GameStatics.Forget();
            F = new RunFixture();
            if (withAds) F.Engine.CreateObject("ads").AddComponent<AdmobManger>();
            F.Engine.Preferences.SetInt("Coin", storedCoins);
            Screen = F.Play;
            F.StartRun();
            F.Frames(2);
        }

        public GameAttribute Run => F.Run;
        /// <summary>
        /// The banked total from the preferences, separate from Run.coin, which holds what the
        /// current run has collected.
        /// </summary>
        public int Stored => F.Engine.Preferences.GetInt("Coin");

        /// <summary>Life runs out; the runner plays its death and tells the screen two seconds later.</summary>
        public void Die()
        {
            // Neither panel may be showing already, or the loop ends at once. The 200 frames are
            // about 3.3 seconds, enough for the two-second wait, and stopping at the first panel
            // means a countdown has only just begun when this returns.
            Run.life = 0f;
            for (int i = 0; i < 200 && !Shown(Screen.savemeGroup) && !Shown(Screen.resultGroup); i++) F.Frames(1);
            Assert.True(Shown(Screen.savemeGroup) || Shown(Screen.resultGroup), "the runner never reported its death");
        }

        /// <summary>
        /// A group half faded, or visible but not taking clicks, is neither Shown nor Hidden, so
        /// tests assert the one they mean and do not negate the other.
        /// </summary>
        public static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;
        public static bool Hidden(CanvasGroup g) => g.alpha == 0f && !g.blocksRaycasts;
        public SceneObject CoinOffer => Screen.saveMeUsingGold.Owner.Parent!;

        public void Dispose()
        {
            // The fixture goes first, while the statics are still set; they are cleared last so
            // the next test finds none.
            F.Dispose();
            GameStatics.Forget();
        }
    }

    [Fact]
    public void Entering_the_screen_starts_a_fresh_run_and_shows_the_run_group_with_coins_and_score()
    {
        using var p = new Play(0);
        Assert.Same(p.Screen, PlayGuiManager.instace);
        Assert.True(p.Run.isPlaying);
        p.Run.distance = 123.9f;
        p.Run.coin = 4.5f;
        p.F.Frames(1);
        Assert.Equal("4", p.Screen.goldText.text);
        // Matches 123 for the distance plus ten for each of the 4 whole coins; counting the half
        // coin too would give 168.
        Assert.Equal("163", p.Screen.scoreText.text);
        Assert.True(Play.Shown(p.Screen.playGroup));
        Assert.True(Play.Hidden(p.Screen.blackScreen));
    }

    /// <summary>Once the street is ready the in-run group is shown again every frame, under whatever panel hid it;
    /// while the street is still loading nothing brings it back.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_run_group_comes_back_the_frame_after_it_was_hidden_once_the_track_is_ready(bool ready)
    {
        using var p = new Play(0);
        // Set after the run has started, so the false case puts the track back into its loading
        // state.
        p.F.Track.loadingComplete = ready;
        p.Screen.ShowResult();
        Assert.True(Play.Hidden(p.Screen.playGroup));
        p.F.Frames(1);
        Assert.Equal(ready, Play.Shown(p.Screen.playGroup));
        Assert.True(Play.Shown(p.Screen.resultGroup));
    }

    public enum Leave { Restart, Exit }

    /// <summary>Restarting and leaving for the title each show the loaded interstitial.</summary>
    [Theory]
    [InlineData(Leave.Restart)]
    [InlineData(Leave.Exit)]
    public void Restarting_and_exiting_show_a_loaded_interstitial(Leave how)
    {
        using var p = new Play(0, withAds: true);
        p.F.Engine.Ads.House.InterstitialInterval = 0f;
        var manager = p.F.Engine.CreateObject("screens").AddComponent<ScenesManager>();
        manager.loading = p.F.Engine.CreateObject("fade").AddComponent<UiImage>();
        p.F.Frames(60); // the interstitial loads
        // Checked before the click, so an ad that failed to load is reported here and not as a
        // click that showed nothing.
        Assert.True(AdmobManger.inst!.interstitial.IsLoaded());

        if (how == Leave.Restart) p.Screen.ClickOnRestartButton();
        else p.Screen.ClickOnExitButton();
        Assert.True(p.F.Engine.Ads.SuspendsGame);
        Assert.Same(p.F.Engine.Ads.Shown, AdmobManger.inst.interstitial);
        Assert.Equal(1, p.F.Engine.Log.Count("<color=green>Show Interstitial Ads</color>"));
    }

    /// <summary>A panel button: clicks resume in the interface pass, after the frame's updates, as a real click does.</summary>
    private sealed class ResumeButton : Component
    {
        /// <summary>
        /// Set by a test between frames and used up by the next interface pass, so one setting
        /// gives exactly one click.
        /// </summary>
        public bool ClickNextPass;

        protected override void OnInterface()
        {
            if (!ClickNextPass) return;
            ClickNextPass = false;
            PlayGuiManager.instace!.ClickOnResumeGameButton();
        }
    }

    /// <summary>
    /// The resume button acts after the runner has read the frame's keys, so a key that went down in the frame of the
    /// click was read while the run still stood paused. Pressed with the click or after it, the key steers the runner
    /// once the run goes on; one pressed while paused and held through the click does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(-2, false)]
    public void A_key_pressed_with_or_after_the_click_on_resume_steers_once_the_run_goes_on(int keyFrameAfterClick, bool steers)
    {
        using var p = new Play(0);
        // Without this the 3-2-1 count would hold the run paused after the click and hide what the
        // key does.
        p.Screen.resumeCountFrom = 0; // resumed at once, in the click's interface pass
        p.F.Frames(10);
        var runner = p.F.Runner;
        // The runner must start in the middle lane, so that ending on the left can only come from
        // the key.
        Assert.Equal(Controller.Position.Middle, runner.positionStand);
        p.Screen.ClickOnPauseButton();
        p.F.Frames(5);
        var button = p.F.Engine.CreateObject("resume").AddComponent<ResumeButton>();
        p.F.Frames(1);

        // Two frames pass before the flag is set, so the click lands in the third frame from here.
        // An offset of -2 therefore presses the key in the first of them, and as it is held for
        // six frames it is still down at the click.
        long click = p.F.Engine.Clock.frameCount + 3;
        p.F.Backend.Timeline.KeyDown(click + keyFrameAfterClick, Key.A).KeyUp(click + keyFrameAfterClick + 6, Key.A);
        p.F.Frames(2);
        button.ClickNextPass = true;
        p.F.Frames(1);
        Assert.False(p.Run.pause);
        p.F.Frames(20);
        Assert.Equal(steers ? Controller.Position.Left : Controller.Position.Middle, runner.positionStand);
    }

    /// <summary>
    /// The balance must be above the price, not equal to it: 400 leads straight to the result, 401
    /// gets the offer. No ads are set up, so coins are the only way to continue.
    /// </summary>
    [Theory]
    [InlineData(400, false)]
    [InlineData(401, true)]
    public void The_first_offer_needs_more_coins_than_its_price(int stored, bool offered)
    {
        using var p = new Play(stored);
        p.Die();
        Assert.Equal(offered, Play.Shown(p.Screen.savemeGroup));
        Assert.Equal(!offered, Play.Shown(p.Screen.resultGroup));
        Assert.True(Play.Shown(p.Screen.blackScreen));
        Assert.Equal(offered, p.CoinOffer.activeSelf);
        if (!offered) return;

        Assert.Equal("400 Coin", p.Screen.goldTextOfSaveMe.text);
        p.Run.distance = 50f;
        p.Run.coin = 3f;
        p.Screen.ClickOnSaveMeButtonUsingCoin();
        // 401 - 400 = 1. The revival restores life but keeps the distance and coins of the run,
        // which the lines below check.
        Assert.Equal(1, p.Stored); // charged the 400 it showed
        Assert.Equal(1f, p.Run.life);
        Assert.Equal(1, p.Run.revivalCount);
        Assert.Equal(50f, p.Run.distance);
        Assert.Equal(3f, p.Run.coin);
        Assert.True(Play.Shown(p.Screen.playGroup));
        Assert.True(Play.Hidden(p.Screen.savemeGroup));
        Assert.True(Play.Hidden(p.Screen.blackScreen));
    }

    [Fact]
    public void Prices_rise_by_200_each_charged_as_shown_and_the_fifth_death_goes_straight_to_the_result()
    {
        // The four prices add up to 2800, so 97200 coins remain at the fifth death and the missing
        // offer cannot be due to a lack of money.
        using var p = new Play(100000);
        int stored = 100000;
        foreach (int price in new[] { 400, 600, 800, 1000 })
        {
            p.Die();
            Assert.True(Play.Shown(p.Screen.savemeGroup));
            Assert.Equal(price + " Coin", p.Screen.goldTextOfSaveMe.text);
            p.Screen.ClickOnSaveMeButtonUsingCoin();
            stored -= price;
            Assert.Equal(stored, p.Stored);
        }
        p.Die();
        Assert.True(Play.Hidden(p.Screen.savemeGroup));
        Assert.True(Play.Shown(p.Screen.resultGroup));
        Assert.False(p.Run.isPlaying);
    }

    [Fact]
    public void A_countdown_that_runs_out_shows_the_result_and_banks_the_coins_once()
    {
        using var p = new Play(1000);
        // Only whole coins are banked: 12.9 adds 12 to the 1000 stored, and banking twice would
        // give 1024.
        p.Run.coin = 12.9f;
        p.Die();
        p.F.Frames(60);
        // After 60 of about 180 frames two thirds of the time is left, so the slider stands near
        // 0.67.
        Assert.InRange(p.Screen.savemeSlider.value, 0.6f, 0.7f);
        Assert.True(Play.Shown(p.Screen.savemeGroup));

        p.F.Frames(CountdownFrames - 60);
        Assert.True(Play.Shown(p.Screen.resultGroup));
        Assert.Equal(0f, p.Screen.savemeSlider.value);
        Assert.Equal(1012, p.Stored);
        Assert.Equal("12", p.Screen.resultCoinLabel.text);
    }

    [Fact]
    public void Paying_in_time_revives_and_the_countdowns_later_end_shows_nothing()
    {
        using var p = new Play(1000);
        p.Die();
        p.F.Frames(90);
        p.Screen.ClickOnSaveMeButtonUsingCoin();
        // Long enough to pass the moment when the countdown, already 90 frames old when the
        // payment was made, would have ended.
        p.F.Frames(CountdownFrames);
        Assert.True(Play.Hidden(p.Screen.resultGroup));
        Assert.True(p.Run.isPlaying);
        // Only the price of 400 has left the 1000; nothing was banked, as the run is still going.
        Assert.Equal(600, p.Stored);
    }

    [Fact]
    public void Giving_up_during_the_countdown_banks_once_and_its_end_shows_nothing_more()
    {
        using var p = new Play(1000);
        p.Run.coin = 7f;
        p.Die();
        p.F.Frames(30);
        p.Screen.ClickOnResideGameButton();
        Assert.True(Play.Shown(p.Screen.resultGroup));
        Assert.Equal(1007, p.Stored);
        p.F.Frames(CountdownFrames);
        Assert.Equal(1007, p.Stored);
        // The log is counted as well as the balance, so a second save that wrote the same total
        // would also be caught.
        Assert.Equal(1, p.F.Engine.Log.Count("SaveCoin1007"));
    }

    /// <summary>
    /// The score is 163, from a distance of 123.9 and 4.5 coins. A stored best of 162 is beaten and
    /// replaced, 163 is only equalled, and 500 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(162, true)]
    [InlineData(163, false)] // a tie is not a new best
    [InlineData(500, false)]
    public void The_result_marks_only_a_score_above_the_best(int best, bool marked)
    {
        using var p = new Play(0);
        p.F.Engine.Preferences.SetInt("Score", best);
        p.Run.distance = 123.9f;
        p.Run.coin = 4.5f;
        // Called directly, without a death, so the score comes from exactly the values set above.
        p.Screen.ShowResult();
        Assert.Equal("163", p.Screen.resultScoreLabel.text);
        Assert.Equal("4", p.Screen.resultCoinLabel.text);
        Assert.Equal(marked, p.Screen.resultHighScore.activeSelf);
        Assert.Equal(Math.Max(best, 163), p.F.Engine.Preferences.GetInt("Score"));
        // The best stands beside the score, in the place the marker takes when the run beat it.
        Assert.Equal(!marked, p.Screen.resultBest!.activeSelf);
        Assert.Equal(Math.Max(best, 163).ToString(), p.Screen.resultBestLabel!.text);
    }

    /// <summary>
    /// With no life left the panel still opens, but the run is not marked as paused, and closing
    /// the panel then starts no count.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Pausing_shows_the_pause_panel_and_pauses_only_a_live_run(float life, bool paused)
    {
        using var p = new Play(0);
        p.Run.life = life;
        p.Screen.ClickOnPauseButton();
        Assert.True(Play.Shown(p.Screen.pauseGroup));
        Assert.True(Play.Shown(p.Screen.playGroup));
        Assert.True(Play.Shown(p.Screen.blackScreen));
        Assert.Equal(paused, p.Run.pause);

        p.Screen.ClickOnResumeGameButton();
        Assert.True(Play.Hidden(p.Screen.pauseGroup));
        Assert.True(Play.Hidden(p.Screen.blackScreen));
        // A live run counts 3-2-1 before it moves, still paused; a dead one has nothing to count down for.
        Assert.Equal(paused, p.Screen.IsCountingDown);
        Assert.Equal(paused, p.Run.pause);
        Assert.Equal(paused, Play.Shown(p.Screen.resumeCountGroup!));
        // 120 frames are two seconds, so the whole 3-2-1 must fit within that.
        p.F.Frames(120);
        Assert.False(p.Screen.IsCountingDown);
        Assert.False(p.Run.pause);
        Assert.True(Play.Hidden(p.Screen.resumeCountGroup!));
    }

    [Theory]
    [InlineData(Key.Space, 0, false)]   // the key that resumed (a Space on the focused button) does not skip as well
    [InlineData(Key.Space, 1, true)]
    [InlineData(Key.Enter, 5, true)]
    [InlineData(Key.A, 5, false)]       // a lane key neither skips nor steers later
    public void The_3_2_1_shows_its_numbers_and_space_or_enter_skips_it(Key key, int frameAfterResume, bool skips)
    {
        using var p = new Play(0);
        var runner = p.F.Runner;
        p.Screen.ClickOnPauseButton();
        var button = p.F.Engine.CreateObject("resume").AddComponent<ResumeButton>();
        p.F.Frames(3);
        // The click comes in the very next frame, so offset 0 puts the key down in the same frame
        // as the click.
        long resume = p.F.Engine.Clock.frameCount + 1;
        p.F.Backend.Timeline.KeyDown(resume + frameAfterResume, key).KeyUp(resume + frameAfterResume + 2, key);
        button.ClickNextPass = true;
        var seen = new List<string>();
        // Runs from the frame of the click to one frame past the key press, noting each number as
        // it first appears. A skip must therefore have taken effect within that one extra frame.
        for (int i = 0; i <= frameAfterResume + 1; i++)
        {
            p.F.Frames(1);
            if (p.Screen.IsCountingDown && (seen.Count == 0 || seen[^1] != p.Screen.resumeCountText!.text)) seen.Add(p.Screen.resumeCountText!.text);
        }
        Assert.Equal(!skips, p.Screen.IsCountingDown);
        Assert.Equal(!skips, p.Run.pause);
        if (!skips)
        {
            // The count is still running here, so seen already holds its first number and seen[^1]
            // is valid. The limit of 200 keeps a count that never ends from hanging the test.
            for (int i = 0; i < 200 && p.Screen.IsCountingDown; i++)
            {
                p.F.Frames(1);
                if (p.Screen.IsCountingDown && seen[^1] != p.Screen.resumeCountText!.text) seen.Add(p.Screen.resumeCountText!.text);
            }
            Assert.Equal(["3", "2", "1"], seen);
        }
        p.F.Frames(20);
        Assert.False(p.Run.pause);
        // Checked 20 frames after the count is over, so a lane key pressed during the count and
        // remembered would have shown as a move.
        Assert.Equal(Controller.Position.Middle, runner.positionStand);
    }

    /// <summary>
    /// The 30 coins of the abandoned run are dropped: the balance stays at 50 and does not become
    /// 80.
    /// </summary>
    [Fact]
    public void Restarting_from_pause_does_not_bank_the_run_and_starts_afresh()
    {
        using var p = new Play(50);
        p.Run.coin = 30f;
        p.Run.distance = 200f;
        p.Screen.ClickOnPauseButton();
        p.Screen.ClickOnRestartButton();
        p.F.Frames(2);
        Assert.Equal(50, p.Stored);
        Assert.Equal(0f, p.Run.coin);
        Assert.Equal(0f, p.Run.distance);
        Assert.False(p.Run.pause);
        Assert.True(Play.Hidden(p.Screen.pauseGroup));
    }

    [Fact]
    public void A_restart_while_paused_during_the_offer_is_not_ended_by_the_old_countdown()
    {
        using var p = new Play(1000);
        p.Die();
        p.Screen.ClickOnPauseButton();
        p.Screen.ClickOnRestartButton();
        // The offer's countdown was running when the run was restarted. Waiting out its full
        // length shows that it neither ends the new run nor opens the result.
        p.F.Frames(CountdownFrames);
        Assert.True(p.Run.isPlaying);
        Assert.True(Play.Hidden(p.Screen.resultGroup));
        Assert.Equal(1000, p.Stored);
    }

    [Fact]
    public void Exiting_removes_the_character_and_returns_to_the_title_without_banking()
    {
        using var p = new Play(50);
        var title = p.F.Engine.CreateObject("title");
        var manager = p.F.Engine.CreateObject("screens").AddComponent<ScenesManager>();
        manager.loading = p.F.Engine.CreateObject("fade").AddComponent<UiImage>();
        // The manager starts in the game scene, and the frame run below lets it settle there, so
        // the exit is a real change from Game to Title.
        manager.start = SceneEnum.Game;
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Title, objs = { title } });
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Game, objs = { p.Screen.Owner } });
        p.F.Frames(1);
        // Kept in a local so that its state can still be asked for after the exit has removed it.
        var character = p.F.Player;
        p.Run.coin = 9f;

        p.Screen.ClickOnPauseButton();
        p.Screen.ClickOnExitButton();
        p.F.Frames(1);

        Assert.True(character.IsDestroyed);
        // The camera must let go of the character too, or it would go on following a destroyed
        // object.
        Assert.Null(CameraFollow.instace!.target);
        Assert.True(title.activeSelf);
        Assert.False(p.Screen.Owner.activeSelf);
        Assert.Equal(50, p.Stored);
    }

    [Fact]
    public void A_video_watched_to_its_reward_revives_without_charging_and_one_closed_early_shows_the_result()
    {
        using var p = new Play(1000, withAds: true);
        var ads = AdmobManger.inst!;
        p.F.Frames(60); // the video loads
        Assert.True(ads.IsLoaded());

        p.Die();
        Assert.True(p.Screen.saveMeUsingWatchVideo.Owner.activeSelf);
        p.Screen.ClickOnSaveMeButtonUsingWatchVideo();
        Assert.True(p.F.Engine.Ads.SuspendsGame);
        // Nobody closes this ad; it plays until it stops suspending the game by itself, which
        // earns the reward. The two frames after it let the revival reach the run.
        for (int i = 0; i < 400 && p.F.Engine.Ads.SuspendsGame; i++) p.F.Frames(1);
        p.F.Frames(2);
        Assert.Equal(1, p.Run.revivalCount);
        Assert.Equal(1000, p.Stored);
        Assert.True(Play.Shown(p.Screen.playGroup));
        Assert.Equal(PlayGuiManager.SaveMeRewardKey, ads.Key);

        p.F.Frames(60); // the next video loads
        p.Die();
        p.Screen.ClickOnSaveMeButtonUsingWatchVideo();
        // This time the loop stops as soon as closing is allowed, and the ad is closed before its
        // reward. The offer's countdown then runs out, and the revival count stays at 1.
        for (int i = 0; i < 400 && !p.F.Engine.Ads.CanClose; i++) p.F.Frames(1);
        Assert.True(p.F.Engine.Ads.CloseShown());
        p.F.Frames(CountdownFrames);
        Assert.True(Play.Shown(p.Screen.resultGroup));
        Assert.Equal(1, p.Run.revivalCount);
    }

    /// <summary>
    /// No ad manager is created here, so the offer rests on the coins alone. Calling the hidden
    /// button's handler must neither revive the runner nor stop the countdown.
    /// </summary>
    [Fact]
    public void Without_a_loaded_video_the_offer_hides_the_video_button()
    {
        using var p = new Play(1000);
        p.Die();
        Assert.False(p.Screen.saveMeUsingWatchVideo.Owner.activeSelf);
        p.Screen.ClickOnSaveMeButtonUsingWatchVideo(); // nothing to show: the countdown goes on
        p.F.Frames(CountdownFrames);
        Assert.True(Play.Shown(p.Screen.resultGroup));
    }
}
