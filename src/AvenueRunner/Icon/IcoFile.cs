using System.Buffers.Binary;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Icon;

/// <summary>
/// Writes a Windows icon (.ico) holding several sizes of one picture: 256 pixels as PNG, the smaller ones as
/// 32-bit bitmaps with a transparency mask, which every icon reader understands.
/// </summary>
public static class IcoFile
{
    private const int DirectorySize = 6;
    private const int EntrySize = 16;
    private const int BitmapHeaderSize = 40;

    public static byte[] Encode(IReadOnlyList<Texture> images)
    {
        if (images.Count == 0 || images.Count > ushort.MaxValue) throw new ArgumentException("an icon holds 1 or more images", nameof(images));
        var bodies = new List<byte[]>(images.Count);
        foreach (var image in images)
        {
            if (image.width != image.height || image.width > 256) throw new ArgumentException($"icon images are square, at most 256 pixels: {image}", nameof(images));
            bodies.Add(image.width == 256 ? PngFile.Encode(image) : Bitmap(image));
        }

        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[DirectorySize];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        output.Write(head);

        int offset = DirectorySize + EntrySize * images.Count;
        Span<byte> entry = stackalloc byte[EntrySize];
        for (int i = 0; i < images.Count; i++)
        {
            entry.Clear();
            int size = images[i].width;
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], bodies[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += bodies[i].Length;
        }
        foreach (var body in bodies) output.Write(body);
        return output.ToArray();
    }

    /// <summary>A bitmap as icons store it: the header states twice the height (colour, then mask), rows bottom up, BGRA.</summary>
    private static byte[] Bitmap(Texture image)
    {
        int w = image.width, h = image.height;
        int maskStride = (w + 31) / 32 * 4;
        var bytes = new byte[BitmapHeaderSize + w * h * 4 + maskStride * h];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, BitmapHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], h * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], w * h * 4 + maskStride * h);

        int colours = BitmapHeaderSize, mask = colours + w * h * 4;
        var px = image.rgba;
        for (int row = 0; row < h; row++)
        {
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4, d = colours + (row * w + x) * 4;
                bytes[d] = px[s + 2]; bytes[d + 1] = px[s + 1]; bytes[d + 2] = px[s]; bytes[d + 3] = px[s + 3];
                // Readers that ignore the alpha channel take a set mask bit as "transparent".
                if (px[s + 3] == 0) bytes[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bytes;
    }
}
