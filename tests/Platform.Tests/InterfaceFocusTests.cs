/*
 * Checks which button holds the focus, when its ring is drawn and which presses click it, using
 * whole engine frames. Each test builds a Screen, changes it between frames, and sends key or pad
 * presses through Frame or Steps. Results are read from the focused object's name, the FocusRing
 * draw commands of the last frame, and the calls recorded by the CallTarget that the buttons are
 * bound to. Whether a pad is plugged in matters throughout: with one, the focus shows from the
 * start; without one, the first key is spent on showing it.
 */
using System.Numerics;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

/// <summary>Keyboard and gamepad focus over the retained interface.</summary>
public class InterfaceFocusTests
{
    /// <summary>
    /// A 1280 × 720 canvas (one unit a pixel) with four buttons, in this tree order: top (640, 260), middle
    /// (640, 360), bottom (640, 460) and side (940, 360), each 200 × 60 around its middle. Each click says its name.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly Engine E = NewEngine();
        public readonly Canvas Canvas;
        public readonly CallTarget Target;
        public readonly VirtualPad Pad = new();
        /// <summary>
        /// Keyed by button name, which is also the text its click records; adding a name again
        /// replaces the entry.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Buttons = new();

        /// <param name="padPlugged">A pad is plugged in before the first frame (so the focus shows from the start).</param>
        public Screen(bool buttons = true, bool padPlugged = true)
        {
            Pad.connected = padPlugged;
            Canvas = E.CreateObject("canvas").AddComponent<Canvas>();
            Canvas.referenceResolution = new Vector2(1280, 720);
            Target = E.CreateObject("target").AddComponent<CallTarget>();
            // Done before the early return, so a screen without buttons still has its pad, canvas
            // and call target.
            E.Input.AddSource(Pad);
            if (!buttons) return;
            // Positions are offsets from the canvas centre (640, 360) with y up: (0, 100) lands at
            // 360 - 100 = 260 from the top. The order of these calls is the tree order that Tab
            // follows, so moving one changes the expected sequences.
            Add("top", new(0, 100));
            Add("middle", Vector2.Zero);
            Add("bottom", new(0, -100));
            Add("side", new(300, 0));
        }

        public SceneObject Add(string name, Vector2 position, SceneObject? parent = null, bool cancel = false)
        {
            var o = E.CreateObject(name, parent ?? Canvas.Owner);
            var r = o.AddComponent<UiRect>();
            r.sizeDelta = new Vector2(200, 60);
            r.anchoredPosition = position;
            o.AddComponent<UiImage>();
            var b = o.AddComponent<UiButton>();
            b.isCancel = cancel;
            // The click is bound by component and method name; nameof keeps those strings right if
            // CallTarget is renamed.
            b.onClick.Add(new UiCall { target = Target.Owner, component = nameof(CallTarget), method = nameof(CallTarget.Say), argument = name });
            Buttons[name] = o;
            return o;
        }

        /// <summary>A layer over the whole canvas that takes the pointer (a panel's dimming).</summary>
        public SceneObject Dimming(SceneObject? parent = null)
        {
            var o = E.CreateObject("dimming", parent ?? Canvas.Owner);
            // Anchors at opposite corners with no extra size stretch the layer over its whole
            // parent.
            var r = o.AddComponent<UiRect>();
            (r.anchorMin, r.anchorMax, r.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            o.AddComponent<UiImage>().color = new Color(0, 0, 0, 0.6f);
            return o;
        }

        /// <summary>Runs one frame in which these keys (and pad buttons, a name starting "pad") go down; they come up
        /// at the start of the next.</summary>
        public void Frame(params string[] keys)
        {
            // The timeline counts frames from 1 and frameCount holds the finished ones, so the
            // frame about to run is one more.
            long next = E.Clock.frameCount + 1;
            foreach (var k in keys)
            {
                // The prefix is cut off before parsing: "padDPadDown" gives DPadDown. An unknown
                // name throws in Enum.Parse, so a misspelt step fails the test.
                if (k.StartsWith("pad", StringComparison.Ordinal)) Pad.Tap(Enum.Parse<PadButton>(k[3..]));
                else E.Timeline().Tap(next, Enum.Parse<Key>(k));
            }
            E.RunFrame();
        }

        /// <summary>One frame per step; "S-Tab" is Tab with a shift key held.</summary>
        public void Steps(string steps)
        {
            foreach (var s in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (s == "S-Tab") Frame("LeftShift", "Tab");
                else Frame(s);
        }

        /// <summary>
        /// Null while no button has the focus.
        /// </summary>
        public string? Focused => E.Interface.Retained.Focused?.Owner.Name;
        public bool Shown => E.Interface.Focus.shown;
        public List<DrawCommand> Rings => E.Commands(DrawCommandKind.FocusRing);
        public Rect RectOf(string name) => Buttons[name].GetComponent<UiRect>()!.ScreenRect;

        public void Dispose() => E.Dispose();
    }

    [Theory]
    [InlineData("Tab")]
    [InlineData("Down")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void The_first_key_only_shows_the_focus_on_the_first_button(string key)
    {
        // Without a pad the focus starts hidden, which is what leaves the first key something to
        // show.
        using var s = new Screen(padPlugged: false);
        s.Frame();
        Assert.False(s.Shown);
        Assert.Empty(s.Rings);

        s.Frame(key);
        Assert.True(s.Shown);
        Assert.Equal("top", s.Focused);
        var ring = Assert.Single(s.Rings);
        Assert.Equal(s.RectOf("top"), ring.Rect);
        // The button's middle is (640, 260) and its size 200 × 60, so its corner is at 640 - 100 =
        // 540 and 260 - 30 = 230.
        Assert.Equal(R(540, 230, 200, 60), ring.Rect);
        Assert.Equal(Color.White, ring.Color);
        // Enter and Space would click a focus already shown; here they only revealed it.
        Assert.Empty(s.Target.Calls);
    }

    [Theory]
    [InlineData("Tab Tab Tab Tab Tab", "top middle bottom side top")]            // tree order, wrapping
    [InlineData("Tab S-Tab S-Tab", "top side bottom")]
    [InlineData("padA padRightShoulder padLeftShoulder", "top middle top")]
    [InlineData("Down Down Down Down", "top middle bottom bottom")]              // nothing further down: it stays
    [InlineData("Down Down Right Left Up Up", "top middle side middle top top")]
    [InlineData("Down Right Down Up", "top side bottom side")]                   // the nearest that way, even off to the side; straight back returns
    [InlineData("Down Right Down Tab S-Tab Up", "top side bottom side bottom middle")] // ...but any other step forgets it
    [InlineData("Down padDPadDown padStickRight padStickLeft", "top middle side middle")]
    public void Tab_and_the_arrows_move_the_focus(string steps, string focused)
    {
        using var s = new Screen();
        var seen = new List<string?>();
        // One step at a time, to record the focus after each. In "Down Right Down Up" the second
        // Down leaves side for bottom, the only button lower than it, and Up returns to side. With
        // Tab and S-Tab in between, Up from bottom goes to middle, straight above it.
        foreach (var step in steps.Split(' '))
        {
            s.Steps(step);
            seen.Add(s.Focused);
        }
        Assert.Equal(focused, string.Join(" ", seen));
        Assert.Equal(s.RectOf(seen[^1]!), Assert.Single(s.Rings).Rect);
        Assert.Empty(s.Target.Calls);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("padA")]
    public void Enter_Space_and_pad_A_click_the_focused_button_once(string key)
    {
        using var s = new Screen();
        // Tab lands on top and Down moves to middle, so the key under test meets a focus that is
        // already shown.
        s.Steps("Tab Down");
        s.Frame(key);
        Assert.Equal(new[] { "Say middle" }, s.Target.Calls);
        // Two frames without a press, the first of which lets the key up: neither the release nor
        // the idle frame may click again.
        s.Frame();
        s.Frame();
        Assert.Single(s.Target.Calls);
    }

    /// <summary>
    /// Each row names a change to the middle button and the focus after each of four Tabs. If
    /// middle drops out, the fourth Tab has already wrapped round to top; if it stays, the fourth
    /// reaches side.
    /// </summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "covered by a layer that takes the pointer", "top bottom side top" },
        { "covered by a layer that lets the pointer through", "top middle bottom side" },
        { "in a hidden group", "top bottom side top" },
        { "in a group that is not interactable", "top bottom side top" },
        { "not interactable", "top bottom side top" },
        { "not focusable", "top bottom side top" },
        { "inactive", "top bottom side top" },
        { "fully faded but still blocking", "top bottom side top" },
        { "sized to nothing", "top bottom side top" },
    };

    [Theory, MemberData(nameof(Unreachable))]
    public void Only_a_button_the_pointer_could_click_now_takes_the_focus(string what, string focused)
    {
        using var s = new Screen();
        var middle = s.Buttons["middle"];
        // The case texts must match the rows of Unreachable exactly, since an unmatched one would
        // leave the middle button as it was.
        switch (what)
        {
            case "covered by a layer that takes the pointer":
            case "covered by a layer that lets the pointer through":
                // Created last, the cover lies in front of the buttons. It leaves 60 units of the
                // button clear on either side, yet the button is skipped, so a free edge is not
                // enough.
                var cover = s.E.CreateObject("cover", s.Canvas.Owner);
                cover.AddComponent<UiRect>().sizeDelta = new Vector2(80, 40); // over the middle button's middle only
                cover.AddComponent<UiImage>();
                if (what.Contains("through")) cover.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "in a hidden group": Group(middle, 0f, blocks: false); break;
            case "in a group that is not interactable": Group(middle, 1f, interactable: false); break;
            case "not interactable": middle.GetComponent<UiButton>()!.interactable = false; break;
            case "not focusable": middle.GetComponent<UiButton>()!.focusable = false; break;
            case "inactive": middle.SetActive(false); break;
            // Unlike the hidden group above, this one still blocks the pointer: zero alpha alone
            // is enough to drop the button.
            case "fully faded but still blocking": Group(middle, 0f, blocks: true); break;
            case "sized to nothing": middle.GetComponent<UiRect>()!.sizeDelta = Vector2.Zero; break;
        }
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            s.Frame("Tab");
            seen.Add(s.Focused);
        }
        Assert.Equal(focused, string.Join(" ", seen));
    }

    /// <summary>
    /// The defaults leave interactable and blocksRaycasts on, so a case switches off just what it
    /// names.
    /// </summary>
    private static CanvasGroup Group(SceneObject o, float alpha, bool interactable = true, bool blocks = true)
    {
        var g = o.AddComponent<CanvasGroup>();
        (g.alpha, g.interactable, g.blocksRaycasts) = (alpha, interactable, blocks);
        return g;
    }

    /// <summary>A dimming layer and a panel of two buttons, ok and close (the cancel), over the four buttons.</summary>
    private static SceneObject Panel(Screen s, bool shown)
    {
        var panel = s.E.CreateObject("panel", s.Canvas.Owner);
        var r = panel.AddComponent<UiRect>();
        (r.anchorMin, r.anchorMax, r.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // The dimming layer comes before ok and close so that they lie in front of it; created
        // after them, it would cover them and they could not take the focus.
        s.Dimming(panel);
        s.Add("ok", new(0, 40), panel);
        s.Add("close", new(0, -40), panel, cancel: true);
        panel.SetActive(shown);
        return panel;
    }

    [Fact]
    public void A_panel_over_a_dimming_layer_takes_the_shown_focus_and_the_buttons_under_it_drop_out()
    {
        using var s = new Screen();
        var panel = Panel(s, shown: false);
        s.Steps("Tab Down");
        Assert.Equal("middle", s.Focused);

        panel.SetActive(true);
        // No key is pressed: the frame itself finds middle covered by the dimming layer and moves
        // the focus to ok, the panel's first button.
        s.Frame();
        Assert.Equal("ok", s.Focused);
        Assert.Equal(s.RectOf("ok"), Assert.Single(s.Rings).Rect);
        // Tab goes to close and wraps back to ok, Down goes to close, and the last Down stays
        // there because the buttons underneath are out of reach.
        s.Steps("Tab Tab Down Down");
        Assert.Equal("close", s.Focused);
        s.Frame("Enter");
        Assert.Equal(new[] { "Say close" }, s.Target.Calls);

        // The panel gone, the focus comes back to the button it covered.
        panel.SetActive(false);
        s.Frame();
        Assert.Equal("middle", s.Focused);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("padB")]
    public void Escape_and_pad_B_click_the_cancel_button_of_the_panel_in_front_even_with_the_focus_hidden(string key)
    {
        // Escape runs without a pad, so the focus is still hidden when it acts; padB needs the
        // pad, and with it the focus is shown.
        bool keyboard = key == "Escape";
        using var s = new Screen(padPlugged: !keyboard);
        s.Buttons["side"].GetComponent<UiButton>()!.isCancel = true; // the screen's own way back, under the panel
        Panel(s, shown: true);
        s.Frame();
        Assert.Equal(!keyboard, s.Shown);  // a plugged pad shows the focus from the start
        s.Frame(key);
        // A single call, although side is a cancel button too: the dimming layer covers it, so the
        // panel's own one is chosen.
        Assert.Equal(new[] { "Say close" }, s.Target.Calls);
    }

    [Fact]
    public void Without_a_cancel_button_Escape_does_nothing()
    {
        using var s = new Screen();
        // Tab only brings the focus to top, so the two cancel presses that follow have a shown
        // focus they must leave alone.
        s.Steps("Tab Escape padB");
        Assert.Empty(s.Target.Calls);
        Assert.Equal("top", s.Focused);
    }

    [Theory]
    [InlineData("Escape", "Say close")]
    [InlineData("Enter", "Say ok")]
    public void The_key_that_opens_a_panel_does_not_also_act_on_it(string key, string secondPress)
    {
        using var s = new Screen();
        var panel = Panel(s, shown: false);
        s.Frame("Tab");
        // Opened by the game in the frame the key goes down (as Escape pauses a run), before the interface runs.
        panel.SetActive(true);
        // The panel and the key arrive in the same frame, and the press is dropped without a
        // click. The same key in the next frame is a new press, as it comes up at the start of
        // that frame, and it acts on the panel.
        s.Frame(key);
        Assert.Empty(s.Target.Calls);
        s.Frame(key);
        Assert.Equal(new[] { secondPress }, s.Target.Calls);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_its_click_moves_the_focus_there()
    {
        using var s = new Screen(padPlugged: false);
        s.Frame("Tab");
        Assert.Equal("top", s.Focused);
        // Presses and releases the pointer on the middle of the bottom button.
        InterfaceImmediateTests.PlayScript(s.E, "d 640,460 | u 640,460");
        Assert.Equal(new[] { "Say bottom" }, s.Target.Calls);
        Assert.False(s.Shown);
        Assert.Empty(s.Rings);

        s.Frame("Up");   // shows the focus where the click left it, without moving it
        Assert.Equal("bottom", s.Focused);
        Assert.Equal(s.RectOf("bottom"), Assert.Single(s.Rings).Rect);
        s.Frame("Up");
        Assert.Equal("middle", s.Focused);
    }

    [Fact]
    public void A_pad_connecting_shows_the_focus()
    {
        using var s = new Screen(padPlugged: false);
        s.Frame();
        s.Pad.connected = true;
        s.Frame();
        Assert.True(s.Shown);
        Assert.Equal("top", s.Focused);
        // The pad's arrival has already shown the focus, so this first press clicks at once
        // instead of being spent on showing it.
        s.Frame("padA");
        Assert.Equal(new[] { "Say top" }, s.Target.Calls);
    }

    [Fact]
    public void While_a_retained_button_can_take_the_focus_the_keys_are_not_the_immediate_modes()
    {
        using var s = new Screen(padPlugged: false);
        // One answer per frame, telling whether the immediate mode could take a Down in it.
        var taken = new List<bool>();
        s.E.CreateObject("hook").AddComponent<GuiHook>().Draw = gui => taken.Add(gui.TakeNavigation(NavigationCommand.Down));
        s.Frame();
        s.Frame("Down");
        Assert.Equal("top", s.Focused);
        // The buttons are children of the canvas object and go inactive with it, so no retained
        // button is left to claim the key.
        s.Canvas.Owner.SetActive(false);
        s.Frame("Down");
        // The first false is a frame with no key, the second a Down claimed by the retained focus,
        // and the true a Down left for the immediate mode.
        Assert.Equal(new[] { false, false, true }, taken);
    }
}
