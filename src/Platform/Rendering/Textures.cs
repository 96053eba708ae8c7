using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Rendering;

/// <summary>Textures drawn in code: solid, gradients, checks, stripes, rounded rectangles, circles, noise.</summary>
public static class Textures
{
    public static Texture Solid(string name, int width, int height, Color color)
    {
        var t = new Texture(name, width, height);
        Fill(t, (_, _) => color);
        return t;
    }

    /// <summary>From <paramref name="top"/> at row 0 to <paramref name="bottom"/> at the last row (or left to right).</summary>
    public static Texture Gradient(string name, int width, int height, Color top, Color bottom, bool horizontal = false)
    {
        var t = new Texture(name, width, height);
        float spanX = Math.Max(1, width - 1), spanY = Math.Max(1, height - 1);
        Fill(t, (x, y) => Color.Lerp(top, bottom, horizontal ? x / spanX : y / spanY));
        return t;
    }

    public static Texture Checker(string name, int width, int height, int cell, Color a, Color b)
    {
        if (cell <= 0) throw new ArgumentOutOfRangeException(nameof(cell));
        var t = new Texture(name, width, height);
        Fill(t, (x, y) => ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Bands of <paramref name="a"/> and <paramref name="b"/>, each <paramref name="band"/> pixels wide.</summary>
    public static Texture Stripes(string name, int width, int height, int band, Color a, Color b, bool vertical = false)
    {
        if (band <= 0) throw new ArgumentOutOfRangeException(nameof(band));
        var t = new Texture(name, width, height);
        Fill(t, (x, y) => ((vertical ? x : y) / band & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>A filled rounded rectangle covering the texture, with an optional border; outside the corners is clear.</summary>
    public static Texture RoundedRect(string name, int width, int height, float radius, Color fill, Color border = default, float borderWidth = 0f)
    {
        var t = new Texture(name, width, height);
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        Fill(t, (x, y) =>
        {
            // Signed distance to the rounded outline, measured at the pixel centre.
            float px = x + 0.5f - width * 0.5f, py = y + 0.5f - height * 0.5f;
            float qx = MathF.Abs(px) - (width * 0.5f - radius), qy = MathF.Abs(py) - (height * 0.5f - radius);
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
            return Shade(d, fill, border, borderWidth);
        });
        return t;
    }

    /// <summary>A filled disc touching the texture's edges, with an optional ring; outside is clear.</summary>
    public static Texture Circle(string name, int size, Color fill, Color border = default, float borderWidth = 0f)
    {
        var t = new Texture(name, size, size);
        float r = size * 0.5f;
        Fill(t, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            return Shade(MathF.Sqrt(dx * dx + dy * dy) - r, fill, border, borderWidth);
        });
        return t;
    }

    /// <summary>Value noise between two colours, the same for the same seed.</summary>
    public static Texture Noise(string name, int width, int height, Color a, Color b, int seed = 1, int cell = 4)
    {
        if (cell <= 0) throw new ArgumentOutOfRangeException(nameof(cell));
        var t = new Texture(name, width, height);
        Fill(t, (x, y) =>
        {
            float fx = (float)x / cell, fy = (float)y / cell;
            int ix = (int)fx, iy = (int)fy;
            float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
            float top = Lerp(Hash(ix, iy, seed), Hash(ix + 1, iy, seed), tx);
            float bottom = Lerp(Hash(ix, iy + 1, seed), Hash(ix + 1, iy + 1, seed), tx);
            return Color.Lerp(a, b, Lerp(top, bottom, ty));
        });
        return t;
    }

    private static Color Shade(float d, Color fill, Color border, float borderWidth)
    {
        // d < 0 inside; one pixel of soft edge.
        float coverage = Math.Clamp(0.5f - d, 0f, 1f);
        var c = fill;
        if (borderWidth > 0f)
        {
            float inner = Math.Clamp(-d - borderWidth + 0.5f, 0f, 1f);
            c = Color.Lerp(border, fill, inner);
        }
        return c.WithAlpha(c.a * coverage);
    }

    private static void Fill(Texture t, Func<int, int, Color> f)
    {
        var px = t.EditPixels();
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var c = f(x, y);
                int i = (y * t.width + x) * 4;
                px[i] = Texture.ToByte(c.r); px[i + 1] = Texture.ToByte(c.g);
                px[i + 2] = Texture.ToByte(c.b); px[i + 3] = Texture.ToByte(c.a);
            }
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
