using EngineRect = AvenueRunner.Platform.Mathx.Rect;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Which interface fills are laid down by a clear held to their pixels instead of a quad. Under the software
/// rasteriser a quad is shaded and blended pixel by pixel, while a clear is a plain fill of memory: the
/// advertisement banner alone is a tenth of a 1280 × 720 frame. Only an opaque fill large enough to be worth the
/// batch flush it needs qualifies, and it covers exactly the pixels the quad would (those whose centre is inside).
/// </summary>
internal static class OpaqueFill
{
    /// <summary>Below this many pixels a fill stays a quad in the running batch.</summary>
    public const int MinPixels = 16_384;

    /// <summary>The pixels to clear, within <paramref name="clip"/> (in pixels, left-top origin); false when the
    /// fill is to be drawn as a quad.</summary>
    public static bool Pixels(EngineRect r, byte alpha, (int X, int Y, int W, int H) clip, out (int X, int Y, int W, int H) box)
    {
        box = default;
        if (alpha != 255) return false;
        int x0 = Math.Max(clip.X, Edge(r.x)), x1 = Math.Min(clip.X + clip.W, Edge(r.x + r.width));
        int y0 = Math.Max(clip.Y, Edge(r.y)), y1 = Math.Min(clip.Y + clip.H, Edge(r.y + r.height));
        if (x1 <= x0 || y1 <= y0 || (long)(x1 - x0) * (y1 - y0) < MinPixels) return false;
        box = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    // The first pixel whose centre lies at or past the edge.
    private static int Edge(float v) => (int)MathF.Ceiling(v - 0.5f);
}
