/*
 * Checks when an interface fill may be done as a clear of whole pixels, and which pixels that
 * clear takes. Each case gives a rectangle, an alpha and a clip to OpaqueFill.Pixels and compares
 * its answer and the resulting box.
 */
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Raylib.Drawing;

namespace AvenueRunner.Platform.Tests;

/// <summary>The interface fills laid down by a clear: opaque, big enough, and exactly the pixels a quad covers.</summary>
public sealed class OpaqueFillTests
{
    private static readonly (int, int, int, int) Screen = (0, 0, 1280, 720);

    /// <summary>
    /// Boxes are x, y, width, height. Both edges are rounded and the size is their difference:
    /// 644.4 gives 644 and 644.4 + 75.2 = 719.6 gives 720, so the height is 76 and not 75. A side
    /// shorter than 128 does not rule a fill out, as the 75-pixel banner shows.
    /// </summary>
    public static TheoryData<string, Rect, byte, (int, int, int, int), bool, (int, int, int, int)> Cases => new()
    {
        { "the banner", new Rect(0, 645, 1280, 75), 255, Screen, true, (0, 645, 1280, 75) },
        { "edges past a pixel centre take that pixel", new Rect(10.6f, 644.4f, 1000f, 75.2f), 255, Screen, true, (11, 644, 1000, 76) },
        { "edges short of a pixel centre leave it", new Rect(10.4f, 644.6f, 1000.05f, 75f), 255, Screen, true, (10, 645, 1000, 75) },
        { "held to the screen", new Rect(-20, 600, 1400, 200), 255, Screen, true, (0, 600, 1280, 120) },
        { "held to the clip in force", new Rect(0, 0, 1280, 720), 255, (100, 50, 400, 300), true, (100, 50, 400, 300) },
        { "see-through stays a quad", new Rect(0, 645, 1280, 75), 254, Screen, false, default },
        { "a small fill stays in the batch", new Rect(100, 100, 127, 128), 255, Screen, false, default },
        { "just big enough", new Rect(100, 100, 128, 128), 255, Screen, true, (100, 100, 128, 128) },
        { "nothing left inside the clip", new Rect(0, 645, 1280, 75), 255, (0, 0, 1280, 600), false, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_opaque_large_fills_are_cleared_on_the_pixels_a_quad_would_cover(
        string _, Rect rect, byte alpha, (int, int, int, int) clip, bool cleared, (int, int, int, int) box)
    {
        Assert.Equal(cleared, OpaqueFill.Pixels(rect, alpha, clip, out var got));
        // The box has a meaning only when the fill is accepted, so a refused case does not check
        // it.
        if (cleared) Assert.Equal(box, got);
    }
}
