/*
 * Encodes generated pictures as PNG, .ico and .icns and checks the bytes in two ways. The
 * container headers and directories are parsed here by hand, field by field, and the pictures
 * inside are decoded through DecodedImage and compared pixel by pixel with their source. Every
 * picture comes from one pattern generator, so a swapped channel, row or entry shows up as a
 * mismatch. The .ico pictures are decoded only where ImageMagick is installed.
 */
using System.Buffers.Binary;
using System.Text;
using AvenueRunner.Icon;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests.Packaging;

/// <summary>The icon files the packages carry (PNG, .ico, .icns), read back by other readers.</summary>
public sealed class IconFileTests
{
    /// <summary>A picture where every pixel differs, with clear, half-clear and opaque ones.</summary>
    private static Texture Pattern(int w, int h)
    {
        // The multipliers are odd, so red does not repeat within 256 columns, nor green within 256
        // rows; a larger picture would repeat. Alpha cycles through 255, 128 and 0: the first
        // pixels of the top row are opaque, half-clear and clear. Clear pixels still carry colour.
        var t = new Texture($"pattern-{w}x{h}", w, h);
        var px = t.EditPixels();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(x * 37 + 11);
                px[i + 1] = (byte)(y * 53 + 7);
                px[i + 2] = (byte)((x ^ y) * 29 + 3);
                px[i + 3] = (byte)(((x + 2 * y) % 3) switch { 0 => 255, 1 => 128, _ => 0 });
            }
        return t;
    }

    private static IReadOnlyList<Texture> Patterns(params int[] sizes) => sizes.Select(s => Pattern(s, s)).ToArray();

    private static void SamePixels(Texture expected, DecodedImage actual, string what)
    {
        // The size is checked first, because the loops below index both pictures by the expected
        // width and height.
        Assert.Equal((expected.width, expected.height), (actual.Width, actual.Height));
        for (int y = 0; y < expected.height; y++)
            for (int x = 0; x < expected.width; x++)
            {
                int i = (y * expected.width + x) * 4;
                var want = (expected.rgba[i], expected.rgba[i + 1], expected.rgba[i + 2], expected.rgba[i + 3]);
                var got = actual[x, y];
                // A clear pixel's colour means nothing.
                if (want.Item4 == 0) Assert.True(got.A == 0, $"{what}: ({x}, {y}) should be clear, is {got}");
                else Assert.True(want == got, $"{what}: ({x}, {y}) is {got}, wrote {want}");
            }
    }

    /// <summary>
    /// The sizes that are not square would expose swapped width and height, and the odd widths any
    /// unexpected row padding.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(3, 7)]
    [InlineData(64, 64)]
    public void A_png_reads_back_with_every_pixel_and_its_alpha(int w, int h)
    {
        var image = Pattern(w, h);
        SamePixels(image, DecodedImage.FromPng(PngFile.Encode(image)), "png");
    }

    [Fact]
    public void An_ico_lists_each_size_once_and_every_entry_reads_back_as_its_picture()
    {
        var images = Patterns(16, 24, 32, 48, 256);
        byte[] ico = IcoFile.Encode(images);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(images.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The directory is a 6-byte header and 16 bytes per picture, so with five pictures the
        // first body must start at 86.
        int end = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The size field is one byte and cannot hold 256, which is written as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(images[i].width, size);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The bodies follow the directory back to back, in its order, and fill the file.
            Assert.Equal(end, offset);
            end = offset + length;
            // 0x89 is the first byte of the PNG signature, so the 256-pixel entry must be stored
            // as a PNG.
            if (size == 256) Assert.Equal(0x89, ico[offset]);
        }
        Assert.Equal(ico.Length, end);

        if (DecodedImage.ImageMagick == null) return; // .ci/run installs ImageMagick; without it the layout check stands alone
        string path = Path.Combine(Path.GetTempPath(), $"icon-{Guid.NewGuid():N}.ico");
        try
        {
            File.WriteAllBytes(path, ico);
            for (int i = 0; i < images.Count; i++) SamePixels(images[i], DecodedImage.FromIcoEntry(path, i), $"ico entry {i} ({images[i].width} px)");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_icns_files_each_size_under_the_types_of_that_size_as_pngs()
    {
        var images = Patterns(16, 32, 48, 64, 128, 256);
        byte[] icns = IcnsFile.Encode(images);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length counts its own 8-byte header, so 9 is the least that holds any
            // data. The check also keeps the loop moving forward and the slice below inside the
            // file.
            Assert.InRange(length, 9, icns.Length - at);
            types.Add(type);
            int size = type switch
            {
                "icp4" => 16, "icp5" or "ic11" => 32, "icp6" or "ic12" => 64, "ic07" => 128, "ic08" or "ic13" => 256,
                _ => throw new Xunit.Sdk.XunitException($"unexpected type {type}"),
            };
            var png = icns.AsSpan(at + 8, length - 8).ToArray();
            // Single throws unless exactly one source picture has this width, so the sizes above
            // must stay distinct.
            SamePixels(images.Single(i => i.width == size), DecodedImage.FromPng(png), type);
            at += length;
        }
        Assert.Equal(at, icns.Length);
        // 48 pixels has no slot; every other size is there, the larger ones twice.
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic11", "ic12", "ic13" }, types);
    }

    /// <summary>
    /// In turn: no pictures, one that is not square, one too large for the .ico size byte, and one
    /// whose only size has no .icns type.
    /// </summary>
    [Fact]
    public void Images_an_icon_file_cannot_hold_are_refused()
    {
        Assert.Throws<ArgumentException>(() => IcoFile.Encode([]));
        Assert.Throws<ArgumentException>(() => IcoFile.Encode([Pattern(16, 8)]));
        Assert.Throws<ArgumentException>(() => IcoFile.Encode([Pattern(512, 512)]));
        Assert.Throws<ArgumentException>(() => IcnsFile.Encode([Pattern(48, 48)]));
    }
}
