using AvenueRunner.Platform.Tests;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>What a picture of the game must show, measured on its pixels.</summary>
public static class ShotCheck
{
    /// <summary>Distinct colours (5 bits a channel) and the spread of brightness: a blank or flat frame has few and little.</summary>
    public static (int Colours, double BrightnessSpread) Variety(WindowPng png, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = png.Width;
        if (y1 < 0) y1 = png.Height;
        var seen = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                var (r, g, b) = png[x, y];
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                double l = Luma(r, g, b);
                sum += l; sumSq += l * l; n++;
            }
        double mean = n > 0 ? sum / n : 0;
        return (seen.Count, n > 0 ? Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)) : 0);
    }

    /// <summary>
    /// Pixels on the bright side of a sharp edge (bright next to at least 90 levels darker, across or down): lettering
    /// draws many of them close together, a 3D street few.
    /// </summary>
    public static int TextEdges(WindowPng png, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width - 1, x1); x++)
            {
                double l = Luma(png[x, y]);
                if (l < 180) continue;
                if (l - Luma(png[x + 1, y]) >= 90 || l - Luma(png[x, y + 1]) >= 90) count++;
            }
        return count;
    }

    private static double Luma((int R, int G, int B) c) => Luma(c.R, c.G, c.B);

    private static double Luma(int r, int g, int b) => 0.299 * r + 0.587 * g + 0.114 * b;
}
