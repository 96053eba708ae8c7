/*
 * Plays a real run through simulated key presses, focus changes and a simulated gamepad, and
 * checks when the game pauses, resumes, shows the cursor and toggles the frame rate display. All
 * but the last test go through Desk, which starts a run with the desktop components attached and
 * feeds one frame of input at a time. A typical path is Escape, ReleaseEscape, Escape again, then
 * CountDown, with the pause flag and the panels checked between steps. The last test builds its
 * own engine, because it needs a scene it can load again.
 */
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// The run is reached through statics, and xUnit does not run the classes of one collection in
/// parallel, so two tests cannot overwrite each other's run.
/// </summary>
[Collection("GameStatics")]
public class DesktopControlsTests
{
    /// <summary>
    /// Each test creates its own and disposes it. GameStatics.Forget runs before the fixture is
    /// built and after it is disposed, so no run carries over in either direction.
    /// </summary>
    private sealed class Desk : IDisposable
    {
        public readonly RunFixture F;
        /// <summary>
        /// Connected from the start, so that setting the flag to false counts as unplugging. The
        /// tests change it directly and the engine notices on the next frame.
        /// </summary>
        public readonly VirtualPad Pad = new() { connected = true };
        public readonly RunnerKeys Keys;

        public Desk()
        {
            GameStatics.Forget();
            F = new RunFixture();
            var desk = F.Engine.CreateObject("desktop controls");
            desk.AddComponent<DesktopControls>();
            Keys = desk.AddComponent<RunnerKeys>();
            F.Engine.Input.AddSource(Pad);
            F.StartRun();
            F.Frames(2);
        }

        public PlayGuiManager Screen => F.Play;

        /// <summary>One frame whose input the backend reports through <paramref name="input"/>.</summary>
        public void Frame(Action<InputState> input)
        {
            // The hook is set for a single RunFrame and then cleared; left in place, it would
            // repeat the press or focus change on every later frame.
            F.Backend.BeforeFrame = e => input(e.Input);
            F.Engine.RunFrame();
            F.Backend.BeforeFrame = null;
        }

        /// <summary>
        /// Only presses: the key stays down until ReleaseEscape, and a second pause or resume needs
        /// that release first to count as a new press.
        /// </summary>
        public void Escape() => Frame(static i => { i.PressKey(Key.Escape); });

        /// <summary>Runs the 3-2-1 of a resume to its end; the frames it took.</summary>
        public int CountDown()
        {
            int frames = 0;
            // The cap turns a countdown that never ends into a failed assertion instead of a hung
            // test. With no countdown running the loop is skipped and 0 is returned, so a test
            // that depends on the countdown must assert IsCountingDown itself.
            for (; Screen.IsCountingDown && frames < 1000; frames++) F.Engine.RunFrame();
            Assert.False(Screen.IsCountingDown, "the 3-2-1 never ended");
            return frames;
        }
        public void ReleaseEscape() => Frame(static i => i.ReleaseKey(Key.Escape));
        public bool PausePanelShown => Shown(Screen.pauseGroup) && Shown(Screen.blackScreen);
        /// <summary>
        /// Needs full opacity and blocked clicks together. A group that is half faded counts as not
        /// shown, so a false result does not prove that it is invisible.
        /// </summary>
        public static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;

        public void Dispose()
        {
            F.Dispose();
            GameStatics.Forget();
        }
    }

    [Fact]
    public void Escape_pauses_with_the_pause_panel_and_escape_again_resumes_after_a_3_2_1_that_keeps_the_run_paused()
    {
        using var d = new Desk();
        float z = d.F.Player.Transform.position.Z;

        d.Escape();
        Assert.True(d.F.Run.pause);
        Assert.True(d.PausePanelShown);
        d.ReleaseEscape();
        // Half a second at 60 frames a second with no key down, long enough for a runner that
        // still moved to leave z.
        d.F.Frames(30);
        Assert.Equal(z, d.F.Player.Transform.position.Z, 3);
        Assert.True(d.F.Run.pause, "a held or released key must not resume");

        // Both power-ups are started while paused, so their timers must still read exactly 9 on
        // every frame of the countdown.
        d.F.Runner.JumpDouble(9f);
        d.F.Runner.Multiply(9f);
        // This press is not released, so the whole countdown runs with Escape held down, which
        // must not count as another press.
        d.Escape();
        Assert.False(Desk.Shown(d.Screen.pauseGroup));
        Assert.False(Desk.Shown(d.Screen.blackScreen));
        Assert.True(d.Screen.IsCountingDown);
        float distance = d.F.Run.distance;
        // Three numbers of 0.6 s make 1.8 s, or 108 frames; the range checked after the loop
        // allows two frames either way.
        int frames = 0;
        while (d.Screen.IsCountingDown)
        {
            // Counts as paused for everything that reads the flag: the runner stands, the distance holds, the
            // power-ups wait.
            Assert.True(d.F.Run.pause, $"frame {frames} of the 3-2-1: the run is not paused");
            Assert.Equal(z, d.F.Player.Transform.position.Z, 3);
            Assert.Equal(distance, d.F.Run.distance);
            Assert.Equal(9f, d.F.Runner.timeJump);
            Assert.Equal(9f, d.F.Runner.timeMultiply);
            d.F.Engine.RunFrame();
            Assert.True(++frames < 1000, "the 3-2-1 never ended");
        }
        // Three numbers of 0.6 s, at 60 frames a second.
        Assert.InRange(frames, 106, 110);
        Assert.False(d.F.Run.pause);
        d.F.Frames(10);
        Assert.True(d.F.Player.Transform.position.Z > z, "the run goes on after the 3-2-1");
    }

    [Fact]
    public void The_cursor_hides_while_the_run_plays_and_shows_on_every_panel()
    {
        using var d = new Desk();
        bool Cursor() => d.F.Backend.CursorVisible;
        Assert.False(Cursor(), "the cursor shows over the run");

        d.Escape();
        d.ReleaseEscape();
        Assert.True(Cursor(), "the pause panel has no cursor");
        d.Escape();
        d.ReleaseEscape();
        Assert.True(d.Screen.IsCountingDown);
        Assert.False(Cursor(), "the cursor shows over the 3-2-1");
        d.CountDown();
        // CountDown returns as soon as the countdown is over, so one more frame is run to judge
        // the cursor with the run playing.
        d.F.Frames(1);
        Assert.False(Cursor());

        // A full-screen advertisement needs its close button clicked, whatever the game asked for.
        var ad = d.F.Engine.Ads.CreateInterstitial("house/1");
        ad.LoadAd(Platform.Ads.AdRequest.Builder().Build());
        // Loading may take several frames, so it is polled for at most 120 of them, two seconds of
        // game time.
        for (int i = 0; i < 120 && !ad.IsLoaded(); i++) d.F.Engine.RunFrame();
        ad.Show();
        d.F.Engine.RunFrame();
        Assert.True(Cursor(), "no cursor over the advertisement");
        while (!d.F.Engine.Ads.CanClose) d.F.Engine.RunFrame();
        d.F.Engine.Ads.CloseShown();
        // The cursor must hide again without a new request from the run: the advertisement
        // overrides it only while shown.
        d.F.Frames(2);
        Assert.False(Cursor());

        // The death, the offer and the result are not play.
        d.F.Run.life = 0f;
        // Nothing is reset between the checks that follow: the result is shown with life still at
        // 0, and the screen is then left from there.
        d.F.Frames(2);
        Assert.True(Cursor(), "no cursor once the runner fell");
        d.Screen.ShowResult();
        d.F.Frames(2);
        Assert.True(Cursor(), "no cursor on the result");
        d.Screen.Owner.SetActive(false);
        d.F.Frames(2);
        Assert.True(Cursor(), "no cursor once the game screen is left");
    }

    public enum During { Escape, FocusLost, PadUnplugged }

    [Theory]
    [InlineData(During.Escape)]
    [InlineData(During.FocusLost)]
    [InlineData(During.PadUnplugged)]
    public void During_the_3_2_1_escape_a_lost_focus_or_an_unplugged_pad_bring_the_pause_panel_back(During what)
    {
        using var d = new Desk();
        d.Escape();
        d.ReleaseEscape();
        d.Escape();
        d.ReleaseEscape();
        // Each number lasts 36 frames, so after 20 the countdown is still on its first.
        d.F.Frames(20);
        Assert.True(d.Screen.IsCountingDown);

        if (what == During.Escape) d.Escape();
        else if (what == During.FocusLost) d.Frame(static i => i.SetFocus(false));
        else { d.Pad.connected = false; d.F.Engine.RunFrame(); }

        Assert.False(d.Screen.IsCountingDown);
        Assert.True(d.PausePanelShown);
        // Longer than a full countdown of about 108 frames, so one still running behind the panel
        // would have resumed the run by now.
        d.F.Frames(200);
        Assert.True(d.F.Run.pause, "the run went on by itself");
        Assert.True(d.PausePanelShown);
    }

    [Fact]
    public void Losing_the_focus_releases_held_keys_and_pauses_and_getting_it_back_does_not_resume()
    {
        using var d = new Desk();
        // The key is never released by the test, so the release seen below can only come from
        // losing the focus.
        d.Frame(static i => i.PressKey(Key.D));
        Assert.True(d.F.Engine.Input.GetKey(Key.D));

        d.Frame(static i => i.SetFocus(false));
        var input = d.F.Engine.Input;
        Assert.False(input.hasFocus);
        Assert.False(input.GetKey(Key.D));
        // The release is reported for the frame that lost the focus, so it is read before another
        // frame runs.
        Assert.True(input.GetKeyUp(Key.D));
        Assert.True(d.F.Run.pause);
        Assert.True(d.PausePanelShown);

        d.Frame(static i => i.SetFocus(true));
        d.F.Frames(5);
        Assert.True(d.F.Run.pause);
        Assert.True(d.PausePanelShown);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("P")]       // the pause key rebound in the settings
    public void A_pads_Start_and_a_rebound_pause_key_pause_and_resume(string how)
    {
        using var d = new Desk();
        // Only the rebound key needs settings; Start has to work without that component.
        if (how == "P")
        {
            var settings = d.F.Engine.CreateObject("settings").AddComponent<PlayerSettings>();
            d.F.Engine.RunFrame();
            Assert.Equal(PlayerSettings.BindResult.Bound, settings.Bind(BoundAction.Pause, Key.P, out _));
        }
        // The key is pressed and released in separate frames, so that each call is a fresh press.
        void Press()
        {
            if (how == "Start") { d.Pad.Tap(PadButton.Start); d.F.Engine.RunFrame(); }
            else { d.Frame(static i => i.PressKey(Key.P)); d.Frame(static i => i.ReleaseKey(Key.P)); }
        }
        Press();
        Assert.True(d.F.Run.pause);
        Assert.True(d.PausePanelShown);
        d.F.Frames(3);
        Press();
        Assert.False(Desk.Shown(d.Screen.pauseGroup));
        // The pause panel is checked before this call, since it is gone as soon as the countdown
        // begins.
        d.CountDown();
        Assert.False(d.F.Run.pause);
        if (how == "P")
        {
            // Escape is the game's own key and goes on pausing beside the bound one.
            d.Escape();
            d.ReleaseEscape();
            Assert.True(d.F.Run.pause);
            Assert.True(d.PausePanelShown);
        }
    }

    [Fact]
    public void Unplugging_the_pad_mid_run_pauses_with_the_pause_panel_and_plugging_one_in_does_not()
    {
        using var d = new Desk();
        var log = d.F.Engine.Log;
        d.Pad.connected = false;
        d.F.Engine.RunFrame();
        Assert.True(d.F.Run.pause);
        Assert.True(d.PausePanelShown);
        // The number is the count after the change: the desk has one pad, so it reads 0 here and 1
        // once it is plugged in again.
        Assert.Contains(log.Lines, l => l.Text == "Gamepad disconnected (0 connected).");
        d.F.Frames(5);
        Assert.True(d.F.Run.pause, "coming back does not resume by itself");

        // The pad is still unplugged here, so its absence must not keep the run from resuming.
        d.Escape();
        d.ReleaseEscape();
        d.CountDown();
        Assert.False(d.F.Run.pause);
        d.Pad.connected = true;
        d.F.Engine.RunFrame();
        Assert.False(d.F.Run.pause);
        Assert.Contains(log.Lines, l => l.Text == "Gamepad connected (1 connected).");
    }

    public enum Moment { Dead, Result, ScreenLeft }

    /// <summary>Outside a running run the keys leave the panels alone: pausing would hide the death,
    /// the offer or the result.</summary>
    [Theory]
    [InlineData(Moment.Dead, true)]
    [InlineData(Moment.Dead, false)]
    [InlineData(Moment.Dead, null)]
    [InlineData(Moment.Result, true)]
    [InlineData(Moment.Result, false)]
    [InlineData(Moment.Result, null)]
    [InlineData(Moment.ScreenLeft, true)]
    [InlineData(Moment.ScreenLeft, false)]
    [InlineData(Moment.ScreenLeft, null)]
    public void Outside_a_running_run_neither_escape_nor_focus_loss_nor_an_unplugged_pad_pauses(Moment moment, bool? escape)
    {
        // The nullable flag picks the input: true presses Escape, false drops the focus and null
        // unplugs the pad. With three moments that makes nine cases.
        using var d = new Desk();
        switch (moment)
        {
            case Moment.Dead: d.F.Run.life = 0f; d.F.Frames(1); break;
            case Moment.Result: d.Screen.ShowResult(); d.F.Frames(1); break;
            case Moment.ScreenLeft: d.Screen.Owner.SetActive(false); break;
        }
        // Read before the input because it depends on the moment; the check at the end asks only
        // that the input left it unchanged.
        bool resultShown = Desk.Shown(d.Screen.resultGroup);

        if (escape == true) d.Escape();
        else if (escape == false) d.Frame(static i => i.SetFocus(false));
        else { d.Pad.connected = false; d.F.Engine.RunFrame(); }

        Assert.False(d.F.Run.pause);
        Assert.False(Desk.Shown(d.Screen.pauseGroup));
        Assert.Equal(resultShown, Desk.Shown(d.Screen.resultGroup));
    }

    [Fact]
    public void Escape_resumes_a_run_paused_by_the_heads_up_display_button()
    {
        using var d = new Desk();
        // Sets the flag without opening the pause panel, so Escape has to go by the flag to know
        // that it should resume.
        d.F.Run.pause = true; // what the display's own pause button does
        d.Escape();
        d.CountDown();
        Assert.False(d.F.Run.pause);
    }

    [Fact]
    public void F3_hides_and_shows_the_frame_rate_display_once_per_press_even_after_reloads()
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        var backend = (Platform.Headless.HeadlessBackend)e.Backend;
        // The builder runs on every load, so each reload creates another display beside the one
        // that was kept.
        e.RegisterScene("Home", w =>
        {
            var canvas = w.CreateObject("fps canvas");
            var hud = w.CreateObject("fps", canvas).AddComponent<HUDFPS>();
            hud.text = w.CreateObject("fps text", canvas).AddComponent<UiText>();
        });
        e.LoadSceneNow("Home");
        e.RunFrame();
        // Taken from the first load and used for all later checks, which ties them to the display
        // that survives.
        var text = e.FindComponent<HUDFPS>()!.text;

        void Press()
        {
            backend.BeforeFrame = static w => w.Input.PressKey(Key.F3);
            e.RunFrame();
            backend.BeforeFrame = static w => w.Input.ReleaseKey(Key.F3);
            e.RunFrame();
            backend.BeforeFrame = null;
        }

        Press();
        Assert.False(text.Enabled);
        // A reload brings a copy that starts and is removed while the key goes down; the kept display still answers.
        e.LoadScene("Home");
        // Only one frame passes before the press, so that the key goes down while the new copy is
        // still there.
        e.RunFrame();
        backend.BeforeFrame = static w => w.Input.PressKey(Key.F3);
        e.RunFrame();
        backend.BeforeFrame = static w => w.Input.ReleaseKey(Key.F3);
        e.RunFrame();
        Assert.Same(text, Assert.Single(e.FindComponents<HUDFPS>()).text);
        // The text was hidden before this press, so one toggle shows it; a press handled twice
        // would leave it hidden.
        Assert.True(text.Enabled);
        Press();
        Assert.False(text.Enabled);
    }
}
