using System.Buffers.Binary;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Icon;

/// <summary>Writes a macOS icon file (.icns): each size as a PNG under the type the system looks it up by,
/// the larger ones also as the double-density image of half their size.</summary>
public static class IcnsFile
{
    private const int HeaderSize = 8;

    /// <summary>The types an image of a given size is stored under.</summary>
    private static readonly (int Size, string Type)[] Slots =
    [
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"),
        (32, "ic11"), (64, "ic12"), (256, "ic13"),
    ];

    public static byte[] Encode(IReadOnlyList<Texture> images)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var image in images)
            if (image.width == image.height) pngs.TryAdd(image.width, PngFile.Encode(image));

        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[HeaderSize];
        foreach (var (size, type) in Slots)
        {
            if (!pngs.TryGetValue(size, out var png)) continue;
            WriteHead(head, type, HeaderSize + png.Length);
            body.Write(head);
            body.Write(png);
        }
        if (body.Length == 0) throw new ArgumentException("no image of a size an .icns file holds (16, 32, 64, 128, 256)", nameof(images));

        var file = new byte[HeaderSize + body.Length];
        WriteHead(file, "icns", file.Length);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    private static void WriteHead(Span<byte> head, string type, int length)
    {
        for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(head[4..], length);
    }
}
