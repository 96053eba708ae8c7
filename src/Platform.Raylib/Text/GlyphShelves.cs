namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// Where each glyph of a font atlas goes: rows one glyph high, each glyph with a clear border all round (so that
/// bilinear sampling of one never picks up its neighbour), the width a power of two, and the height no more than
/// the rows need. Raylib's own atlas is square (or half of it) in powers of two, which leaves up to half of it empty.
/// </summary>
internal static class GlyphShelves
{
    /// <summary>The atlas size and the top-left corner of each glyph's rectangle (its border excluded).</summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(ReadOnlySpan<int> widths, int rowHeight, int padding)
    {
        long area = 0;
        int widest = 0;
        foreach (int w in widths)
        {
            area += (long)(w + 2 * padding) * (rowHeight + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // About square: the narrowest power of two whose square holds the glyphs, and never narrower than the widest.
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        var places = new (int X, int Y)[widths.Length];
        int x = 0, y = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            int w = widths[i] + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight + 2 * padding;
            }
            places[i] = (x + padding, y + padding);
            x += w;
        }
        return (width, y + rowHeight + 2 * padding, places);
    }
}
