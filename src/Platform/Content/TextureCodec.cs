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
        using var r = new BinaryReader(from, System.Text.Encoding.UTF8, leaveOpen: true);
        string name = r.ReadString();
        int width = r.ReadInt32(), height = r.ReadInt32();
        bool filtered = r.ReadBoolean();
        if (name.Length > AssetCodecLimits.MaxNameLength || width is < 1 or > MaxSide || height is < 1 or > MaxSide) return null;
        if ((long)width * height * 4 > from.Length - from.Position) return null;
        var rgba = GC.AllocateUninitializedArray<byte>(width * height * 4);
        from.ReadExactly(rgba);
        return new Texture(name, width, height, rgba) { filtered = filtered };
    }
}
