/*
 * Checks the retained interface, canvases with their trees of rectangles, images, texts, buttons
 * and sliders, from layout to input, drawing and the calls a button makes. NewCanvas, Child and
 * Group build a small scene in a new engine; a test then runs a frame or plays a pointer script
 * and reads the draw commands, a slider's value or the calls noted by a CallTarget. The screen is
 * 1280 × 720, so at the default reference size one canvas unit is one pixel, and the scripts'
 * pointer positions rest on that. Y runs up in anchors and positions but down in screen
 * rectangles.
 */
using System.Numerics;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

public class InterfaceRetainedTests
{
    /// <summary>
    /// The canvas sits on an object of its own, and its Owner is the parent under which a test
    /// hangs its elements. A reference of 640 × 360 gives 2 pixels per unit.
    /// </summary>
    private static Canvas NewCanvas(Engine e, float refW = 1280, float refH = 720, string name = "canvas")
    {
        var c = e.CreateObject(name).AddComponent<Canvas>();
        c.referenceResolution = new Vector2(refW, refH);
        return c;
    }

    /// <summary>
    /// Without stretch the default anchors and pivot centre the rectangle in its parent: 200 × 100
    /// directly on a full canvas lies at (540, 310) .. (740, 410). With stretch the anchors span
    /// the parent and size becomes the difference from the parent's size, so zero fills it and -20
    /// leaves 10 units on each side.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 pos = default, bool stretch = false)
    {
        var o = parent.Engine.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        if (stretch) { r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; }
        return o;
    }

    /// <summary>
    /// The group acts on the given object and on what lies below it. Alpha and blocking are set
    /// apart because the routing cases need one without the other.
    /// </summary>
    private static CanvasGroup Group(SceneObject o, float alpha, bool interactable = true, bool blocks = true)
    {
        var g = o.AddComponent<CanvasGroup>();
        g.alpha = alpha; g.interactable = interactable; g.blocksRaycasts = blocks;
        return g;
    }

    // ---------------------------------------------------------------- layout

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, bool, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, inside a stretched 10-unit-margin parent → screen rect
        // (1280 × 720 screen, canvas of 640 × 360 units: 2 pixels per unit)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), false, R(540, 260, 200, 200) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), false, R(20, 580, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), false, R(20, 20, 1240, 680) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), false, R(1160, 20, 100, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10), true, R(630, 350, 20, 20) },
        { Vector2.Zero, new(0.5f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero, true, R(20, 20, 620, 680) },
    };

    /// <summary>
    /// In the second row the item's top is 20 + 50 = 70 units up, so on screen it starts at 720 - 2
    /// × 70 = 580. In the last row the parent is 620 × 340 units, and anchors over half its width
    /// give 310 × 340 units, or 620 × 680 pixels.
    /// </summary>
    [Theory, MemberData(nameof(Layouts))]
    public void Rectangles_are_laid_out_from_anchors_pivot_position_and_size(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, bool inParent, Rect expected)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e, 640, 360);
        var parent = inParent ? Child(canvas.Owner, "parent", new(-20, -20), stretch: true) : canvas.Owner;
        var o = e.CreateObject("item", parent);
        var r = o.AddComponent<UiRect>();
        (r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta) = (anchorMin, anchorMax, pivot, position, size);
        // An image without a texture is drawn as a filled rectangle, which lets the drawn place be
        // compared as well.
        o.AddComponent<UiImage>();
        // Read before a frame has run: the rectangle comes from the current values and does not
        // wait for a pass.
        Assert.Equal(expected, r.ScreenRect);
        e.RunFrame();
        Assert.Equal(expected, e.Commands(DrawCommandKind.FilledRect)[^1].Rect);
    }

    /// <summary>
    /// The screen is 1280 / 640 = 2 times the reference width and 720 / 720 = 1 times its height.
    /// The match blends the two by powers: 0.5 gives the square root of 2 × 1, about 1.4142, and
    /// not the plain mean of 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.4142135f)]
    public void A_canvas_scales_with_the_screen_matching_width_height_or_between(float match, float scale)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e, 640, 720);
        canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, canvas.Scale, 5);
        canvas.scaleWithScreen = false;
        Assert.Equal(1f, canvas.Scale);
    }

    /// <summary>
    /// A bound above zero sets a limit of the screen size divided by it. 720 / 360 = 2 lies above
    /// the matched 1.4142 and changes nothing; 1280 / 1000 = 1.28 and 720 / 720 = 1 lie below it
    /// and win.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.4142135f)]      // no bound: the matched scale
    [InlineData(0f, 360f, 1.4142135f)]    // room enough at the matched scale
    [InlineData(0f, 720f, 1f)]            // too short a screen: shrinks to fit the height
    [InlineData(1000f, 0f, 1.28f)]        // too narrow: shrinks to fit the width
    [InlineData(1000f, 720f, 1f)]         // the tighter of the two
    public void A_canvas_with_a_size_to_fit_shrinks_below_its_matched_scale_only_when_the_screen_is_too_small(
        float fitWidth, float fitHeight, float scale)
    {
        var e = NewEngine();   // 1280 x 720
        var canvas = NewCanvas(e, 640, 720);
        canvas.matchWidthOrHeight = 0.5f;
        canvas.fitWithin = new System.Numerics.Vector2(fitWidth, fitHeight);
        Assert.Equal(scale, canvas.Scale, 5);
    }

    // ---------------------------------------------------------------- input routing

    public static TheoryData<string, bool> Routing => new()
    {
        { "nothing over the button", true },
        { "shown overlay blocks", false },
        { "hidden overlay that does not block", true },
        { "invisible overlay that still blocks", false },
        { "visible overlay that lets the pointer through", true },
        { "inactive overlay", true },
        { "overlay text without raycast", true },
        { "button group not interactable", false },
        { "button group hidden", false },
        { "button not interactable", false },
        { "button object inactive", false },
        { "label on the button", true },
    };

    [Theory, MemberData(nameof(Routing))]
    public void The_pointer_goes_to_the_top_most_element_that_takes_it(string scene, bool clicks)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var panel = Child(canvas.Owner, "panel", new(400, 300));               // (440, 210) .. (840, 510)
        var button = Child(panel, "button", new(200, 100));                    // (540, 310) .. (740, 410)
        button.AddComponent<UiImage>();
        var ui = button.AddComponent<UiButton>();
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        ui.onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = nameof(CallTarget.Hit) });

        // Made after the panel under the same canvas, so it lies above the button, and stretched,
        // so it covers the whole screen. Its image gives the pointer something to hit; whether it
        // is hit follows the group's blocking and not its alpha.
        SceneObject Overlay(float alpha, bool blocks)
        {
            var o = Child(canvas.Owner, "overlay", Vector2.Zero, stretch: true);
            o.AddComponent<UiImage>().color = new Color(0, 0, 0, 0.6f);
            Group(o, alpha, blocks: blocks);
            return o;
        }

        // "nothing over the button" has no case and leaves the scene as built. A new row in
        // Routing needs a case here, or it would test that same plain scene.
        switch (scene)
        {
            case "shown overlay blocks": Overlay(1, true); break;
            case "hidden overlay that does not block": Overlay(0, false); break;
            case "invisible overlay that still blocks": Overlay(0, true); break;
            case "visible overlay that lets the pointer through": Overlay(1, false); break;
            // This overlay would block like the first one; only switching its object off takes it
            // out of the way.
            case "inactive overlay": Overlay(1, true).SetActive(false); break;
            case "overlay text without raycast":
                // No group opens the way here: a text lets the pointer through by default, where
                // an image would catch it.
                Child(canvas.Owner, "caption", Vector2.Zero, stretch: true).AddComponent<UiText>().text = "over";
                break;
            // The group sits on the panel, one level above the button, so this case and the next
            // also check that its settings reach down the tree.
            case "button group not interactable": Group(panel, 1, interactable: false); break;
            case "button group hidden": Group(panel, 0, blocks: false); break;
            case "button not interactable": ui.interactable = false; break;
            case "button object inactive": button.SetActive(false); break;
            case "label on the button":
                // The label is the button's child, so a press that its image catches still counts
                // for the button; the same image directly under the canvas would block it.
                var label = Child(button, "label", Vector2.Zero, stretch: true);
                label.AddComponent<UiText>().text = "Play";
                label.AddComponent<UiImage>(); // an icon that catches the pointer on the button's behalf
                break;
        }

        // Both points lie inside the button, so the result depends on the scene alone.
        InterfaceImmediateTests.PlayScript(e, "d 600,350 | u 610,360");
        Assert.Equal(clicks ? new[] { "Hit" } : Array.Empty<string>(), target.Calls);
    }

    /// <summary>
    /// Press and release must both be over the button, but the way between them does not matter:
    /// the third script leaves, comes back and still clicks. The last has both in one frame and
    /// checks that neither is lost.
    /// </summary>
    [Theory]
    [InlineData("d 600,350 | m 900,600 | u 900,600", 0)]   // released outside
    [InlineData("d 900,600 | m 600,350 | u 600,350", 0)]   // pressed outside
    [InlineData("d 600,350 | m 900,600 | m 600,350 | u 600,350", 1)]
    [InlineData("d 600,350 u 600,350", 1)]
    public void A_button_clicks_on_press_and_release_over_it(string script, int clicks)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var button = Child(canvas.Owner, "button", new(200, 100));
        button.AddComponent<UiImage>();
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        button.AddComponent<UiButton>().onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = "Hit" });
        InterfaceImmediateTests.PlayScript(e, script);
        Assert.Equal(clicks, target.Calls.Count);
    }

    [Fact]
    public void A_pressed_button_is_tinted_and_a_click_that_hides_its_panel_shows_in_the_same_frame()
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var panel = Child(canvas.Owner, "panel", new(400, 300));
        var group = Group(panel, 1);
        var button = Child(panel, "button", new(200, 100));
        button.AddComponent<UiImage>();
        var hider = e.CreateObject("hider").AddComponent<PanelHider>();
        hider.group = group;
        button.AddComponent<UiButton>().onClick.Add(new UiCall { target = hider.Owner, component = nameof(PanelHider), method = "Hide" });

        // Plays the press only and leaves the button held; the release follows in a second script
        // on the same engine.
        InterfaceImmediateTests.PlayScript(e, "d 600,350");
        var drawn = e.Commands(DrawCommandKind.FilledRect);
        // The panel has no image, so the one rectangle is the button's.
        Assert.Single(drawn);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1f), drawn[0].Color);

        // The release calls Hide, which sets the group's alpha to 0. An empty list in this very
        // frame shows that clicks are handled before the canvases are drawn; the other order would
        // show the panel for one more frame.
        InterfaceImmediateTests.PlayScript(e, "u 600,350");
        Assert.Empty(e.Commands());
    }

    // ---------------------------------------------------------------- drawing

    [Fact]
    public void Canvases_draw_by_sorting_order_and_their_trees_in_order_with_alpha_multiplied_down()
    {
        var e = NewEngine();
        // Made first but given the higher sorting order, so creation order alone would put the
        // canvases the wrong way round.
        var front = NewCanvas(e, name: "front");
        front.sortingOrder = 1;
        var back = NewCanvas(e, name: "back");
        Group(front.Owner, 0.5f);

        var a = Child(front.Owner, "a", new(10, 10));
        a.AddComponent<UiImage>().color = new Color(1, 1, 1, 0.8f);
        var text = a.AddComponent<UiText>();
        text.text = "a";
        var a1 = Child(a, "a1", new(10, 10));
        // Group alphas multiply down the tree, so a1 is drawn at 0.5 × 0.5 = 0.25. The 0.8 in the
        // colour of a's image counts for that image alone, 0.5 × 0.8 = 0.4, and does not reach a1
        // or a's text.
        Group(a1, 0.5f);
        a1.AddComponent<UiImage>().texture = Tex("a1");
        var hidden = Child(a1, "hidden", new(10, 10));
        // An alpha of 0 leaves no command at all, so this image has no entry in the expected list.
        Group(hidden, 0f, blocks: false);
        hidden.AddComponent<UiImage>();
        Child(front.Owner, "b", new(10, 10)).AddComponent<UiImage>().color = Color.Red;
        Child(back.Owner, "under", new(10, 10)).AddComponent<UiImage>().color = Color.Green;

        // No fillRect is set, so the slider draws a background and a fill by itself.
        var slider = Child(back.Owner, "bar", new(100, 10));
        var s = slider.AddComponent<UiSlider>();
        s.value = 0.25f;
        e.RunFrame();

        var seen = e.Commands().Select(c => $"{c.Kind} {c.Color.a:0.##}").ToArray();
        Assert.Equal(new[]
        {
            "FilledRect 1",              // back canvas first: under
            "FilledRect 0.35", "FilledRect 1", // the slider's background and fill
            "FilledRect 0.4", "Text 0.5", // a: image then text
            "Texture 0.25",              // a1
            "FilledRect 0.5",            // b
        }, seen);
        // Index 2 is the slider's fill, after "under" and the background; the value 0.25 makes it
        // 25 of 100 units wide.
        Assert.Equal(25f, e.Commands(DrawCommandKind.FilledRect)[2].Rect.width, 3);
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale()
    {
        var e = NewEngine();
        var canvas = NewCanvas(e, 640, 360);
        var t = Child(canvas.Owner, "t", new(100, 20)).AddComponent<UiText>();
        t.text = "score";
        t.fontSize = 15;
        t.alignment = TextAnchor.MiddleRight;
        e.RunFrame();
        // The scale of 1280 / 640 = 2 turns font size 15 into 30 and 100 × 20 units into 200 × 40
        // pixels around the centre of the screen.
        var cmd = e.Commands(DrawCommandKind.Text).Single();
        Assert.Equal((30, TextAnchor.MiddleRight, R(540, 340, 200, 40)), (cmd.FontSize, cmd.Alignment, cmd.Rect));
    }

    /// <summary>
    /// The value is the pointer's place along the bar: (740 - 440) / 400 = 0.75. In the other two
    /// cases the drag is ignored and the starting 0.25 stays.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0.25f)]
    [InlineData(true, null, 0.75f)]
    [InlineData(true, "group not interactable", 0.25f)]
    public void A_slider_follows_a_drag_only_when_made_interactive(bool interactive, string? gate, float expected)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var bar = Child(canvas.Owner, "bar", new(400, 40));          // (440, 340) .. (840, 380)
        var fill = Child(bar, "fill", Vector2.Zero, stretch: true);
        fill.AddComponent<UiImage>();
        var slider = bar.AddComponent<UiSlider>();
        slider.value = 0.25f;
        slider.interactive = interactive;
        // Given a fill, the slider sizes that rectangle and leaves the drawing to the image on it,
        // so a single filled rectangle is expected below.
        slider.fillRect = fill.GetComponent<UiRect>();
        if (gate != null) Group(bar, 1, interactable: false);

        // No release follows, so the value has to change during the drag itself.
        InterfaceImmediateTests.PlayScript(e, "d 600,360 | m 740,360");

        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(400 * expected, e.Commands(DrawCommandKind.FilledRect).Single().Rect.width, 2);
    }

    // ---------------------------------------------------------------- bindings

    public static TheoryData<string, string, string?, string?> Bindings => new()
    {
        // component, method, argument → the call made, or null for a bad binding
        { nameof(CallTarget), "Hit", null, "Hit" },
        { nameof(CallTarget), "Hit", "", "Hit" },
        { typeof(CallTarget).FullName!, "Add", "3", "Add 3" },
        { nameof(CallTarget), "Say", "hello there", "Say hello there" },
        { nameof(CallTarget), "Scale", "0.5", "Scale 0.5" },
        { nameof(CallTarget), "Flag", "True", "Flag True" },
        { nameof(CallTarget), "Pick", "MiddleCenter", "Pick MiddleCenter" },
        { nameof(CallTarget), "Missing", null, null },
        { nameof(CallTarget), "Add", "three", null },
        { nameof(CallTarget), "Add", null, null },
        { nameof(CallTarget), "Hit", "extra", null },
        { nameof(CallTarget), "Two", "1", null },
        { nameof(CallTarget), "Pick", "Sideways", null },
        { "Nope", "Hit", null, null },
    };

    /// <summary>
    /// A null and an empty argument both count as none. Any other text must fit the method's
    /// parameter, so Add takes "3" but not "three", and Hit, called without an argument, refuses
    /// "extra".
    /// </summary>
    [Theory, MemberData(nameof(Bindings))]
    public void Bindings_resolve_by_content_and_a_bad_one_logs_once_and_does_nothing(string component, string method, string? argument, string? call)
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var button = Child(canvas.Owner, "button", new(200, 100));
        button.AddComponent<UiImage>();
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        button.AddComponent<UiButton>().onClick.Add(new UiCall { target = target.Owner, component = component, method = method, argument = argument });

        // Two clicks tell a call that is made each time from a message that is logged only once.
        InterfaceImmediateTests.PlayScript(e, "d 600,350 | u 600,350 | d 600,350 | u 600,350");

        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call, call }, target.Calls);
        Assert.Equal(call == null ? 1 : 0, e.Log.Lines.Count(l => l.Text.StartsWith("Button 'button': cannot call")));
        // A bad binding ends in a log line and does not count as an exception.
        Assert.Equal(0, e.ExceptionCount);
    }

    [Fact]
    public void A_call_that_throws_is_reported_and_the_next_calls_still_run()
    {
        var e = NewEngine();
        var canvas = NewCanvas(e);
        var button = Child(canvas.Owner, "button", new(200, 100));
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        // The object has no image: the button takes the pointer over its own rectangle.
        var ui = button.AddComponent<UiButton>();
        // The failing call is added first, so the Hit after it shows that an exception is counted
        // and does not end the run through the list.
        ui.onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = "Fail" });
        ui.onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = "Hit" });
        InterfaceImmediateTests.PlayScript(e, "d 600,350 | u 600,350");
        Assert.Equal(1, e.ExceptionCount);
        Assert.Equal(new[] { "Hit" }, target.Calls);
    }
}
