using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Pixels made in code: <see cref="width"/> × <see cref="height"/> RGBA bytes, row 0 at the top.
/// A backend uploads it when first drawn and again after each change of <see cref="Version"/> (and may let its copy go
/// while nothing draws it, uploading it again when drawn again). Once frozen (content's textures are, being shared by
/// every scene of the process) any change throws. A frozen texture whose pixels can be had again (content's, kept in
/// the generated-asset cache) may let them go once a backend holds its own copy (<see cref="ReleasePixels"/>): they
/// come back, the same, when next read.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public readonly string name;
    public readonly int width;
    public readonly int height;
    private ReleasableArray<byte> _rgba;
    private bool _filtered = true;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = new(new byte[width * height * 4]);
    }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = new(rgba);
    }

    private Texture(string name, int width, int height, bool _)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    /// <summary>A texture whose pixels are not read yet; they come from where <see cref="ReloadPixelsFrom"/> says,
    /// which must be set before anything reads them.</summary>
    internal static Texture WithoutPixels(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        return new Texture(name, width, height, false);
    }

    /// <summary>The pixels, to read; <see cref="EditPixels"/> gives them to write.</summary>
    public ReadOnlySpan<byte> rgba => Pixels;

    private byte[] Pixels => _rgba.Get("pixels", name, width * height * 4);

    /// <summary>Whether the pixels are in memory (false once released, until next read).</summary>
    public bool PixelsHeld => _rgba.Held != null;

    /// <summary>Lets the pixels go until they are next read, for a frozen texture that knows how to have them again;
    /// true when they went. A backend calls it once the GPU holds its own copy.</summary>
    public bool ReleasePixels() => _rgba.Release(IsFrozen);

    /// <summary>Where the pixels come from again after <see cref="ReleasePixels"/>: the same bytes, every time.</summary>
    internal void ReloadPixelsFrom(Func<byte[]> reload) => _rgba.ReloadFrom(reload);

    /// <summary>The pixel array as it is held (null when released), for the content that reloads it.</summary>
    internal byte[]? HeldPixels => _rgba.Held;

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
        var p = Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfFrozen();
        int i = Index(x, y);
        var p = Pixels;
        p[i] = ToByte(c.r); p[i + 1] = ToByte(c.g); p[i + 2] = ToByte(c.b); p[i + 3] = ToByte(c.a);
        Version++;
    }

    /// <summary>The pixels to write in place; the texture counts as changed.</summary>
    public Span<byte> EditPixels()
    {
        MarkChanged();
        return Pixels;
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
