using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = AvenueRunner.Platform.Rendering.Texture;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Engine textures on the GPU, uploaded once per version; null draws as plain white. Content's textures are
/// shared by every load of the scene, so a reload uploads nothing again; a texture that is gone has its GPU
/// copy released at the next <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly GpuAssetCache<EngineTexture, Entry> _map;
    private readonly Texture2D _white = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public TextureCache()
    {
        _map = new GpuAssetCache<EngineTexture, Entry>(e =>
        {
            if (e.Gpu.Id != _white.Id) UnloadTexture(e.Gpu);
        });
    }

    public Texture2D White => _white;

    /// <summary>Textures on the GPU.</summary>
    public int Count => _map.Count;

    /// <summary>Bytes of the textures' pixels on the GPU.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var e in _map.Entries) bytes += (long)e.Gpu.Width * e.Gpu.Height * 4;
            return bytes;
        }
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return _white;
        if (_map.TryGet(texture, out var e))
        {
            if (e.Version == texture.Version && e.Filtered == texture.filtered) return e.Gpu;
            if (e.Gpu.Id != _white.Id && e.Gpu.Width == texture.width && e.Gpu.Height == texture.height)
            {
                fixed (byte* p = texture.rgba) UpdateTexture(e.Gpu, p);
                SetTextureFilter(e.Gpu, texture.filtered ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Version = texture.Version;
                e.Filtered = texture.filtered;
                return e.Gpu;
            }
        }
        var gpu = Load(texture);
        _map.Add(texture, new Entry { Gpu = gpu, Version = texture.Version, Filtered = texture.filtered });
        return gpu;
    }

    /// <summary>Releases the GPU copies of textures that have been collected.</summary>
    public int Sweep() => _map.Sweep();

    private Texture2D Load(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.rgba)
        {
            var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(img);
        }
        SetTextureFilter(gpu, texture.filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        // The GPU has its copy: content's pixels wait in the asset cache until read again.
        texture.ReleasePixels();
        return gpu;
    }

    public void Dispose() => _map.Clear();

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Filtered;
    }
}
