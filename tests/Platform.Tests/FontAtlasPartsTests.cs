/*
 * Tests the two parts of the font atlas that are plain computation: GlyphShelves, which places
 * glyphs of given widths in rows, and GlyphSet, which collects the characters to draw. The packing
 * tests check geometry rather than exact positions, so another layout passes if it keeps the same
 * rules. The set tests compare with the count, version or contents read from a new set, so they do
 * not depend on how many characters it starts with.
 */
using System.Text;
using AvenueRunner.Platform.Raylib.Text;

namespace AvenueRunner.Platform.Tests;

/// <summary>The font atlases' characters and packing, which need no window.</summary>
public sealed class FontAtlasPartsTests
{
    /// <summary>
    /// Each row gives glyph widths, the row height and the padding. The 99 mixed widths run from 3
    /// to 25, because i * 7 % 23 multiplies first: i = 4 gives 28 % 23 = 5, so a width of 8.
    /// </summary>
    public static TheoryData<int[], int, int> Packings => new()
    {
        { [], 20, 4 },
        { [1], 8, 4 },
        { Enumerable.Range(0, 99).Select(i => 3 + i * 7 % 23).ToArray(), 24, 4 },
        { Enumerable.Repeat(60, 200).ToArray(), 64, 4 },
        // One glyph wider than the square the others would need.
        { [5, 5, 300], 12, 2 },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void Packed_glyphs_keep_their_borders_clear_and_inside_the_atlas(int[] widths, int rowHeight, int padding)
    {
        var (width, height, places) = GlyphShelves.Pack(widths, rowHeight, padding);

        // Clearing the lowest set bit leaves zero for a power of two: 64 & 63 is 0, while 96 & 95
        // is 64. Only the width has to meet this.
        Assert.Equal(0, width & (width - 1));
        Assert.Equal(widths.Length, places.Length);
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < widths.Length; i++)
        {
            // The glyph with its border all round.
            var box = (places[i].X - padding, places[i].Y - padding, places[i].X + widths[i] + padding, places[i].Y + rowHeight + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= width && box.Item4 <= height, $"glyph {i} at {box} outside {width}x{height}");
            // The comparisons are strict, so padded boxes may share an edge: one ending at x = 38
            // and another starting there do not overlap.
            foreach (var other in boxes)
                Assert.False(box.Item1 < other.X1 && other.X0 < box.Item3 && box.Item2 < other.Y1 && other.Y0 < box.Item4, $"glyph {i} at {box} overlaps {other}");
            boxes.Add(box);
        }
        // No more rows than the glyphs need.
        Assert.True(height <= rowHeight + 2 * padding || boxes.Any(b => b.Y1 == height));
    }

    [Fact]
    public void The_atlas_is_much_smaller_than_a_square_of_a_power_of_two_for_the_usual_characters()
    {
        var widths = Enumerable.Repeat(30, 99).ToArray();
        // The padded glyphs cover 99 * 38 * 72 = 270,864 pixels and the limit below is 524,288, so
        // the packing may waste some space but not half the square.
        var (width, height, _) = GlyphShelves.Pack(widths, 64, 4);
        // 99 glyphs of 38x72 padded: about 271,000 pixels; the next square of a power of two is 1024x1024.
        Assert.True((long)width * height < 1024 * 1024 / 2, $"{width}x{height}");
    }

    [Fact]
    public void Ascii_adds_nothing_and_new_characters_raise_the_version_once()
    {
        var set = new GlyphSet();
        int count = set.Count, version = set.Version;
        // The ellipsis (0x2026) and the euro sign (0x20AC) are there from the start, so finding
        // them in a text later adds nothing.
        Assert.True(set.Contains('A') && set.Contains(0x2026) && set.Contains(0x20AC));

        Assert.False(set.AddFrom("Score 1234 -- plain ASCII"));
        Assert.Equal((count, version), (set.Count, set.Version));

        // Only é and ü are new. The second é is not counted again, and the version goes up once
        // for the call, not once for each character.
        Assert.True(set.AddFrom("Café Zürich é"));
        Assert.Equal((count + 2, version + 1), (set.Count, set.Version));
        Assert.False(set.AddFrom("café"));
        Assert.Equal(version + 1, set.Version);
    }

    /// <summary>
    /// The expected values are just the characters a new set lacks, in text order. In E2 C3 A9 41
    /// the E2 is dropped because C3 cannot continue it, C3 A9 then decodes to E9, and 41 is the
    /// letter A, already held.
    /// </summary>
    public static TheoryData<byte[], int[]> Utf8Texts => new()
    {
        { Encoding.UTF8.GetBytes("naïve €5 日本 🏃"), [0xEF, 0x65E5, 0x672C, 0x1F3C3] },
        // Control characters (C0 and C1) draw nothing.
        { Encoding.UTF8.GetBytes("a\u0085b\u0009"), [] },
        // A broken sequence costs itself alone, not the characters after it.
        { [0xE2, 0xC3, 0xA9, 0x41], [0xE9] },
        { [0xF0, 0x9F, 0xC3, 0xB6], [0xF6] },
        { [0xC3], [] },
        { [0xA9, 0xC3, 0xA4], [0xE4] },
    };

    [Theory]
    [MemberData(nameof(Utf8Texts))]
    public void Utf8_texts_add_the_characters_they_hold(byte[] text, int[] expected)
    {
        var set = new GlyphSet();
        var before = set.ToArray();
        Assert.Equal(expected.Length > 0, set.AddFromUtf8(text));
        // New characters come after the old ones in ToArray, so skipping the earlier length leaves
        // exactly what this text added.
        Assert.Equal(expected, set.ToArray().Skip(before.Length).ToArray());
    }

    [Fact]
    public void The_set_stops_growing_at_its_cap()
    {
        var set = new GlyphSet();
        var text = new StringBuilder();
        // The set is not empty at the start, so MaxCount further characters are more than it has
        // room for, and the last ones must be left out.
        for (int c = 0x4E00; c < 0x4E00 + GlyphSet.MaxCount; c++) text.Append((char)c);
        set.AddFrom(text.ToString());
        Assert.Equal(GlyphSet.MaxCount, set.Count);
        Assert.False(set.AddFrom("\u9FA0"));
    }
}
