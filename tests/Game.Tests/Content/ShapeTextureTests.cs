/*
 * Checks the shapes texture recipe by painting small pictures and reading their pixels. The probe
 * tests send shapes as JSON through the content loader and compare one pixel with an expected
 * colour; the error test takes the same path and expects the load to fail. The shortcut test calls
 * ShapeTexture directly, because it has to switch the fast painting on and off and compare the two
 * pictures. The block font is checked on its own, cell by cell.
 */
using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The shapes texture recipe the interface's icons, panels and captions are painted with.</summary>
public sealed class ShapeTextureTests
{
    /// <summary>
    /// The text goes between the brackets of the shapes array unchanged, so a caller may pass
    /// several objects separated by commas. A bad shape surfaces from here as an exception, which
    /// the error test relies on.
    /// </summary>
    private static Texture Paint(string shapes, int width = 32, int height = 32)
    {
        string json = $$"""
            { "assets": [ { "id": "t", "kind": "texture", "generator": "shapes", "width": {{width}}, "height": {{height}},
                            "shapes": [ {{shapes}} ] } ] }
            """;
        return (Texture)ContentSnapshot.Make([("shapes.json", Encoding.UTF8.GetBytes(json))], GameSetup.Recipes).GetAsset("t");
    }

    private static void Near(Color expected, Color actual, string what)
    {
        // About 5 steps of 255, enough to absorb rounding: half-clear blue over red leaves red at
        // 1 - 128/255 = 0.498, while the expected 80 reads as 0.502.
        const float tolerance = 0.02f;
        Assert.True(MathF.Abs(expected.r - actual.r) < tolerance && MathF.Abs(expected.g - actual.g) < tolerance
                    && MathF.Abs(expected.b - actual.b) < tolerance && MathF.Abs(expected.a - actual.a) < tolerance,
            $"{what}: expected {expected}, found {actual}");
    }


    /// <summary>
    /// Many probes come in pairs, one pixel painted and one clear, so a shape that fills too much
    /// fails like one that fills too little. Gradients are taken at pixel middles: the top row of
    /// 32 is 0.5/32 = 0.016 of the way down, hence 04 (4/255) of blue. Rows count downwards, so
    /// angles 0 to 180 cover the lower half; both arc probes lie equally far from the centre and
    /// only the angle separates them.
    /// </summary>
    public static readonly TheoryData<string, string, int, int, string> Probes = new()
    {
        // shape list, what the probe is, x, y, expected colour (#rrggbbaa)
        { """{ "rect": [0, 0, 32, 32], "radius": 10, "color": "#ff0000" }""", "rounded rect inside", 16, 16, "#ff0000ff" },
        { """{ "rect": [0, 0, 32, 32], "radius": 10, "color": "#ff0000" }""", "outside its rounded corner", 0, 0, "#00000000" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000" }""", "square corner", 0, 0, "#ff0000ff" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000", "color2": "#0000ff" }""", "gradient top", 16, 0, "#fc0004ff" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000", "color2": "#0000ff" }""", "gradient bottom", 16, 31, "#0400fcff" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000", "border": "#0000ff", "borderWidth": 4 }""", "border", 1, 16, "#0000ffff" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000", "border": "#0000ff", "borderWidth": 4 }""", "inside the border", 8, 16, "#ff0000ff" },
        { """{ "circle": [16, 16, 12], "color": "#ff0000" }""", "disc centre", 16, 16, "#ff0000ff" },
        { """{ "circle": [16, 16, 12], "color": "#ff0000" }""", "outside the disc", 2, 2, "#00000000" },
        { """{ "ring": [16, 16, 10, 4], "color": "#ff0000" }""", "on the ring", 26, 16, "#ff0000ff" },
        { """{ "ring": [16, 16, 10, 4], "color": "#ff0000" }""", "the ring's hole", 16, 16, "#00000000" },
        { """{ "ring": [16, 16, 10, 4], "angles": [0, 180], "color": "#ff0000" }""", "arc's lower half", 16, 26, "#ff0000ff" },
        { """{ "ring": [16, 16, 10, 4], "angles": [0, 180], "color": "#ff0000" }""", "arc's missing upper half", 16, 5, "#00000000" },
        { """{ "line": [4, 16, 28, 16], "width": 6, "color": "#ff0000" }""", "on the line", 16, 16, "#ff0000ff" },
        { """{ "line": [4, 16, 28, 16], "width": 6, "color": "#ff0000" }""", "beside the line", 16, 24, "#00000000" },
        { """{ "polygon": [[0, 0], [32, 0], [0, 32]], "color": "#ff0000" }""", "inside the triangle", 6, 6, "#ff0000ff" },
        { """{ "polygon": [[0, 0], [32, 0], [0, 32]], "color": "#ff0000" }""", "outside the triangle", 26, 26, "#00000000" },
        // "I" at 7 px a cell row: its stem is column 2, so the middle of the glyph is lit and column 0 of row 3 is not.
        { """{ "text": "I", "center": [16, 16], "height": 28, "color": "#ff0000" }""", "the stem of I", 16, 16, "#ff0000ff" },
        { """{ "text": "I", "center": [16, 16], "height": 28, "color": "#ff0000" }""", "beside the stem of I", 8, 16, "#00000000" },
        { """{ "rect": [0, 0, 32, 32], "color": "#ff0000" }, { "circle": [16, 16, 8], "color": "#0000ff80" }""", "half-clear blue over red", 16, 16, "#800080ff" },
    };

    /// <summary>
    /// All four channels are compared for clear pixels too, so outside a shape the colour must be
    /// black as well as transparent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Probes))]
    public void Shapes_paint_where_they_cover_in_their_colours_and_later_ones_over_earlier(string shapes, string what, int x, int y, string expected)
    {
        var tex = Paint(shapes);
        var want = ContentValues.ParseColor(JsonTree.Parse("c", Encoding.UTF8.GetBytes($"\"{expected}\"")), "c");
        Near(want, tex.GetPixel(x, y), what);
    }

    /// <summary>
    /// Each row breaks one rule. Field and problem are matched as parts of the full text, so the
    /// wording around them may change without breaking the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "text": "A~", "center": [16, 16], "height": 14 }""", "shapes[0].text", "no '~'")]
    [InlineData("""{ "polygon": [[0, 0], [4, 4]] }""", "shapes[0].polygon", "needs 3 to")]
    [InlineData("""{ "color": "#ffffff" }""", "shapes[0]", "needs one of")]
    [InlineData("""{ "rect": [0, 0, 4] }""", "shapes[0].rect", "4 numbers")]
    public void A_bad_shape_is_a_content_error_naming_its_field(string shape, string field, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Paint(shape));
        Assert.Contains(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
        Assert.Equal("shapes.json", ex.File);
    }

    [Fact]
    public void Every_letter_digit_and_sign_of_the_block_font_has_a_glyph_that_lights_something()
    {
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!?.,:-+'x")
        {
            Assert.True(PixelFont.Has(c), $"'{c}' has no glyph");
            bool any = false;
            for (int r = 0; r < PixelFont.Rows; r++)
                for (int col = 0; col < PixelFont.Columns; col++)
                    any |= PixelFont.Lit(c, col, r);
            // A glyph can exist and still have all its cells dark, so at least one lit cell is
            // required.
            Assert.True(any, $"'{c}' lights nothing");
        }
        Assert.True(PixelFont.Has('b'), "lower-case letters are drawn as capitals");
        // The error test above uses this character as its missing glyph, so giving it one means
        // choosing another there.
        Assert.False(PixelFont.Has('~'));
    }

    /// <summary>
    /// Coordinates are for the 64 by 48 picture of the test below. Radius 40 is more than half of a
    /// 48 by 30 rect, and the circle at x 60.4 with radius 18 reaches 78.4, past the right edge.
    /// Fractional positions put edges inside pixels.
    /// </summary>
    public static readonly TheoryData<string> Layers = new()
    {
        // Shapes whose insides are painted by shortcuts: square and round corners, borders thin and wider than the
        // shape, gradients, clear colours over others, shapes over the picture's edge, tiny ones, bold and thin text.
        """{ "rect": [0, 0, 64, 48], "color": "#336699" }""",
        """{ "rect": [5.5, 4.25, 40.5, 30.75], "color": "#336699" }, { "rect": [20.2, 10.6, 30, 30], "color": "#ff000080" }""",
        """{ "rect": [3.3, 2.7, 50, 40], "radius": 10, "color": "#ff0000", "color2": "#00ff00", "border": "#0000ff", "borderWidth": 3 }""",
        """{ "rect": [0, 0, 64, 48], "color": "#102030" }, { "rect": [8, 4, 48, 30], "radius": 40, "color": "#ffffff55" }""",
        """{ "rect": [-10, -5, 50, 70], "radius": 6, "color": "#ffcc00", "border": "#000000", "borderWidth": 1.5 }""",
        """{ "rect": [30, 20, 3, 3], "color": "#ffffff" }, { "rect": [10, 10, 30, 30], "color": "#00ff00", "border": "#ff0000", "borderWidth": 12 }""",
        """{ "circle": [32, 24, 20], "color": "#ff00ff", "color2": "#00ffff", "border": "#202020", "borderWidth": 2.5 }""",
        """{ "rect": [0, 0, 64, 48], "color": "#445566" }, { "circle": [60.4, 10.2, 18], "color": "#ffffff80" }, { "circle": [8, 40, 1.5], "color": "#000000" }""",
        """{ "circle": [32, 24, 6], "color": "#ff0000", "border": "#00ff00", "borderWidth": 5 }""",
        """{ "text": "AVENUE 42", "center": [32, 24], "height": 21, "color": "#ffe680", "color2": "#f2a900", "bold": 0.3 }""",
        """{ "rect": [0, 0, 64, 48], "color": "#000000" }, { "text": "RUN", "center": [31.6, 20.3], "height": 35, "color": "#ffffffc0" }""",
    };

    /// <summary>
    /// The picture painted without shortcuts is the reference, and the two must match value for
    /// value with no tolerance, so a shortcut that rounds differently at an edge or a gradient row
    /// is caught. A new shortcut needs a row in Layers that reaches it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void The_shortcuts_inside_shapes_paint_exactly_what_painting_every_pixel_does(string shapes)
    {
        // Both paintings read the same parsed tree, each through its own RecipeReader, so they
        // differ only in the shortcuts flag.
        var def = JsonTree.Parse("shapes.json", Encoding.UTF8.GetBytes($$"""{ "shapes": [ {{shapes}} ] }"""));
        Texture Painted(bool shortcuts) => ShapeTexture.Make("t", 64, 48, new RecipeReader(def, "texture", "a shapes texture"), shortcuts);

        Assert.Equal(Painted(shortcuts: false).rgba.ToArray(), Painted(shortcuts: true).rgba.ToArray());
    }
}
