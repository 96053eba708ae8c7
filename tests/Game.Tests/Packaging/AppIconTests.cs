using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Icon;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests.Packaging;

/// <summary>The game's icon: painted from the content's recipe, scaled to every size, and still the emblem at 16 pixels.</summary>
public sealed class AppIconTests
{
    private static readonly Lazy<IReadOnlyList<Texture>> RealIcon = new(() => AppIcon.Paint(ContentFiles.Locate()));

    private static (double R, double G, double B, double A) Mean(Texture t)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < t.rgba.Length; i += 4)
        {
            double w = t.rgba[i + 3];
            r += t.rgba[i] * w; g += t.rgba[i + 1] * w; b += t.rgba[i + 2] * w; a += w;
        }
        int n = t.width * t.height;
        // Colour weighted by coverage (what the eye sees over any background), and the coverage.
        return (r / a, g / a, b / a, a / n);
    }

    [Fact]
    public void Scaling_weighs_colour_by_alpha_so_a_lone_pixel_keeps_its_colour_and_clear_ones_stay_clear()
    {
        // One opaque red pixel among clear black ones: a plain average would darken it to (64, 0, 0).
        var source = new Texture("dot", 4, 4);
        var px = source.EditPixels();
        px[0] = 255; px[3] = 255;

        var half = AppIcon.Scale(source, 2);

        Assert.Equal(new byte[] { 255, 0, 0, 64 }, half.rgba[..4].ToArray());
        Assert.All(half.rgba[4..].ToArray(), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(256)]
    [InlineData(128)]
    [InlineData(48)]
    [InlineData(24)]
    [InlineData(16)]
    public void Every_size_keeps_the_pictures_colour_and_coverage(int size)
    {
        var master = AppIcon.PaintRecipe(File.ReadAllBytes(Path.Combine(ContentFiles.Locate(), AppIcon.FileName)));
        var scaled = AppIcon.Scale(master, size);

        // Sizes that do not divide 256 split source pixels between new ones; none may be lost or counted twice.
        var (r0, g0, b0, a0) = Mean(master);
        var (r1, g1, b1, a1) = Mean(scaled);
        Assert.Equal(a0, a1, 0.6);
        Assert.Equal(r0, r1, 0.6);
        Assert.Equal(g0, g1, 0.6);
        Assert.Equal(b0, b1, 0.6);
    }

    [Fact]
    public void The_real_icon_is_a_rounded_tile_with_the_gold_coin_over_the_red_barrier_at_every_size()
    {
        var icons = RealIcon.Value;
        Assert.Equal(AppIcon.Sizes, icons.Select(i => i.width));
        foreach (var icon in icons)
        {
            int s = icon.width;
            string at = $"at {s} px";
            // Rounded corners are see-through; the middle is solid.
            Assert.True(icon.GetPixel(0, 0).a < 0.1f && icon.GetPixel(s - 1, s - 1).a < 0.1f, $"corners not clear {at}");
            Assert.Equal(1f, icon.GetPixel(s / 2, s / 2).a);
            // The coin sits in the top quarter, the barrier just below the middle.
            Assert.True(Any(icon, 0.20f, 0.32f, static c => c.r > 0.85f && c.g > 0.6f && c.b < 0.35f), $"no gold coin {at}");
            Assert.True(Any(icon, 0.56f, 0.64f, static c => c.r > 0.7f && c.g < 0.45f && c.b < 0.45f), $"no red barrier {at}");
        }
    }

    /// <summary>Whether a pixel in the middle third of the rows from <paramref name="top"/> to <paramref name="bottom"/>
    /// (fractions of the height) matches.</summary>
    private static bool Any(Texture t, float top, float bottom, Func<Platform.Mathx.Color, bool> match)
    {
        for (int y = (int)(top * t.height); y <= (int)(bottom * t.height); y++)
            for (int x = t.width / 3; x < t.width * 2 / 3; x++)
                if (match(t.GetPixel(x, y))) return true;
        return false;
    }

    public static TheoryData<string, string> BrokenRecipes => new()
    {
        { """{ "assets": [] }""", "no asset \"appIcon\"" },
        { """{ "assets": [ { "id": "appIcon", "kind": "material", "color": "#ffffff" } ] }""", "must be a texture" },
        { """{ "assets": [ { "id": "appIcon", "kind": "texture", "generator": "solid", "width": 256, "height": 128 } ] }""", "must be square" },
        { """{ "assets": [ { "id": "appIcon", "kind": "texture", "generator": "solid", "width": 64, "height": 64 } ] }""", "at least 256" },
        { """{ "assets": [ { "id": "appIcon", "kind": "texture", "generator": "shapes", "width": 256, "height": 256, "shapes": [ { "star": 1 } ] } ] }""", "shapes[0]" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void A_broken_recipe_stops_with_a_content_error_naming_the_file_and_the_fault(string recipe, string fault)
    {
        var ex = Assert.Throws<ContentException>(() => AppIcon.PaintRecipe(Encoding.UTF8.GetBytes(recipe)));
        Assert.Equal(AppIcon.FileName, ex.File);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void A_content_folder_without_the_recipe_is_a_content_error()
    {
        var dir = Directory.CreateTempSubdirectory("no-icon-");
        try
        {
            var ex = Assert.Throws<ContentException>(() => AppIcon.Paint(dir.FullName));
            Assert.Equal(AppIcon.FileName, ex.File);
        }
        finally
        {
            dir.Delete();
        }
    }
}
