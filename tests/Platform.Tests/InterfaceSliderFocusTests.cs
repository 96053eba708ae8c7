using System.Numerics;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

/// <summary>Sliders in the keyboard and gamepad focus, the focus coming back under a closed panel, and a frame's keys
/// held from the focus.</summary>
public class InterfaceSliderFocusTests
{
    /// <summary>A 1280 × 720 canvas: a slider "volume" (0 to 100, step 10) at the top, the buttons "ok" in the middle
    /// and "side" to its right.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly Engine E = NewEngine();
        public readonly Canvas Canvas;
        public readonly CallTarget Target;
        public readonly UiSlider Slider;

        public Screen()
        {
            Canvas = E.CreateObject("canvas").AddComponent<Canvas>();
            Canvas.referenceResolution = new Vector2(1280, 720);
            Target = E.CreateObject("target").AddComponent<CallTarget>();
            var o = E.CreateObject("volume", Canvas.Owner);
            var r = o.AddComponent<UiRect>();
            (r.sizeDelta, r.anchoredPosition) = (new Vector2(300, 30), new Vector2(0, 100));
            Slider = o.AddComponent<UiSlider>();
            (Slider.interactive, Slider.minValue, Slider.maxValue, Slider.step, Slider.value) = (true, 0f, 100f, 10f, 50f);
            Button("ok", Vector2.Zero);
            Button("side", new Vector2(300, 0));
        }

        public SceneObject Button(string name, Vector2 at, SceneObject? parent = null, bool cancel = false)
        {
            var o = E.CreateObject(name, parent ?? Canvas.Owner);
            var r = o.AddComponent<UiRect>();
            (r.sizeDelta, r.anchoredPosition) = (new Vector2(200, 60), at);
            o.AddComponent<UiImage>();
            var b = o.AddComponent<UiButton>();
            b.isCancel = cancel;
            b.onClick.Add(new UiCall { target = Target.Owner, component = nameof(CallTarget), method = nameof(CallTarget.Say), argument = name });
            return o;
        }

        public void Steps(string steps)
        {
            foreach (var k in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                E.Timeline().Tap(E.Clock.frameCount + 1, Enum.Parse<Key>(k));
                E.RunFrame();
            }
        }

        public string? Focused => E.Interface.Retained.Focused?.Owner.Name;
        public void Dispose() => E.Dispose();
    }

    [Theory]
    // Tab shows the focus on the slider (the first control); Left and Right then move it a step each.
    [InlineData(50f, 10f, "Tab Right Right", 70f)]
    [InlineData(50f, 10f, "Tab Left", 40f)]
    [InlineData(45f, 10f, "Tab Right", 50f)]            // between two steps: to the next one that way
    [InlineData(45f, 10f, "Tab Left", 40f)]
    [InlineData(95f, 10f, "Tab Right Right", 100f)]      // it stops at the ends
    [InlineData(5f, 10f, "Tab Left Left", 0f)]
    [InlineData(50f, 0f, "Tab Right", 60f)]              // no step: a tenth of the range
    [InlineData(50f, 10f, "Tab Down Right Left", 50f)]   // the focus went down to ok: the arrows move it, not the value
    public void A_focused_slider_moves_by_its_step_with_Left_and_Right(float start, float step, string keys, float expected)
    {
        using var s = new Screen();
        (s.Slider.value, s.Slider.step) = (start, step);
        s.E.RunFrame();
        s.Steps(keys);
        Assert.Equal(expected, s.Slider.value, 3);
        Assert.Empty(s.Target.Calls);
    }

    [Fact]
    public void A_focused_slider_takes_the_ring_gives_up_the_focus_Up_and_Down_and_presses_nothing()
    {
        using var s = new Screen();
        s.E.RunFrame();
        s.Steps("Tab");
        Assert.Equal("volume", s.Focused);
        Assert.Equal(s.Slider.Owner.GetComponent<UiRect>()!.ScreenRect, Assert.Single(s.E.Commands(DrawCommandKind.FocusRing)).Rect);
        s.Steps("Enter Space");
        Assert.Equal(50f, s.Slider.value);
        s.Steps("Down");
        Assert.Equal("ok", s.Focused);
        s.Steps("Up");
        Assert.Equal("volume", s.Focused);
        Assert.Empty(s.Target.Calls);
    }

    [Theory]
    [InlineData("not interactive")]
    [InlineData("not focusable")]
    public void A_slider_that_cannot_be_dragged_or_is_kept_out_stays_out_of_the_focus(string what)
    {
        using var s = new Screen();
        if (what == "not interactive") s.Slider.interactive = false;
        else s.Slider.focusable = false;
        s.E.RunFrame();
        s.Steps("Tab Right Left");
        Assert.Equal("ok", s.Focused);
        Assert.Equal(50f, s.Slider.value);
    }

    [Fact]
    public void A_panel_closed_over_the_focused_control_gives_the_focus_back_to_it_and_a_new_screen_starts_at_its_first()
    {
        using var s = new Screen();
        var panel = s.E.CreateObject("panel", s.Canvas.Owner);
        var pr = panel.AddComponent<UiRect>();
        (pr.anchorMin, pr.anchorMax, pr.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        panel.AddComponent<UiImage>(); // the dimming: it covers everything under it
        s.Button("back", new Vector2(0, -200), panel, cancel: true);
        panel.SetActive(false);
        s.E.RunFrame();
        s.Steps("Tab Down Right");
        Assert.Equal("side", s.Focused);

        panel.SetActive(true);
        s.E.RunFrame();
        Assert.Equal("back", s.Focused);
        s.Steps("Escape");
        Assert.Equal(new[] { "Say back" }, s.Target.Calls);
        panel.SetActive(false);
        s.E.RunFrame();
        Assert.Equal("side", s.Focused);

        // Hidden rather than covered: the control that had the focus is gone, and the next screen starts afresh.
        s.Steps("Left");
        Assert.Equal("ok", s.Focused);
        s.Canvas.Owner.SetActive(false);
        s.E.RunFrame();
        s.Canvas.Owner.SetActive(true);
        s.E.RunFrame();
        Assert.Equal("volume", s.Focused);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("Down")]
    public void A_frame_held_from_the_focus_neither_moves_it_nor_presses_and_the_next_frame_is_free(string key)
    {
        using var s = new Screen();
        s.Button("cancel", new Vector2(0, -200), cancel: true);
        s.E.RunFrame();
        s.Steps("Tab Down");
        Assert.Equal("ok", s.Focused);

        s.E.Timeline().Tap(s.E.Clock.frameCount + 1, Enum.Parse<Key>(key));
        s.E.Interface.Focus.HoldThisFrame();
        s.E.RunFrame();
        Assert.Equal("ok", s.Focused);
        Assert.Empty(s.Target.Calls);

        s.Steps(key);
        Assert.NotEqual(("ok", 0), (s.Focused, s.Target.Calls.Count));
    }
}
