using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Pixels made in code: <see cref="width"/> × <see cref="height"/> RGBA bytes, row 0 at the top.
/// A backend uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public string name;
    public int width;
    public int height;
    public byte[] rgba;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.name = name;
        this.width = width;
        this.height = height;
        rgba = new byte[width * height * 4];
    }

    public Texture(string name, int width, int height, byte[] rgba) : this(name, width, height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        this.rgba = rgba;
    }

    /// <summary>Grows on <see cref="MarkChanged"/> and every <see cref="SetPixel"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool filtered = true;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        rgba[i] = ToByte(c.r); rgba[i + 1] = ToByte(c.g); rgba[i + 2] = ToByte(c.b); rgba[i + 3] = ToByte(c.a);
        Version++;
    }

    /// <summary>Call after editing <see cref="rgba"/> in place.</summary>
    public void MarkChanged() => Version++;

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}×{height}");
        return (y * width + x) * 4;
    }

    public override string ToString() => $"{name} ({width}×{height})";
}
