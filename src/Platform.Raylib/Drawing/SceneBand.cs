using AvenueRunner.Platform.Ads;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// The rows of the screen the 3D scene can show through: an opaque advertisement strip across the whole width
/// at the top or the bottom (the banner, or a full-screen card) hides everything under it, so the scene is
/// not shaded there. Under a software rasteriser each pixel shaded is the cost; the banner alone is a tenth
/// of a 1280 × 720 frame.
/// </summary>
internal static class SceneBand
{
    /// <summary>The first row shown and the row after the last one, counted from the top; equal when nothing of
    /// the scene shows.</summary>
    public static (int Top, int Bottom) Visible(IReadOnlyList<AdDrawItem> overlay, int width, int height)
    {
        int top = 0, bottom = height;
        // Strips may lie on each other (a second one just inside the first): look again while the band shrinks.
        bool shrunk = true;
        while (shrunk && top < bottom)
        {
            shrunk = false;
            for (int i = 0; i < overlay.Count; i++)
            {
                var it = overlay[i];
                if (it.kind != AdDrawKind.Fill || SceneRenderer.ToRl(it.color).A != 255) continue;
                var r = it.rect;
                if (r.x > 0f || r.x + r.width < width || r.height <= 0f) continue;
                // Only whole rows count as hidden: a strip's partly covered edge row is still drawn.
                int from = (int)MathF.Ceiling(r.y), to = (int)MathF.Floor(r.y + r.height);
                if (from <= top && to > top) { top = Math.Min(to, bottom); shrunk = true; }
                if (to >= bottom && from < bottom) { bottom = Math.Max(from, top); shrunk = true; }
            }
        }
        return (top, bottom);
    }
}
