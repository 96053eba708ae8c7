/*
 * Checks which screen rows SceneBand.Visible leaves to the 3D scene once advertisement strips
 * cover some of them. Each case gives an overlay on a 1280 by 720 screen and the expected top row,
 * included, and bottom row, excluded.
 */
using AvenueRunner.Platform.Ads;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Raylib.Drawing;

namespace AvenueRunner.Platform.Tests;

/// <summary>The rows the 3D scene is shaded in: all of them but those under an opaque advertisement strip.</summary>
public sealed class SceneBandTests
{
    private static readonly Color Opaque = new(0.12f, 0.18f, 0.31f);

    private static AdDrawItem Fill(float x, float y, float w, float h, Color? color = null) =>
        new(AdDrawKind.Fill, new Rect(x, y, w, h), color ?? Opaque);

    /// <summary>
    /// Equal numbers mean that no row is left, as with 720, 720. A strip starting at 644.5 covers
    /// only half of row 644, so the bottom stays at 645. Stacked strips join up in either order:
    /// 645 to 720 touches the edge, then 600 to 645 touches that strip.
    /// </summary>
    public static TheoryData<string, AdDrawItem[], int, int> Cases => new()
    {
        { "nothing over the scene", [], 0, 720 },
        { "banner at the bottom", [Fill(0, 645, 1280, 75)], 0, 645 },
        { "banner at the top", [Fill(0, 0, 1280, 75)], 75, 720 },
        { "banners at both edges", [Fill(0, 0, 1280, 50), Fill(0, 645, 1280, 75)], 50, 645 },
        { "a full-screen card hides it all", [Fill(0, 0, 1280, 720), Fill(128, 100, 1024, 520)], 720, 720 },
        { "strips stacked, the inner one listed first", [Fill(0, 600, 1280, 45), Fill(0, 645, 1280, 75)], 0, 600 },
        { "a partly covered edge row is still drawn", [Fill(0, 644.5f, 1280, 75.5f)], 0, 645 },
        { "a strip wider than the screen", [Fill(-10, 645, 1300, 80)], 0, 645 },
        { "see-through banner", [Fill(0, 645, 1280, 75, new Color(0.12f, 0.18f, 0.31f, 0.8f))], 0, 720 },
        { "banner short of the full width", [Fill(100, 645, 1080, 75)], 0, 720 },
        { "strip in the middle of the screen", [Fill(0, 300, 1280, 75)], 0, 720 },
        { "a picture is not a strip", [new AdDrawItem(AdDrawKind.Image, new Rect(0, 645, 1280, 75), Color.White)], 0, 720 },
        { "an empty strip", [Fill(0, 720, 1280, 0)], 0, 720 },
    };

    /// <summary>
    /// The first argument only names the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_whole_rows_under_an_opaque_full_width_strip_at_an_edge_are_left_out(string _, AdDrawItem[] overlay, int top, int bottom)
    {
        Assert.Equal((top, bottom), SceneBand.Visible(overlay, 1280, 720));
    }
}
