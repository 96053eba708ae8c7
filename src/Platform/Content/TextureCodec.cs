using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Content;

/// <summary>A texture as its name, size, sampling and pixels.</summary>
public sealed class TextureCodec : IAssetCodec
{
    public static readonly TextureCodec Instance = new();

    /// <summary>Largest side read back: what any recipe may ask for.</summary>
    public const int MaxSide = 4096;

    public void Write(object asset, Stream to)
    {
        var t = (Texture)asset;
        using var w = new BinaryWriter(to, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(t.name);
        w.Write(t.width);
        w.Write(t.height);
        w.Write(t.filtered);
        w.Flush();
        to.Write(t.rgba);
    }

    public object? Read(Stream from)
    {
        if (ReadHeader(from) is not { } h) return null;
        var rgba = GC.AllocateUninitializedArray<byte>(h.Width * h.Height * 4);
        from.ReadExactly(rgba);
        return new Texture(h.Name, h.Width, h.Height, rgba) { filtered = h.Filtered };
    }

    /// <summary>A texture that knows its size but holds no pixels: they are read through (and so checked) in small
    /// pieces, and the texture has them read again when something asks for them.</summary>
    public object? ReadLeavingData(Stream from)
    {
        if (ReadHeader(from) is not { } h) return null;
        AssetCodecLimits.ReadThrough(from, (long)h.Width * h.Height * 4);
        var texture = Texture.WithoutPixels(h.Name, h.Width, h.Height);
        texture.filtered = h.Filtered;
        return texture;
    }

    private static (string Name, int Width, int Height, bool Filtered)? ReadHeader(Stream from)
    {
        using var r = new BinaryReader(from, System.Text.Encoding.UTF8, leaveOpen: true);
        string name = r.ReadString();
        int width = r.ReadInt32(), height = r.ReadInt32();
        bool filtered = r.ReadBoolean();
        if (name.Length > AssetCodecLimits.MaxNameLength || width is < 1 or > MaxSide || height is < 1 or > MaxSide) return null;
        if ((long)width * height * 4 > from.Length - from.Position) return null;
        return (name, width, height, filtered);
    }
}
