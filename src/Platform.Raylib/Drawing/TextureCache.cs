using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = AvenueRunner.Platform.Rendering.Texture;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>Engine textures on the GPU, uploaded once per version; null draws as plain white.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly Texture2D _white = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D White => _white;

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return _white;
        if (_map.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version && e.Filtered == texture.filtered) return e.Gpu;
            if (e.Gpu.Width == texture.width && e.Gpu.Height == texture.height && texture.rgba.Length == texture.width * texture.height * 4)
            {
                fixed (byte* p = texture.rgba) UpdateTexture(e.Gpu, p);
                SetTextureFilter(e.Gpu, texture.filtered ? TextureFilter.Bilinear : TextureFilter.Point);
                e = e with { Version = texture.Version, Filtered = texture.filtered };
                _map[texture] = e;
                return e.Gpu;
            }
            UnloadTexture(e.Gpu);
            _map.Remove(texture);
        }
        var gpu = Load(texture);
        _map[texture] = new Entry(gpu, texture.Version, texture.filtered);
        return gpu;
    }

    private Texture2D Load(EngineTexture texture)
    {
        if (texture.width <= 0 || texture.height <= 0 || texture.rgba.Length < texture.width * texture.height * 4) return _white;
        Texture2D gpu;
        fixed (byte* p = texture.rgba)
        {
            var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(img);
        }
        SetTextureFilter(gpu, texture.filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _map.Values)
            if (e.Gpu.Id != _white.Id) UnloadTexture(e.Gpu);
        _map.Clear();
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, bool Filtered);
}
