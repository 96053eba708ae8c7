/*
 * Checks ScreenCover, which tells how much of a box stays visible and how tall it is on screen.
 * Begin sets the camera and empties the occluder list, AddOccluder fills it, and Measure reads it,
 * so the calls must come in that order.
 */
using System.Numerics;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Tests;

/// <summary>The share of a box a camera shows past the boxes in front of it.</summary>
public class ScreenCoverTests
{
    // A camera at the origin looking along +z, 60 degrees high, on a 16:9 screen.
    private static readonly Matrix4x4 View = Matrix4x4.Identity;
    private static readonly Matrix4x4 Projection = Camera.Perspective(60f, 16f / 9f, 0.3f, 200f);

    /// <summary>
    /// Takes the centre first and then the full size, so a box at z 20 with depth 1 has its front
    /// face at 19.5.
    /// </summary>
    private static Bounds Box(float x, float y, float z, float w, float h, float d) => new(new Vector3(x, y, z), new Vector3(w, h, d));

    /// <summary>
    /// Sizes are compared as seen from the camera: a box 1 wide at z 10 hides about 2 at z 20. The
    /// screen's right edge at z 20 lies near x 20.5 (20 · tan 30° · 16/9), which cuts the box
    /// centred there in half. The occluder through the near plane spans z -0.3 to 0.7, and its part
    /// beyond 0.3 must still count.
    /// </summary>
    public static TheoryData<string, Bounds, Bounds[], float, float> Cases => new()
    {
        // what, target, occluders, lowest and highest share shown
        { "nothing in front", Box(0, 0, 20, 2, 2, 1), Array.Empty<Bounds>(), 1f, 1f },
        { "a bigger box in front", Box(0, 0, 20, 2, 2, 1), new[] { Box(0, 0, 10, 2, 2, 1) }, 0f, 0f },
        { "a box in front of its left half", Box(0, 0, 20, 2, 2, 1), new[] { Box(-0.5f, 0, 10, 1, 2, 0.2f) }, 0.45f, 0.55f },
        { "a box behind it hides nothing", Box(0, 0, 20, 2, 2, 1), new[] { Box(0, 0, 40, 8, 8, 1) }, 1f, 1f },
        { "two boxes in front, a quarter each", Box(0, 0, 20, 2, 2, 1), new[] { Box(-0.75f, 0, 19, 0.5f, 2, 0.2f), Box(0.75f, 0, 18.8f, 0.5f, 2, 0.2f) }, 0.4f, 0.6f },
        { "half beyond the right edge of the screen", Box(20.5f, 0, 20, 2, 2, 1), Array.Empty<Bounds>(), 0.45f, 0.55f },
        { "above the screen", Box(0, 40, 20, 2, 2, 1), Array.Empty<Bounds>(), 0f, 0f },
        { "behind the camera", Box(0, 0, -10, 2, 2, 1), Array.Empty<Bounds>(), 0f, 0f },
        { "an occluder through the near plane", Box(0, 0, 20, 2, 2, 1), new[] { Box(0, 0, 0.2f, 0.4f, 0.4f, 1f) }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Measures_the_share_left_uncovered(string what, Bounds target, Bounds[] occluders, float lowest, float highest)
    {
        var cover = new ScreenCover();
        cover.Begin(View, Projection, 0.3f);
        foreach (var o in occluders) cover.AddOccluder(o);
        var share = cover.Measure(target, 720);
        // The small margin absorbs rounding in the cases that expect exactly 0 or 1.
        Assert.True(share.Uncovered >= lowest - 1e-4f && share.Uncovered <= highest + 1e-4f, $"{what}: {share.Uncovered}");
    }

    [Fact]
    public void Gives_the_height_on_screen_in_pixels()
    {
        var cover = new ScreenCover();
        cover.Begin(View, Projection, 0.3f);
        // 2 m high, 20 m away: 2 / (2 · 20 · tan 30°) of the screen's height.
        float expected = 2f / (2f * 19.5f * MathF.Tan(MathF.PI / 6f)) * 720f;
        // The nearest face counts, at 20 - 0.5 = 19.5, which gives about 64 pixels.
        Assert.Equal(expected, cover.Measure(Box(0, 0, 20, 2, 2, 1), 720).HeightPixels, 1);
    }

    [Fact]
    public void A_thing_of_several_parts_shows_the_share_of_its_parts_weighed_by_their_size()
    {
        var cover = new ScreenCover();
        cover.Begin(View, Projection, 0.3f);
        // A board three times the size of a post beside it; the post is hidden.
        var board = Box(0, 0, 20, 3, 1, 0.2f);
        var post = Box(2, 0, 20, 1, 1, 0.2f);
        cover.AddOccluder(Box(2, 0, 19, 1.3f, 1.3f, 0.2f));
        var share = cover.Measure(new[] { board, post }, 720);
        // The board has area 3 and the post 1, so hiding the post leaves 3 / (3 + 1) = 0.75. A
        // plain average of the parts would give 0.5.
        Assert.Equal(0.75f, share.Uncovered, 2);
        // Both parts are equally high at the same depth, so the whole is as tall as the board, not
        // the sum of the two.
        Assert.Equal(cover.Measure(board, 720).HeightPixels, share.HeightPixels, 2);
    }

    [Fact]
    public void A_new_view_forgets_the_occluders_of_the_last()
    {
        var cover = new ScreenCover();
        cover.Begin(View, Projection, 0.3f);
        for (int i = 0; i < 100; i++) cover.AddOccluder(Box(0, 0, 10, 2, 2, 1));
        Assert.Equal(100, cover.OccluderCount);
        cover.Begin(View, Projection, 0.3f);
        // One such occluder hides this box entirely, so a full share proves that none was carried
        // over.
        Assert.Equal(1f, cover.Measure(Box(0, 0, 20, 2, 2, 1), 720).Uncovered);
    }
}
