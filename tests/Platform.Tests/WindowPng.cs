/*
 * Turns a PNG screenshot into a flat array of four bytes per pixel, top row first, and hands out
 * colours by x and y. Load is the one way to get an instance: it walks the chunks, joins the
 * compressed data, inflates it, undoes the filter of each row and widens RGB to RGBA. The rows
 * must be decoded from the top down, because a filter may refer to the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace AvenueRunner.Platform.Tests;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNGs the backend writes, to look at their pixels.</summary>
public sealed class WindowPng
{
    private readonly byte[] _rgba;

    private WindowPng(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Alpha is kept in the array but not returned. x must stay below Width, since the index runs
    /// on from row to row: with a width of 1280, (0, 1) starts at byte 5120.
    /// </summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static WindowPng Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, colorType = 0;
        // The compressed data may be split over several IDAT chunks that form one zlib stream, so
        // the pieces are joined here before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bytes 8 and 12 of the header are the bit depth and the interlace method; the row
                // decoding below relies on one byte per channel and rows in order.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum. The
            // 13-byte header that starts at 8 thus leads to the next chunk at 33.
            at += 12 + length;
        }
        int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        // Writing left the position at the end; without the rewind the decompressor would find no
        // input.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // The buffer may be longer than the data in it, so rows are located by the image size, not
        // by the array's length.
        var bytes = raw.GetBuffer();
        int stride = width * bpp;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1: at 1280 RGB pixels the
            // stride is 3840 and row 2 begins at byte 7682.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper left are taken bpp bytes apart, so a channel is predicted
                // from the same channel; left of the first pixel counts as 0.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int p = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256 (200 + 100 gives 44), and it is stored in place because the
                // next pixel needs the decoded value.
                line[x] = (byte)(line[x] + p);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * bpp]; rgba[o + 1] = line[x * bpp + 1]; rgba[o + 2] = line[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new WindowPng(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c; ties go to a, then b, and decoding fails
    /// if that order changes. For 50, 60, 50 the estimate is 60, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
