/*
 * Turns text into Raylib draw and measure calls, one line at a time. The string and span forms of
 * Draw encode into a shared scratch buffer and DrawNumber formats on the stack; both end in
 * DrawUtf8, which picks the font, places the block and draws its lines. Lines are cut in place by
 * writing a 0 over each '\n' and putting it back, so the bytes must be writable. The scratch
 * buffer holds one text at a time, so a pointer into it must not outlive the next encode.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>Draws texts aligned in a rectangle, line by line, from UTF-8 encoded into a reused buffer: no garbage.</summary>
internal sealed unsafe class TextDrawer
{
    /// <summary>
    /// Passed to measuring and drawing alike; if the two differed, centred and right-aligned lines
    /// would be off.
    /// </summary>
    public const float Spacing = 0f;
    private readonly FontLibrary _fonts;
    private readonly Utf8Scratch _utf8 = new();

    public TextDrawer(FontLibrary fonts) { _fonts = fonts; }

    /// <summary>Horizontal: 0 left, 1 centre, 2 right. Vertical: 0 top, 1 middle, 2 bottom.</summary>
    public void Draw(string text, float x, float y, float w, float h, int size, bool bold, int horizontal, int vertical, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Draw(text.AsSpan(), x, y, w, h, size, bold, horizontal, vertical, color);
    }

    public void Draw(ReadOnlySpan<char> text, float x, float y, float w, float h, int size, bool bold, int horizontal, int vertical, Color color)
    {
        if (text.IsEmpty) return;
        // Pinned because the collector could otherwise move the array while native code reads it.
        fixed (byte* p = _utf8.Encode(text)) DrawUtf8(p, x, y, w, h, size, bold, horizontal, vertical, color);
    }

    /// <summary>A zero-terminated UTF-8 text (the caller keeps it alive for the call).</summary>
    public void DrawUtf8(byte* text, float x, float y, float w, float h, int size, bool bold, int horizontal, int vertical, Color color)
    {
        if (size <= 0) size = 14;
        var font = _fonts.Get(size, bold);
        float lineHeight = size * 1.15f;
        int lines = 1;
        for (byte* c = text; *c != 0; c++) if (*c == '\n') lines++;
        // The last line adds only its glyph height, not a full step: size 20 with 3 lines gives 20
        // + 2 × 23 = 66, so in a height of 100 the middle case starts 17 below y.
        float blockHeight = size + (lines - 1) * lineHeight;
        float top = vertical switch
        {
            1 => y + (h - blockHeight) * 0.5f,
            2 => y + h - blockHeight,
            _ => y,
        };

        byte* start = text;
        for (int line = 0; line < lines; line++)
        {
            byte* end = start;
            while (*end != 0 && *end != '\n') end++;
            byte saved = *end;
            *end = 0; // draw one line at a time; restored below
            float left = x;
            if (horizontal != 0)
            {
                float width = MeasureTextEx(font, (sbyte*)start, size, Spacing).X;
                left = horizontal == 1 ? x + (w - width) * 0.5f : x + w - width;
            }
            // Whole pixels keep the glyphs crisp.
            DrawTextEx(font, (sbyte*)start, new Vector2(MathF.Round(left), MathF.Round(top + line * lineHeight)), size, Spacing, color);
            *end = saved;
            // After the last line this points past the terminator, but the line count ends the
            // loop before it is read.
            start = end + 1;
        }
    }

    /// <summary>A whole number, formatted on the stack: a changing score costs no garbage.</summary>
    public void DrawNumber(long value, float x, float y, float w, float h, int size, bool bold, int horizontal, int vertical, Color color)
    {
        byte* buffer = stackalloc byte[24];
        // One byte of the 24 is held back for the terminating 0; the longest long takes 20
        // characters with its sign.
        var span = new Span<byte>(buffer, 23);
        value.TryFormat(span, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        buffer[written] = 0;
        DrawUtf8(buffer, x, y, w, h, size, bold, horizontal, vertical, color);
    }

    /// <summary>The interface's measure: the regular font at a pixel size, lines <c>size × 1.15</c> apart.</summary>
    public Vector2 MeasureDefault(string text, int size) => MeasureDefault(text.AsSpan(), size);

    public Vector2 MeasureDefault(ReadOnlySpan<char> text, int size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        if (size <= 0) size = 14;
        var font = _fonts.Get(size, false);
        float widest = 0f;
        int lines = 1;
        fixed (byte* p = _utf8.Encode(text))
        {
            byte* start = p;
            while (true)
            {
                byte* end = start;
                while (*end != 0 && *end != '\n') end++;
                byte saved = *end;
                *end = 0;
                widest = MathF.Max(widest, MeasureTextEx(font, (sbyte*)start, size, Spacing).X);
                *end = saved;
                // A saved 0 is the text's real end, while a saved '\n' means another line follows,
                // even an empty one after a trailing break.
                if (saved == 0) break;
                lines++;
                start = end + 1;
            }
        }
        return new Vector2(widest, size + (lines - 1) * size * 1.15f);
    }

    public Vector2 Measure(string text, int size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var font = _fonts.Get(size <= 0 ? 14 : size, bold);
        // The whole text goes to Raylib in one call, so line breaks follow its own line spacing,
        // not the 1.15 step used above.
        fixed (byte* p = _utf8.Encode(text)) return MeasureTextEx(font, (sbyte*)p, size <= 0 ? 14 : size, Spacing);
    }
}
