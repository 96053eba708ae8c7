/*
 * Checks the immediate-mode interface through the draw commands it leaves behind and the clicks
 * its buttons return. Each test hands its drawing code to WithHook, which builds an engine with a
 * GuiHook but runs nothing; the test then runs frames itself or through PlayScript, and the hook
 * draws during the interface pass. PlayScript turns a line of text into pointer input, one frame
 * per part. The pass and retained tests call it too, so a change to its format reaches them.
 */
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

public class InterfaceImmediateTests
{
    /// <summary>
    /// The engine comes back before its first frame, so a test can still set what its drawing code
    /// reads, as the click test does with its engine variable.
    /// </summary>
    private static (Engine engine, GuiHook hook) WithHook(Action<ImmediateGui> draw)
    {
        var e = NewEngine();
        var hook = e.CreateObject("gui").AddComponent<GuiHook>();
        hook.Draw = draw;
        return (e, hook);
    }

    /// <summary>
    /// Clips are worked out in screen pixels. In the second row the inner group starts at 100 + 150
    /// = 250 and 50 + 80 = 130 while the outer one ends at 300 and 150, which leaves 50 × 20. In
    /// the third it starts at 200, past the outer edge at 100, so the width is held at 0 instead of
    /// turning negative.
    /// </summary>
    public static TheoryData<Rect, Rect, Rect, Rect, Rect> Groups => new()
    {
        // outer group, inner group (relative to outer), box (relative to inner) → box on screen, inner clip
        { R(100, 50, 200, 100), R(10, 20, 50, 40), R(5, 5, 10, 10), R(115, 75, 10, 10), R(110, 70, 50, 40) },
        // the inner group sticks out of the outer one: the clip is the overlap only
        { R(100, 50, 200, 100), R(150, 80, 100, 100), R(0, 0, 10, 10), R(250, 130, 10, 10), R(250, 130, 50, 20) },
        // an inner group wholly outside clips everything away
        { R(0, 0, 100, 100), R(200, 0, 50, 50), R(0, 0, 10, 10), R(200, 0, 10, 10), R(200, 0, 0, 50) },
    };

    [Theory, MemberData(nameof(Groups))]
    public void Groups_offset_coordinates_and_clip_to_the_intersection(Rect outer, Rect inner, Rect box, Rect boxOnScreen, Rect innerClip)
    {
        var (e, _) = WithHook(g =>
        {
            g.BeginGroup(outer);
            g.BeginGroup(inner);
            g.Box(box);
            g.EndGroup();
            g.EndGroup();
        });
        e.RunFrame();

        var list = e.Commands(layer: DrawLayer.Immediate);
        // The box is expected in all three cases, even under an empty clip: a group narrows the
        // clip and drops no command.
        Assert.Equal(new[] { DrawCommandKind.ClipPush, DrawCommandKind.ClipPush, DrawCommandKind.FilledRect, DrawCommandKind.ClipPop, DrawCommandKind.ClipPop },
            list.Select(c => c.Kind));
        Assert.Equal(outer, list[0].Rect);
        Assert.Equal(innerClip, list[1].Rect);
        Assert.Equal(boxOnScreen, list[2].Rect);
        Assert.Equal(outer, list[3].Rect);                  // back to the outer clip
        Assert.Equal(R(0, 0, 1280, 720), list[4].Rect);     // and to the whole screen
    }

    [Fact]
    public void Open_groups_are_closed_at_the_end_of_the_pass_with_one_error()
    {
        // One EndGroup too many, then a group left open, in every pass.
        var (e, _) = WithHook(g => { g.BeginGroup(R(0, 0, 10, 10)); g.EndGroup(); g.EndGroup(); g.BeginGroup(R(0, 0, 5, 5)); });
        e.Frames(2);
        // The counts match because the pass closes the open group itself. Two frames repeat both
        // slips, yet each message is logged once.
        Assert.Equal(e.Commands(DrawCommandKind.ClipPush).Count, e.Commands(DrawCommandKind.ClipPop).Count);
        Assert.Equal(1, e.Log.Lines.Count(l => l.Text.Contains("still open")));
        Assert.Equal(1, e.Log.Lines.Count(l => l.Text.Contains("EndGroup without a matching BeginGroup")));
    }

    [Fact]
    public void Calls_outside_the_interface_pass_are_refused()
    {
        // No frame runs here, so no pass is open when Label is called.
        var e = NewEngine();
        Assert.Throws<InvalidOperationException>(() => e.Interface.Gui.Label(R(0, 0, 10, 10), "x"));
    }

    /// <summary>
    /// A new engine's first frame is number 1. In the last row the empty part is frame 2, which
    /// puts the releases in frames 3 and 5.
    /// </summary>
    public static TheoryData<string, int[]> Clicks => new()
    {
        // pointer script: "d x,y" down, "m x,y" move, "u x,y" up, one frame per step ('|' separates frames)
        { "d 150,60 | m 160,70 | u 160,70", new[] { 3 } },
        { "d 150,60 | u 500,500", Array.Empty<int>() },             // released outside
        { "d 500,500 | m 150,60 | u 150,60", Array.Empty<int>() },  // pressed outside
        { "d 150,60 | m 500,500 | m 150,60 | u 150,60", new[] { 4 } }, // left and came back before release
        { "d 150,60 u 150,60", new[] { 1 } },                       // press and release within one frame
        { "d 150,60 | | u 150,60 | d 150,60 | u 150,60", new[] { 3, 5 } },
    };

    [Theory, MemberData(nameof(Clicks))]
    public void A_button_clicks_on_a_release_inside_after_a_press_inside(string script, int[] clickFrames)
    {
        var clicked = new List<long>();
        // The drawing code needs the engine that WithHook has yet to return. The variable is
        // filled before PlayScript runs the first frame, so it is set by the time a click reads
        // it.
        Engine? engine = null;
        var (e, _) = WithHook(g =>
        {
            // Button at (140, 50) .. (240, 90), inside a group to check hit coordinates follow the group.
            g.BeginGroup(R(100, 20, 400, 300));
            if (g.Button(R(40, 30, 100, 40), "Go")) clicked.Add(engine!.Clock.frameCount);
            g.EndGroup();
        });
        engine = e;
        PlayScript(e, script);
        Assert.Equal(clickFrames.Select(f => (long)f), clicked);
    }

    [Fact]
    public void The_part_of_a_button_clipped_away_takes_no_press()
    {
        int clicks = 0;
        var (e, _) = WithHook(g =>
        {
            g.BeginGroup(R(0, 0, 100, 100));
            // Only (50, 50) .. (100, 100) is visible. The press at 120,120 lies in the button's
            // rectangle but outside the clip and does nothing; the one at 90,90 makes the single
            // click.
            if (g.Button(R(50, 50, 100, 100), "half hidden")) clicks++;
            g.EndGroup();
        });
        PlayScript(e, "d 120,120 | u 120,120 | d 90,90 | u 90,90");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void One_release_clicks_one_button_when_the_next_one_takes_its_place_in_the_same_pass()
    {
        // Buying swaps the buy button for a select button at the same spot within the pass.
        bool bought = false;
        int selects = 0;
        var (e, _) = WithHook(g =>
        {
            if (!bought && g.Button(R(10, 10, 80, 30), "Buy")) bought = true;
            // In the frame of the release this button is drawn right after the first has returned
            // true, at the same spot. The release must be used up by then, or one tap would buy
            // and select at once.
            if (bought && g.Button(R(10, 10, 80, 30), "Select")) selects++;
        });
        PlayScript(e, "d 20,20 | u 20,20");
        Assert.True(bought);
        Assert.Equal(0, selects);
    }

    [Fact]
    public void A_styled_button_shows_its_pressed_background_only_while_held_inside()
    {
        var normal = Tex("normal");
        var active = Tex("active");
        var style = new GuiStyle { normalBackground = normal, activeBackground = active };
        var (e, _) = WithHook(g => g.Button(R(0, 0, 100, 100), "", style));
        var seen = new List<string?>();
        // The empty first step runs one frame without input. The engine keeps the press from one
        // PlayScript call to the next, which is why coming back from 300,300 shows the active
        // background again.
        foreach (var step in new[] { "", "d 50,50", "m 60,60", "m 300,300", "m 50,50", "u 50,50" })
        {
            PlayScript(e, step);
            seen.Add(e.Commands(DrawCommandKind.Texture).Single().Texture?.name);
        }
        Assert.Equal(new[] { "normal", "active", "active", "normal", "active", "normal" }, seen);
    }

    [Fact]
    public void A_picture_button_keeps_the_pictures_aspect_inside_the_skin_padding()
    {
        // A padding of 4 on each side leaves 200 × 100 of the button, the same 2 : 1 as the 20 ×
        // 10 picture.
        var (e, _) = WithHook(g => g.Button(R(0, 0, 208, 108), Tex("wide", 20, 10)));
        e.RunFrame();
        var picture = e.Commands(DrawCommandKind.Texture).Single();
        Assert.Equal(R(4, 4, 200, 100), picture.Rect);
        Assert.NotEmpty(e.Commands(DrawCommandKind.FilledRect)); // the skin's background
    }

    [Fact]
    public void Labels_carry_font_size_colour_and_alignment_and_default_to_the_skin()
    {
        var style = new GuiStyle { fontSize = 30, textColor = Color.Red, alignment = TextAnchor.LowerRight };
        var (e, _) = WithHook(g =>
        {
            g.Label(R(1, 2, 3, 4), "styled", style);
            g.Label(R(5, 6, 7, 8), "plain");
            g.Label(R(5, 6, 7, 8), "");
        });
        e.RunFrame();
        var texts = e.Commands(DrawCommandKind.Text);
        // The empty third label leaves no text command, hence two and not three.
        Assert.Equal(2, texts.Count);
        Assert.Equal(("styled", 30, Color.Red, TextAnchor.LowerRight), (texts[0].Text, texts[0].FontSize, texts[0].Color, texts[0].Alignment));
        Assert.Equal(GuiSkin.DefaultFontSize, texts[1].FontSize);
        Assert.Equal(e.Interface.Gui.skin.label.textColor, texts[1].Color);
    }

    /// <summary>Feeds a pointer script (steps in a frame separated by spaces, frames by '|') and runs its frames.</summary>
    internal static void PlayScript(Engine e, string script)
    {
        // An empty script still gives one part and so one frame; an empty part, such as the one
        // after a closing '|', runs a frame without input.
        foreach (var frameScript in script.Split('|'))
        {
            // Input is dated to the frame about to run, so it must be queued before RunFrame.
            // Reading the clock each time lets a script carry on where an earlier one stopped.
            long frame = e.Clock.frameCount + 1;
            var tokens = frameScript.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Tokens are read in pairs of letter and point, in the order written, which lets a
            // press and a release share a frame.
            for (int i = 0; i + 1 < tokens.Length; i += 2)
            {
                var xy = tokens[i + 1].Split(',');
                var p = V(float.Parse(xy[0]), float.Parse(xy[1]));
                switch (tokens[i])
                {
                    case "d": e.Timeline().PointerDown(frame, p); break;
                    case "m": e.Timeline().PointerMove(frame, p); break;
                    case "u": e.Timeline().PointerUp(frame, p); break;
                }
            }
            e.RunFrame();
        }
    }
}
