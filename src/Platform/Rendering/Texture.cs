using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Pixels made in code: <see cref="width"/> × <see cref="height"/> RGBA bytes, row 0 at the top.
/// A backend uploads it once per <see cref="Version"/>. Once frozen (content's textures are, being shared by
/// every scene of the process) any change throws.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public readonly string name;
    public readonly int width;
    public readonly int height;
    private readonly byte[] _rgba;
    private bool _filtered = true;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = new byte[width * height * 4];
    }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    /// <summary>The pixels, to read; <see cref="EditPixels"/> gives them to write.</summary>
    public ReadOnlySpan<byte> rgba => _rgba;

    /// <summary>Grows on <see cref="EditPixels"/>, <see cref="MarkChanged"/> and every <see cref="SetPixel"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool filtered
    {
        get => _filtered;
        set
        {
            ThrowIfFrozen();
            _filtered = value;
        }
    }

    /// <summary>Whether the texture has been made read-only.</summary>
    public bool IsFrozen { get; private set; }

    public void Freeze() => IsFrozen = true;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfFrozen();
        int i = Index(x, y);
        _rgba[i] = ToByte(c.r); _rgba[i + 1] = ToByte(c.g); _rgba[i + 2] = ToByte(c.b); _rgba[i + 3] = ToByte(c.a);
        Version++;
    }

    /// <summary>The pixels to write in place; the texture counts as changed.</summary>
    public Span<byte> EditPixels()
    {
        MarkChanged();
        return _rgba;
    }

    /// <summary>Tells the backends that the pixels changed.</summary>
    public void MarkChanged()
    {
        ThrowIfFrozen();
        Version++;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"the texture \"{name}\" is shared content and cannot change; draw into a texture of your own");
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}×{height}");
        return (y * width + x) * 4;
    }

    public override string ToString() => $"{name} ({width}×{height})";
}
