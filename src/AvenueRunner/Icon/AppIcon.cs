using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Icon;

/// <summary>
/// The game's emblem: painted from its recipe in the content folder (the texture asset <see cref="AssetId"/> in
/// <see cref="FileName"/>), then scaled down to each size desktops ask for. The window's icon and the packages'
/// icon files all come from here, so they are one picture.
/// </summary>
public static class AppIcon
{
    public const string FileName = "04-icon.json";
    public const string AssetId = "appIcon";

    /// <summary>The sizes made, smallest first: the usual window, taskbar and launcher sizes.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The emblem at every one of <see cref="Sizes"/>, smallest first. Throws <see cref="ContentException"/>
    /// when the recipe is missing or wrong. With <paramref name="cache"/>, the picture is read from it when it was
    /// painted before.</summary>
    public static IReadOnlyList<Texture> Paint(string contentFolder, GeneratedAssetCache? cache = null)
    {
        string path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, 1, "(file)", "the icon's recipe is missing");
        var master = PaintRecipe(File.ReadAllBytes(path), cache);
        var images = new List<Texture>(Sizes.Count);
        foreach (int size in Sizes) images.Add(Scale(master, size));
        return images;
    }

    /// <summary>The recipe's own picture, at the size it is written for.</summary>
    internal static Texture PaintRecipe(byte[] recipe, GeneratedAssetCache? cache = null)
    {
        // The recipe file alone, made with the game's recipe kinds as the game's content is.
        var snapshot = ContentSnapshot.Make([(FileName, recipe)], GameSetup.Recipes, parallel: false, cache);
        if (!snapshot.IsAsset(AssetId)) throw new ContentException(FileName, 1, "assets", $"no asset \"{AssetId}\" (the icon)");
        if (snapshot.GetAsset(AssetId) is not Texture master) throw new ContentException(FileName, 1, AssetId, "the icon must be a texture");
        if (master.width != master.height || master.width < Sizes[^1])
            throw new ContentException(FileName, 1, AssetId, $"the icon must be square and at least {Sizes[^1]} pixels wide");
        return master;
    }

    /// <summary>
    /// <paramref name="source"/> scaled to <paramref name="size"/> × <paramref name="size"/> by averaging the area
    /// each new pixel covers. Colours are weighted by their alpha, so transparent pixels (black or not) never darken
    /// an edge.
    /// </summary>
    public static Texture Scale(Texture source, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var result = new Texture($"{source.name}-{size}", size, size);
        double sx = (double)source.width / size, sy = (double)source.height / size;
        var src = source.rgba;
        var dst = result.EditPixels();
        for (int y = 0; y < size; y++)
        {
            double y0 = y * sy, y1 = y0 + sy;
            for (int x = 0; x < size; x++)
            {
                double x0 = x * sx, x1 = x0 + sx;
                double r = 0, g = 0, b = 0, a = 0;
                for (int py = (int)y0; py < Math.Min(source.height, (int)Math.Ceiling(y1)); py++)
                {
                    double wy = Math.Min(y1, py + 1) - Math.Max(y0, py);
                    for (int px = (int)x0; px < Math.Min(source.width, (int)Math.Ceiling(x1)); px++)
                    {
                        double w = wy * (Math.Min(x1, px + 1) - Math.Max(x0, px));
                        int i = (py * source.width + px) * 4;
                        double wa = w * src[i + 3];
                        r += wa * src[i]; g += wa * src[i + 1]; b += wa * src[i + 2]; a += wa;
                    }
                }
                int o = (y * size + x) * 4;
                if (a > 0)
                {
                    dst[o] = ToByte(r / a); dst[o + 1] = ToByte(g / a); dst[o + 2] = ToByte(b / a);
                    dst[o + 3] = ToByte(a / (sx * sy));
                }
            }
        }
        return result;
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);
}
