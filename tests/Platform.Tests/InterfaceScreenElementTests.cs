/*
 * Checks pictures and texts anchored to a point of the viewport: where they are hit, how they are
 * drawn and which of them receives pointer events. The tests build elements in a headless 1280 ×
 * 720 engine, run frames, and read either the draw list or the event names gathered by a recorder
 * on the element's object. Two vertical directions meet here: anchors and hit points count up from
 * the bottom, while insets, draw rectangles and pointer scripts count down from the top. Expected
 * values must be converted between them with y = 720 - y.
 */
using System.Numerics;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

public class InterfaceScreenElementTests
{
    /// <summary>
    /// The object's position serves as the viewport anchor, from 0 to 1 on each axis, and not as a
    /// place in pixels. The size and the pixel shift come from the inset alone.
    /// </summary>
    private static ScreenTexture Picture(Engine e, string name, float anchorX, float anchorY, Rect inset, int depth = 0)
    {
        var o = e.CreateObject(name);
        o.Transform.position = new Vector3(anchorX, anchorY, 0f);
        var t = o.AddComponent<ScreenTexture>();
        t.texture = Tex(name);
        t.pixelInset = inset;
        t.depth = depth;
        return t;
    }

    /// <summary>
    /// The element's top left corner is (anchorX × 1280 + inset.x, (1 - anchorY) × 720 + inset.y),
    /// counted down. For the last row that is (10, 670), so it covers y 670 to 690, and the point's
    /// height of 40 becomes 720 - 40 = 680, which is inside.
    /// </summary>
    public static TheoryData<float, float, Rect, float, float, bool> Hits => new()
    {
        // anchor (viewport, bottom-left origin), inset (pixels, y down), point (pixels, bottom-left origin) → hit
        { 0f, 1f, R(100, 50, 80, 40), 110, 660, true },    // anchored top left: inset is a plain screen rectangle
        { 0f, 1f, R(100, 50, 80, 40), 110, 60, false },    // the same point read top-down misses
        { 0.5f, 0.5f, R(-40, -20, 80, 40), 640, 360, true },
        { 0.5f, 0.5f, R(-40, -20, 80, 40), 680, 360, false }, // right edge is outside
        { 0.5f, 0.5f, R(-40, -20, 80, 40), 679.9f, 340.1f, true },
        { 0f, 0f, R(10, -50, 20, 20), 15, 40, true },        // anchored bottom left
    };

    [Theory, MemberData(nameof(Hits))]
    public void Hit_test_takes_a_bottom_left_point_against_the_element_as_drawn(float ax, float ay, Rect inset, float px, float py, bool hit)
    {
        var e = NewEngine();
        var t = Picture(e, "p", ax, ay, inset);
        Assert.Equal(hit, t.HitTest(new Vector2(px, py)));
        // Rows that expect a hit are what give this second check its force: the same point must
        // stop hitting once the element is disabled.
        t.Enabled = false;
        Assert.False(t.HitTest(new Vector2(px, py)));
    }

    [Fact]
    public void Elements_draw_where_they_hit_with_their_half_strength_tint_and_hide_when_disabled()
    {
        var e = NewEngine();
        var neutral = Picture(e, "neutral", 0.5f, 0.5f, R(-40, -20, 80, 40));
        var faded = Picture(e, "faded", 0f, 1f, R(0, 0, 10, 10));
        faded.color = new Color(0.25f, 0.5f, 1f, 0.25f);
        var off = Picture(e, "off", 0f, 1f, R(0, 0, 10, 10));
        off.Enabled = false;
        var text = e.CreateObject("label");
        text.Transform.position = new Vector3(0.5f, 0.5f, 0f);
        var label = text.AddComponent<ScreenText>();
        label.text = "123";
        label.pixelOffset = new Vector2(10, -20);
        label.anchor = TextAnchor.MiddleCenter;
        e.RunFrame();

        var list = e.Commands(layer: DrawLayer.ScreenElements);
        // Four elements were made and three commands are expected, because the disabled picture
        // leaves none. The indexes below rely on creation order among the rest.
        Assert.Equal(3, list.Count);
        // The centre (640, 360) plus the inset (-40, -20) gives (600, 340). The untouched default
        // tint comes out as full white.
        Assert.Equal((R(600, 340, 80, 40), Color.White), (list[0].Rect, list[0].Color));
        // Drawing doubles the tint and caps it at 1: (0.25, 0.5, 1, 0.25) becomes (0.5, 1, 1,
        // 0.5), with alpha doubled too.
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), list[1].Color);
        // The text's rectangle is a bare point without size: (640 + 10, 360 - 20). The alignment
        // then says how the text lies around that point.
        Assert.Equal((DrawCommandKind.Text, R(650, 340, 0, 0), GuiSkin.DefaultFontSize, TextAnchor.MiddleCenter),
            (list[2].Kind, list[2].Rect, list[2].FontSize, list[2].Alignment));
        Assert.True(label.HitTest(new Vector2(650, 380)));   // centred on its point by the fallback measure
        Assert.False(label.HitTest(new Vector2(700, 380)));
    }

    [Fact]
    public void Elements_draw_by_depth_then_creation_order()
    {
        var e = NewEngine();
        Picture(e, "b", 0, 1, R(0, 0, 1, 1), depth: 1);
        Picture(e, "a", 0, 1, R(0, 0, 1, 1), depth: 0);
        var c = Picture(e, "c", 0, 1, R(0, 0, 1, 1), depth: 1);
        e.RunFrame();
        // Lower depths are drawn first and so end up underneath. "b" and "c" share depth 1 and
        // keep their creation order.
        Assert.Equal(new[] { "a", "b", "c" }, e.Commands().Select(x => x.Texture!.name));
        // A depth changed after the first frame must reorder the very next one, so an order cached
        // from creation would fail here.
        c.depth = -1;
        e.RunFrame();
        Assert.Equal(new[] { "c", "a", "b" }, e.Commands().Select(x => x.Texture!.name));
    }

    /// <summary>
    /// A click needs a press and a release on the element, but the pointer may leave in between.
    /// Leaving reports an exit at once, while a release is reported even outside. A press that
    /// began elsewhere gives the element nothing, even if it ends there.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        // element covers (100, 50) .. (180, 90) in interface coordinates
        { "d 120,60 | u 120,60", "press release click" },
        { "d 120,60 u 120,60", "press release click" },
        { "d 120,60 | m 300,300 | u 300,300", "press exit release" },
        { "d 120,60 | m 300,300 | m 120,60 | u 120,60", "press exit release click" },
        { "d 120,60 | m 300,300 | u 120,60", "press exit release click" },
        { "d 300,300 | m 120,60 | u 120,60", "" },
    };

    [Theory, MemberData(nameof(Events))]
    public void Pointer_events_follow_a_press_on_the_element(string script, string expected)
    {
        var e = NewEngine();
        var t = Picture(e, "button", 0, 1, R(100, 50, 80, 40));
        var rec = t.Owner.AddComponent<PointerRecorder>();
        InterfaceImmediateTests.PlayScript(e, script);
        Assert.Equal(expected, string.Join(' ', rec.Seen));
    }

    [Fact]
    public void Only_the_top_most_picture_under_the_pointer_is_pressed()
    {
        var e = NewEngine();
        var low = Picture(e, "low", 0, 1, R(0, 0, 100, 100), depth: 5);
        var high = Picture(e, "high", 0, 1, R(50, 50, 100, 100), depth: 6);
        var later = Picture(e, "later", 0, 1, R(0, 0, 60, 60), depth: 5);
        var text = e.CreateObject("caption");
        text.Transform.position = new Vector3(0, 1, 0);
        var caption = text.AddComponent<ScreenText>();
        caption.text = "over everything";
        caption.depth = 100;
        // Each picture has its own recorder, so a press that reached two overlapping pictures
        // would show up as extra words in one of them.
        var recorders = new[] { low, high, later }.Select(x => x.Owner.AddComponent<PointerRecorder>()).ToArray();
        var captionRecorder = text.AddComponent<PointerRecorder>();

        InterfaceImmediateTests.PlayScript(e, "d 55,55 | u 55,55 | d 20,80 | u 20,80 | d 10,10 | u 10,10");

        // (55, 55): the higher depth; (20, 80): only the low one; (10, 10): equal depths, the later one.
        Assert.All(recorders, r => Assert.Equal("press release click", string.Join(' ', r.Seen)));
        Assert.Empty(captionRecorder.Seen); // texts never take the pointer
    }
}
