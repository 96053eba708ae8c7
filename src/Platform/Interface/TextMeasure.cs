using System.Numerics;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>Text size and placement shared by the interface and the backends.</summary>
public static class TextMeasure
{
    /// <summary>Width of one character as a share of the font size, for the fallback measure.</summary>
    public const float CharWidthFactor = 0.55f;

    /// <summary>A font-free estimate: 0.55 × size per character of the longest line, size per line.</summary>
    public static Vector2 Fallback(string text, int fontSize) => Fallback(text.AsSpan(), fontSize);

    public static Vector2 Fallback(ReadOnlySpan<char> text, int fontSize)
    {
        if (text.IsEmpty) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            if (++current > longest) longest = current;
        }
        return new Vector2(longest * CharWidthFactor * fontSize, lines * (float)fontSize);
    }

    /// <summary>Top-left corner of a text block of <paramref name="size"/> placed in <paramref name="rect"/> by
    /// <paramref name="anchor"/>. A zero-sized rectangle is a point the block is placed around.</summary>
    public static Vector2 Place(Rect rect, Vector2 size, TextAnchor anchor)
    {
        int column = (int)anchor % 3; // 0 left, 1 centre, 2 right
        int row = (int)anchor / 3;    // 0 upper, 1 middle, 2 lower
        float x = rect.x + (rect.width - size.X) * column * 0.5f;
        float y = rect.y + (rect.height - size.Y) * row * 0.5f;
        return new Vector2(x, y);
    }
}
