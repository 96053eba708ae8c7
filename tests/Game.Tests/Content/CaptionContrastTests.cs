using System.Globalization;
using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using Xunit.Abstractions;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Every caption painted on a face (the buttons' words, the badges) stands out from that face by at least 4.5 : 1,
/// measured the way a reader meets it: the label alone and the face alone are painted by the real shapes painter
/// from the real recipe, and every pixel the label covers is compared with the face pixel under it. The dim
/// copy of a caption painted a few pixels lower (its shadow) belongs to the label, not the face, so it earns
/// nothing here.
/// </summary>
public sealed class CaptionContrastTests
{
    /// <summary>The least contrast a caption may have anywhere on its face.</summary>
    public const double MinContrast = 4.5;

    private readonly ITestOutputHelper _out;

    public CaptionContrastTests(ITestOutputHelper output) { _out = output; }

    /// <summary>One caption: the texture it is painted in, its word and how it measures.</summary>
    public sealed record Caption(string Asset, string Text, double Least, double Mean, int Pixels, bool OnFace);

    /// <summary>Relative luminance of an sRGB colour (channels 0..1).</summary>
    public static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#767676", 4.54)]
    [InlineData("#22A957", "#FFFFFF", 3.05)]
    public void The_ratio_is_the_usual_relative_luminance_one(string a, string b, double expected)
    {
        Assert.Equal(expected, Ratio(Parse(a), Parse(b)), 2);
    }

    private static Color Parse(string hex) =>
        ContentValues.ParseColor(JsonTree.Parse("c", Encoding.UTF8.GetBytes($"\"{hex}\"")), "c");

    private static Texture Paint(int width, int height, IEnumerable<JsonTree> shapes)
    {
        string json = "{\"assets\":[{\"id\":\"t\",\"kind\":\"texture\",\"generator\":\"shapes\",\"width\":"
            + width.ToString(CultureInfo.InvariantCulture) + ",\"height\":" + height.ToString(CultureInfo.InvariantCulture)
            + ",\"shapes\":[" + string.Join(",", shapes.Select(s => s.Canonical())) + "]}]}";
        return (Texture)ContentSnapshot.Make([("caption.json", Encoding.UTF8.GetBytes(json))], GameSetup.Recipes).GetAsset("t");
    }

    /// <summary>Measures the top caption of a shapes recipe: the last text shape; the other texts with the same
    /// words are its shadow copies.</summary>
    public static Caption Measure(string asset, int width, int height, IReadOnlyList<JsonTree> shapes)
    {
        int top = -1;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i]["text"] != null) top = i;
        string words = shapes[top]["text"]!.Text!;
        var face = Paint(width, height, shapes.Where(s => s["text"]?.Text != words));
        var label = Paint(width, height, [shapes[top]]);
        double least = double.MaxValue, sum = 0;
        int pixels = 0;
        bool onFace = true;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var l = label.GetPixel(x, y);
                if (l.a < 0.5f) continue;
                var f = face.GetPixel(x, y);
                if (f.a < 0.99f) { onFace = false; continue; }
                double r = Ratio(l, f);
                least = Math.Min(least, r);
                sum += r;
                pixels++;
            }
        return new Caption(asset, words, pixels > 0 ? least : 0, pixels > 0 ? sum / pixels : 0, pixels, onFace && pixels > 0);
    }

    /// <summary>Every shapes texture of the real content that paints a caption, measured.</summary>
    public static List<Caption> RealCaptions()
    {
        var found = new List<Caption>();
        foreach (var file in RealGame.Snapshot.Files)
        {
            if (file.Root["assets"] is not { } assets) continue;
            foreach (var a in assets.Items)
            {
                if (a["generator"]?.Text != "shapes" || a["shapes"] is not { } list) continue;
                if (!list.Items.Any(s => s["text"] != null)) continue;
                int w = (int)a["width"]!.Number, h = (int)a["height"]!.Number;
                found.Add(Measure(a["id"]!.Text!, w, h, list.Items));
            }
        }
        return found;
    }

    [Fact]
    public void Every_caption_on_a_face_reads_at_least_four_and_a_half_to_one_at_its_worst_pixel()
    {
        var captions = RealCaptions();
        foreach (var c in captions)
            _out.WriteLine($"{c.Asset,-22} {c.Text,-10} least {c.Least:F2}  mean {c.Mean:F2}  ({c.Pixels} px){(c.OnFace ? "" : "  over the scene")}");
        // Only the logo is painted straight over the street; every other caption has a face of its own.
        Assert.Equal(["uiLogo"], captions.Where(c => !c.OnFace).Select(c => c.Asset).Distinct());
        var weak = captions.Where(c => c.OnFace && c.Least < MinContrast).Select(c => $"{c.Asset} \"{c.Text}\" {c.Least:F2}").ToList();
        Assert.True(weak.Count == 0, "captions below 4.5 : 1: " + string.Join(", ", weak));
        Assert.Contains(captions, c => c.Text == "PLAY");
    }

    /// <summary>The price the shop writes on its buy button, in the button's share it stands in (the middle 40 % of its
    /// height, where the digits' capitals stand at the size it is written in), against that part of the face, whether
    /// the balance covers it or not.</summary>
    [Fact]
    public void The_price_written_on_the_buy_button_reads_at_least_four_and_a_half_to_one_on_both_of_its_faces()
    {
        using var game = new RealGame();
        var shop = game.Engine.FindComponent<Frontend.ShopCharacter>()!;
        var text = shop.guiLabelPrice.fontColor;
        var area = shop.priceOnButton;
        foreach (var face in new[] { shop.btnBuy.normal, shop.btnBuy.disabled! })
        {
            double least = double.MaxValue;
            int x0 = (int)(area.x * face.width), x1 = (int)((area.x + area.width) * face.width);
            for (int y = face.height * 3 / 10; y < face.height * 7 / 10; y++)
                for (int x = x0; x < x1; x++)
                    least = Math.Min(least, Ratio(text, face.GetPixel(x, y)));
            _out.WriteLine($"{face.name}: the price reads {least:F2} at its worst");
            Assert.True(least >= MinContrast, $"{face.name}: the price reads {least:F2}");
        }
    }

    [Fact]
    public void A_white_caption_on_a_light_face_is_caught_and_a_dark_face_passes()
    {
        JsonTree Shape(string json) => JsonTree.Parse("s", Encoding.UTF8.GetBytes(json));
        var light = Measure("light", 120, 40, [
            Shape("""{ "rect": [0, 0, 120, 40], "color": "#4FE08C" }"""),
            Shape("""{ "text": "GO", "center": [60, 23], "height": 21, "color": "#00000059" }"""),
            Shape("""{ "text": "GO", "center": [60, 20], "height": 21, "color": "#FFFFFF" }"""),
        ]);
        Assert.True(light.OnFace);
        Assert.InRange(light.Least, 1.0, 2.0);
        var dark = Measure("dark", 120, 40, [
            Shape("""{ "rect": [0, 0, 120, 40], "color": "#0E5A2B" }"""),
            Shape("""{ "text": "GO", "center": [60, 20], "height": 21, "color": "#FFFFFF" }"""),
        ]);
        Assert.True(dark.Least >= MinContrast, $"{dark.Least:F2}");
        // A gloss band across the word lightens the face under part of it, and the worst pixel shows it.
        var glossed = Measure("glossed", 120, 40, [
            Shape("""{ "rect": [0, 0, 120, 40], "color": "#0E5A2B" }"""),
            Shape("""{ "rect": [0, 0, 120, 20], "color": "#FFFFFF80" }"""),
            Shape("""{ "text": "GO", "center": [60, 20], "height": 21, "color": "#FFFFFF" }"""),
        ]);
        Assert.True(glossed.Least < dark.Least - 1.0, $"{glossed.Least:F2} against {dark.Least:F2}");
    }
}
