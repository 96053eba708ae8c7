/*
 * Feeds small JSON recipes to the content loader and checks that a faulty one throws a
 * ContentException with the right file, line, field and message, while recipes exactly at their
 * limits load. The tests share Make, which wraps one recipe in an in-memory "r.json" and asks for
 * asset "a". A recipe therefore has to carry the id "a" and stay on a single line, or the lookup
 * or the expected line number 2 no longer fits. The faulty recipes are rows of a table run by one
 * theory; the painting budget and the accepted limits have tests of their own.
 */
using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>Mesh, texture and clip recipes: a misspelt key, a size or count out of its bounds, keys out of order
/// stop loading on the recipe's line instead of loading a default, or allocating and painting without end.</summary>
public sealed class RecipeCheckTests
{
    /// <summary>Makes the one asset "a", written on line 2 of its file.</summary>
    private static object Make(string asset) =>
        ContentSnapshot.Make([("r.json", Encoding.UTF8.GetBytes("{ \"assets\": [\n" + asset + "\n] }"))], GameSetup.Recipes).GetAsset("a");

    /// <summary>
    /// The field is compared whole and the message only in part, so a row may quote just the
    /// telling words. Indices count from zero: keys[2] is the third key, whose time 0.4 falls
    /// behind the 0.5 before it. Some values fail by arithmetic: a capsule 0.6 high is lower than 2
    /// × 0.5 = 1, 1e39 is past the largest float (about 3.4e38), and 3000000000 is past the largest
    /// int (2147483647).
    /// </summary>
    public static readonly TheoryData<string, string, string> BadRecipes = new()
    {
        // recipe, field, what the message says
        { """{ "id": "a", "kind": "mesh", "primitive": "sphere", "radus": 0.5 }""", "mesh.radus", "a sphere mesh has no \"radus\" (it takes id, kind, primitive, radius, slices, stacks)" },
        { """{ "id": "a", "kind": "mesh", "primitive": "box", "szie": [1, 1, 1] }""", "mesh.szie", "a box mesh has no \"szie\"" },
        { """{ "id": "a", "kind": "mesh", "primitive": "box", "radius": 1 }""", "mesh.radius", "a box mesh has no \"radius\"" },
        { """{ "id": "a", "kind": "mesh", "primitive": "cylinder", "slices": 1000000000 }""", "mesh.slices", "must be 3 to 64 slices; found 1000000000" },
        { """{ "id": "a", "kind": "mesh", "primitive": "sphere", "stacks": 1 }""", "mesh.stacks", "must be 2 to 32 stacks" },
        { """{ "id": "a", "kind": "mesh", "primitive": "box", "size": [1, -0.2, 1] }""", "mesh.size[1]", "must be above 0 and at most 1000 m; found -0.2" },
        { """{ "id": "a", "kind": "mesh", "primitive": "plane", "width": 0, "length": 32 }""", "mesh.width", "must be above 0" },
        { """{ "id": "a", "kind": "mesh", "primitive": "capsule", "radius": 0.5, "height": 0.6 }""", "mesh.height", "at least twice its radius" },
        { """{ "id": "a", "kind": "mesh", "primitive": "quad", "width": 1e39 }""", "mesh.width", "too large for a single-precision number" },
        { """{ "id": "a", "kind": "texture", "generator": "checker", "widht": 16 }""", "texture.widht", "a checker texture has no \"widht\"" },
        { """{ "id": "a", "kind": "texture", "generator": "solid", "width": 5000 }""", "texture.width", "must be 1 to 4096 pixels; found 5000" },
        { """{ "id": "a", "kind": "texture", "generator": "solid", "height": 0 }""", "texture.height", "must be 1 to 4096 pixels; found 0" },
        { """{ "id": "a", "kind": "texture", "generator": "stripes", "band": 0 }""", "texture.band", "must be 1 to 4096 pixels" },
        { """{ "id": "a", "kind": "texture", "generator": "facade", "floors": 100000 }""", "texture.floors", "must be 1 to 64 floors" },
        { """{ "id": "a", "kind": "texture", "generator": "facade", "litShare": 2 }""", "texture.litShare", "must be 0 to 1" },
        { """{ "id": "a", "kind": "texture", "generator": "noise", "seed": 3000000000 }""", "texture.seed", "too large for a whole number" },
        { """{ "id": "a", "kind": "texture", "generator": "shapes", "shapes": [ { "rect": [0, 0, 8, 8], "radus": 3 } ] }""", "texture.shapes[0].radus", "a rect shape has no \"radus\"" },
        { """{ "id": "a", "kind": "texture", "generator": "shapes", "shapes": [ { "rect": [0, 0, 8, -8] } ] }""", "texture.shapes[0].rect", "0 or more" },
        { """{ "id": "a", "kind": "texture", "generator": "shapes", "shapes": [ { "circle": [0, 0, 1e30] } ] }""", "texture.shapes[0].circle[2]", "must be within ±16384" },
        { """{ "id": "a", "kind": "texture", "generator": "shapes", "shapes": [ { "text": "GO", "center": [8, 8], "height": 0 } ] }""", "texture.shapes[0].height", "must be 1 to 16384 pixels" },
        { """{ "id": "a", "kind": "texture", "generator": "shapes", "shapes": [ { "line": [0, 0, 8, 8], "angles": [0, 90] } ] }""", "texture.shapes[0].angles", "a line shape has no \"angles\"" },
        { """{ "id": "a", "kind": "clip", "name": "Run", "length": 0, "curves": [] }""", "clip.length", "must be above 0 and at most 60 s" },
        { """{ "id": "a", "kind": "clip", "name": "Run", "length": 1, "curves": [ { "path": "", "property": "LocalPosition", "keys": [ [0, 0, 0, 0], [0.5, 0, 1, 0], [0.4, 0, 0, 0] ] } ] }""", "clip.curves[0].keys[2]", "from the key before it" },
        { """{ "id": "a", "kind": "clip", "name": "Run", "length": 1, "curves": [ { "path": "", "property": "LocalPosition", "keys": [ [0, 0, 0, 0], [1.5, 0, 1, 0] ] } ] }""", "clip.curves[0].keys[1]", "to the clip's length (1 s)" },
        { """{ "id": "a", "kind": "clip", "name": "Run", "length": 1, "curves": [ { "path": "", "property": "LocalPosition", "keys": [] } ] }""", "clip.curves[0].keys", "it must hold 1 to 4096 keys" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_stops_loading_on_its_line(string asset, string field, string problem)
    {
        // Making the snapshot and fetching the asset both run inside the lambda, so it doesn't
        // matter which of them throws. Assert.Throws wants this exact exception type; a bare JSON
        // or overflow exception fails the row.
        var ex = Assert.Throws<ContentException>(() => Make(asset));
        Assert.Equal(("r.json", 2, field), (ex.File, ex.Line, ex.Field));
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// One rectangle covers 4096 × 4096 = 16,777,216 pixels, four cover 67,108,864 and five
    /// 83,886,080. The test holds while the budget lies from the four-rectangle sum up to just
    /// below the five-rectangle sum; outside that range the expected index has to change too.
    /// </summary>
    [Fact]
    public void Shapes_that_would_paint_for_minutes_stop_at_the_painting_budget()
    {
        // A full 4096 x 4096 rectangle is 16 million pixels; the fifth of them passes the budget.
        var shapes = string.Join(", ", Enumerable.Repeat("""{ "rect": [0, 0, 4096, 4096] }""", 6));
        // With two dollar signs, single braces are plain JSON and the doubled ones insert the
        // shapes. Width and height stay within the 4096 limit, so the size check can't be what
        // stops this recipe.
        var ex = Assert.Throws<ContentException>(() => Make($$"""{ "id": "a", "kind": "texture", "generator": "shapes", "width": 4096, "height": 4096, "shapes": [ {{shapes}} ] }"""));
        // Index 4 is the fifth of six shapes, so the error must name the shape that crosses the
        // budget and not the last in the list.
        Assert.Equal("texture.shapes[4]", ex.Field);
        Assert.Contains($"at most {ShapeTexture.MaxPaintedPixels}", ex.Problem);
    }

    /// <summary>
    /// The counterpart of the table: values lying on a limit are accepted, which catches a
    /// comparison that is off by one.
    /// </summary>
    [Fact]
    public void Recipes_at_their_bounds_load()
    {
        Assert.NotNull(Make("""{ "id": "a", "kind": "mesh", "primitive": "sphere", "radius": 1000, "slices": 64, "stacks": 32 }"""));
        // Height 1 is exactly twice the radius 0.5, and 3 is the fewest slices allowed.
        Assert.NotNull(Make("""{ "id": "a", "kind": "mesh", "primitive": "capsule", "radius": 0.5, "height": 1, "slices": 3 }"""));
        // 64 floors share a single row of pixels, so the generator has to cope with floors far
        // thinner than one pixel.
        Assert.NotNull(Make("""{ "id": "a", "kind": "texture", "generator": "facade", "width": 4096, "height": 1, "floors": 64, "columns": 1, "litShare": 1 }"""));
    }
}
