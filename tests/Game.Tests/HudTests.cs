/*
 * Drives the in-game display frame by frame and checks what it shows, hides and lays out. The
 * nested Hud class builds a RunFixture and fills its display with texts, indicators, buttons and
 * one picture; a test then sets run or runner state, advances time with F.Frames and reads the
 * same elements back. State must be set before the frame that is meant to read it, and button
 * positions are taken after a layout frame. Pointer input is queued on the backend's timeline by
 * frame number, counted from the engine's clock.
 */
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests;

/// <summary>The heads-up display: value texts, power-up indicators, pictures and buttons.</summary>
[Collection("GameStatics")]
public sealed class HudTests
{
    /// <summary>
    /// Owns the fixture, so a test holds it in a using declaration. The constructor registers the
    /// elements with the display and keeps them in fields, so that tests can compare the very
    /// objects the display works on.
    /// </summary>
    private sealed class Hud : IDisposable
    {
        public readonly RunFixture F;
        public readonly ScreenText Distance, Coin, Other;
        /// <summary>
        /// Holds the four power-up kinds. The Coin indicator is kept apart in Foreign, since it
        /// serves to show what the display leaves alone.
        /// </summary>
        public readonly Dictionary<Item.TypeItem, GUIManager.GroupGUITexture> Indicators = new();
        public readonly GUIManager.GroupGUITexture Foreign;
        public readonly Dictionary<GUIManager.ButtonType, GUIManager.GroupGUIButton> Buttons = new();
        public readonly Texture Normal = new Texture("normal", 2, 2), Pressed = new Texture("pressed", 2, 2);

        public Hud(bool loaded = true)
        {
            F = new RunFixture(loaded: loaded);
            var g = F.Hud;
            Distance = Text("Distance", 300f, 100f);
            Coin = Text("Coin", 300f, 200f);
            Other = Text("Label", 300f, 300f);
            var types = new[] { Item.TypeItem.ItemJump, Item.TypeItem.ItemSprint, Item.TypeItem.ItemMagnet, Item.TypeItem.ItemMultiply };
            for (int i = 0; i < types.Length; i++)
            {
                var e = Indicator(types[i], 200f + 200f * i);
                Indicators[types[i]] = e;
            }
            Foreign = Indicator(Item.TypeItem.Coin, 1200f);
            int n = 0;
            foreach (var type in Enum.GetValues<GUIManager.ButtonType>())
            {
                // Buttons side by side, 200 reference pixels apart.
                var tex = F.Engine.CreateObject("button " + type).AddComponent<ScreenTexture>();
                tex.Transform.position = new Vector3(0f, 1f, 0f);  // anchored at the top left
                // The step of 300 exceeds the width of 200, so neighbours do not overlap and a
                // pointer at one centre cannot hit another button.
                var b = new GUIManager.GroupGUIButton { name = type.ToString(), buttonType = type, guiTexture = tex, buttonNormal = Normal, buttonActive = Pressed, x = 200f + 300f * n++, y = 1300f, sizeX = 200f, sizeY = 200f };
                g.menuButtonSet.Add(b);
                Buttons[type] = b;
            }
            var picture = F.Engine.CreateObject("picture").AddComponent<ScreenTexture>();
            g.scoreSet.Add(new GUIManager.GroupGUIScore { name = "frame", guiTexture = picture, x = 1024f, y = 100f, sizeX = 400f, sizeY = 100f });
        }

        private ScreenText Text(string name, float x, float y)
        {
            var t = F.Engine.CreateObject(name).AddComponent<ScreenText>();
            // A starting text that no value would produce, so a test can tell whether the display
            // wrote over it.
            t.text = "authored";
            // The array is replaced by a longer copy and a position entry of the same name
            // follows, so the two collections grow in step.
            F.Hud.guiTextArr = F.Hud.guiTextArr.Append(t).ToArray();
            F.Hud.positionSet.Add(new GUIManager.RectGroup { name = name, x = x, y = y, sizeX = 5.7f, sizeY = 40f });
            return t;
        }

        /// <summary>
        /// Registers an entry of whatever kind with the display; the caller decides whether it goes
        /// into Indicators or Foreign.
        /// </summary>
        private GUIManager.GroupGUITexture Indicator(Item.TypeItem type, float x)
        {
            var icon = F.Engine.CreateObject("icon " + type).AddComponent<ScreenTexture>();
            var text = F.Engine.CreateObject("countdown " + type).AddComponent<ScreenText>();
            var e = new GUIManager.GroupGUITexture { name = type.ToString(), itemType = type, guiTexture = icon, guiText = text, colorText = Platform.Mathx.Color.Yellow, x = x, y = 400f, sizeX = 120f, sizeY = 120f };
            F.Hud.itemStateSet.Add(e);
            return e;
        }

        /// <summary>Pointer (interface coordinates) at the centre of a button as laid out.</summary>
        public Vector2 Centre(GUIManager.ButtonType type)
        {
            // The rectangle comes from the layout, so run a frame before calling this. It is used
            // for a hidden button too, in the test that taps restart while the run is not paused.
            var r = Buttons[type].guiTexture!.DrawnRect();
            return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 12.9 reads "12" and 7.99 reads "7". The text named Label
    /// gets no value, so it stays enabled but empty, and its authored text is gone.
    /// </summary>
    [Fact]
    public void While_loading_the_texts_are_empty_then_distance_and_coins_read_whole()
    {
        using var h = new Hud(loaded: false);
        h.F.Frames(3);
        Assert.Equal(("", "", ""), (h.Distance.text, h.Coin.text, h.Other.text));
        h.F.Track.loadingComplete = true;
        h.F.Frames(2);
        h.F.Run.distance = 12.9f;
        h.F.Frames(1);
        Assert.Equal(("12", "0", ""), (h.Distance.text, h.Coin.text, h.Other.text));
        Assert.True(h.Other.Enabled);
        h.F.Run.coin = 7.99f;
        h.F.Frames(1);
        Assert.Equal("7", h.Coin.text);
    }

    [Fact]
    public void Value_texts_are_placed_and_sized_by_the_layout()
    {
        using var h = new Hud();
        h.F.Frames(2);
        var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(h.F.Engine.Screen, new Vector2(300f, 100f), new Vector2(5.7f, 40f));
        Assert.Equal(new Vector2(r.x, r.y), h.Distance.pixelOffset);
        Assert.Equal(30, h.Distance.fontSize);  // 6 × trunc(5.7) on 1280 pixels
    }

    /// <summary>
    /// The timer is rounded to whole seconds, so 2.6 gives "3s" and 0.3 gives "0s". Even at "0s"
    /// the icon and text must show, because visibility follows the timer and not the rounded text.
    /// </summary>
    [Theory]
    [InlineData(2.6f, "3s")]
    [InlineData(0.3f, "0s")]
    [InlineData(6.6f, "7s")]
    [InlineData(2.5f, "3s")]
    public void A_running_power_up_shows_its_icon_and_rounded_countdown(float seconds, string text)
    {
        using var h = new Hud();
        var runner = h.F.StartRun();
        runner.timeJump = seconds;
        h.F.Frames(1);
        var e = h.Indicators[Item.TypeItem.ItemJump];
        Assert.True(e.guiTexture!.Enabled && e.guiText!.Enabled);
        // The countdown ran one frame before the display read it; the display shows what it read.
        Assert.Equal(text, e.guiText.text);
        Assert.Equal(Platform.Mathx.Color.Yellow, e.guiText.color);
        var inset = e.guiTexture.pixelInset;
        Assert.Equal(h.F.Hud.calOnGUI.SetGUI(e.x, e.y, e.sizeX, e.sizeY), inset);
        // The countdown is anchored to the centre of its icon, so it follows the icon's layout.
        Assert.Equal(new Vector2(inset.x + inset.width / 2f, inset.y + inset.height / 2f), e.guiText.pixelOffset);
    }

    /// <summary>
    /// Foreign is enabled and given a text by hand. As its kind is Coin, the running display must
    /// leave both as they are, while it switches the magnet indicator off at exactly 0 and the
    /// sprint indicator on at 1.
    /// </summary>
    [Fact]
    public void A_timer_at_zero_hides_its_indicator_and_other_kinds_are_never_touched()
    {
        using var h = new Hud();
        var runner = h.F.StartRun();
        h.Foreign.guiTexture!.Enabled = true;
        h.Foreign.guiText!.text = "as authored";
        runner.timeMagnet = 0f;
        runner.timeSprint = 1f;
        h.F.Frames(1);
        Assert.False(h.Indicators[Item.TypeItem.ItemMagnet].guiTexture!.Enabled);
        Assert.True(h.Indicators[Item.TypeItem.ItemSprint].guiTexture!.Enabled);
        Assert.True(h.Foreign.guiTexture.Enabled);
        Assert.Equal("as authored", h.Foreign.guiText.text);
    }

    /// <summary>
    /// The last column names the visible buttons in the order menuButtonSet holds them, which is
    /// that of Enum.GetValues, joined by spaces. A new button type that shows in one of these
    /// states must be added to the row at its place in that order.
    /// </summary>
    public static TheoryData<bool, float, bool, string> Visibility => new()
    {
        // paused, life, showSumGUI, visible buttons
        { false, 1f, false, "pause" },
        { true, 1f, false, "resume exit restart" },
        { false, 0f, true, "sumRestart sumExit" },    // the result: no pause button, which could not pause
        { true, 0f, true, "resume exit restart sumRestart sumExit" },
        { false, 0f, false, "" },                     // the fall and the save-me offer
        { false, 1f, true, "pause" },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void Buttons_show_by_type_and_run_state(bool paused, float life, bool sum, string visible)
    {
        using var h = new Hud();
        h.F.StartRun();
        h.F.Run.pause = paused;
        h.F.Run.life = life;
        h.F.Frames(1);
        // Set after a frame has seen the new pause and life values, so whatever that frame does to
        // the flag is overwritten before the frame that is judged.
        h.F.Hud.showSumGUI = sum;
        h.F.Frames(1);
        var shown = string.Join(" ", h.F.Hud.menuButtonSet.Where(b => b.guiTexture!.Enabled).Select(b => b.buttonType.ToString()));
        Assert.Equal(visible, shown);
    }

    [Fact]
    public void Pause_acts_on_release_over_the_button_and_resume_unpauses()
    {
        using var h = new Hud();
        h.F.StartRun();
        h.F.Frames(1);
        // n is the next frame to run. The press falls in frame n, where the texture changes but
        // the run goes on; the release at n + 2 is reached by the two further frames, and there
        // the pause takes effect.
        long n = h.F.Engine.Clock.frameCount + 1;
        var at = h.Centre(GUIManager.ButtonType.pause);
        h.F.Backend.Timeline.PointerDown(n, at).PointerUp(n + 2, at);
        h.F.Frames(1);
        Assert.Same(h.Pressed, h.Buttons[GUIManager.ButtonType.pause].guiTexture!.texture);
        Assert.False(h.F.Run.pause);
        h.F.Frames(2);
        Assert.True(h.F.Run.pause);
        Assert.Same(h.Normal, h.Buttons[GUIManager.ButtonType.pause].guiTexture!.texture);

        var resume = h.Centre(GUIManager.ButtonType.resume);
        n = h.F.Engine.Clock.frameCount + 1;
        h.F.Backend.Timeline.PointerDown(n, resume).PointerUp(n + 1, resume);
        h.F.Frames(2);
        Assert.False(h.F.Run.pause);
    }

    [Fact]
    public void Pressing_pause_while_dead_leaves_the_run_unpaused()
    {
        using var h = new Hud();
        h.F.StartRun();
        h.F.Frames(1);
        // Life drops to zero after the layout frame, so the press aims at where the button stood
        // while the character was alive. The three frames below cover the press, the release and
        // one more.
        h.F.Run.life = 0f;
        var at = h.Centre(GUIManager.ButtonType.pause);
        long n = h.F.Engine.Clock.frameCount + 1;
        h.F.Backend.Timeline.PointerDown(n, at).PointerUp(n + 1, at);
        h.F.Frames(3);
        Assert.False(h.F.Run.pause);
    }

    [Fact]
    public void A_press_released_elsewhere_or_over_a_hidden_button_does_nothing()
    {
        using var h = new Hud();
        h.F.StartRun();
        h.F.Frames(1);
        var pause = h.Centre(GUIManager.ButtonType.pause);
        var restart = h.Centre(GUIManager.ButtonType.restart);   // hidden while not paused
        // Two attempts are queued: frames n to n + 2 drag off the pause button, and n + 4 to n + 5
        // tap the hidden restart button. The 1 + 1 + 5 frames below run through n + 6, past both.
        long n = h.F.Engine.Clock.frameCount + 1;
        h.F.Backend.Timeline.PointerDown(n, pause).PointerMove(n + 1, new Vector2(5f, 5f)).PointerUp(n + 2, new Vector2(5f, 5f))
            .PointerDown(n + 4, restart).PointerUp(n + 5, restart);
        h.F.Run.distance = 42f;
        h.F.Frames(1);
        Assert.Same(h.Pressed, h.Buttons[GUIManager.ButtonType.pause].guiTexture!.texture);
        h.F.Frames(1);
        Assert.Same(h.Normal, h.Buttons[GUIManager.ButtonType.pause].guiTexture!.texture); // pointer left it
        h.F.Frames(5);
        Assert.False(h.F.Run.pause);
        Assert.True(h.F.Run.distance >= 42f);  // no restart
    }

    [Fact]
    public void Reset_hides_buttons_and_indicators_and_clears_the_end_flag()
    {
        using var h = new Hud();
        var runner = h.F.StartRun();
        runner.timeSprint = 3f;
        h.F.Frames(1);
        h.F.Hud.showSumGUI = true;
        // The results are read with no frame in between, since the next frame of a living,
        // unpaused run would show the pause button again.
        h.F.Hud.Reset();
        Assert.All(h.F.Hud.menuButtonSet, b => Assert.False(b.guiTexture!.Enabled));
        Assert.All(h.F.Hud.itemStateSet, e => Assert.False(e.guiTexture!.Enabled || e.guiText!.Enabled));
        Assert.False(h.F.Hud.showSumGUI);
    }

    /// <summary>A fixed picture stays as authored while the street loads; once it is ready the display shows it
    /// and lays it out every frame, so it comes back if something hid it and follows a change of window size.</summary>
    [Fact]
    public void A_fixed_picture_shows_once_the_track_is_ready_and_is_laid_out_every_frame()
    {
        using var h = new Hud(loaded: false);
        var e = h.F.Hud.scoreSet[0];
        var picture = e.guiTexture!;
        picture.Enabled = false;
        h.F.Frames(3);
        Assert.False(picture.Enabled);

        h.F.Track.loadingComplete = true;
        h.F.Frames(1);
        Assert.True(picture.Enabled);
        Assert.Equal(h.F.Hud.calOnGUI.SetGUI(e.x, e.y, e.sizeX, e.sizeY), picture.pixelInset);
        // The width is 400 × 1280/2048 = 250, and the height takes the same factor, 100 × 0.625 =
        // 62.5. The centre lies at 1024 × 0.625 = 640 and 100 × 720/1536 = 46.875; taking off half
        // the size gives 515 and 15.625.
        Assert.Equal(new Platform.Mathx.Rect(515f, 15.625f, 250f, 62.5f), picture.pixelInset); // 1280 × 720

        picture.Enabled = false;
        h.F.Engine.Screen.Resize(800, 600);
        h.F.Frames(1);
        Assert.True(picture.Enabled);
        // Here 800/2048 and 600/1536 are both 0.390625, so the width is 156.25 and the left edge
        // 400 − 78.125 = 321.875.
        Assert.Equal(new Platform.Mathx.Rect(321.875f, 19.53125f, 156.25f, 39.0625f), picture.pixelInset); // 800 × 600
    }

    /// <summary>
    /// While the clock is not playing, isPreview decides what shows: buttons, indicators and the
    /// picture go on or off together. Foreign is included here, although a running display leaves
    /// it alone; in the preview its countdown is emptied, while a power-up shows "1s".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_authoring_view_only_lays_out(bool preview)
    {
        using var h = new Hud();
        h.F.Engine.Clock.isPlaying = false;
        h.F.Hud.isPreview = preview;
        h.F.Frames(2);
        Assert.All(h.F.Hud.menuButtonSet, b => Assert.Equal(preview, b.guiTexture!.Enabled));
        Assert.All(h.F.Hud.itemStateSet, e => Assert.Equal(preview, e.guiTexture!.Enabled));
        Assert.Equal(preview, h.F.Hud.scoreSet[0].guiTexture!.Enabled);
        Assert.Equal("authored", h.Distance.text);   // value texts untouched
        if (preview)
        {
            Assert.Equal("1s", h.Indicators[Item.TypeItem.ItemMagnet].guiText!.text);
            Assert.Equal("", h.Foreign.guiText!.text);
        }
    }
}
