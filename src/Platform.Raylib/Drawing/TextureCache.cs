using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = AvenueRunner.Platform.Rendering.Texture;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Engine textures on the GPU, uploaded on their first draw; null draws as plain white. Content's textures are
/// shared by every load of the scene and live as long as the process, so a copy is not kept for as long as its texture
/// lives but for as long as something draws it: a picture no screen has drawn for <see cref="IdleFrames"/> frames
/// has its GPU copy released (under a software GL driver that is the process's own memory) and is uploaded again,
/// from its pixels, when next drawn. Each return doubles how long that picture may then go undrawn, so one that
/// comes and goes can never be released and uploaded again in a loop. Pictures smaller than
/// <see cref="KeepBelowBytes"/> stay: the HUD's tiles (80 KB each) come and go with the power-ups, and uploading one
/// again in a run would cost a cache read and its pixels' garbage in that frame, to save 80 KB. A texture that is
/// gone has its GPU copy released at the next <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its GPU copy is released: three seconds at 60 frames a second.
    /// Counted in frames, not seconds, so that a stall (a load, a slow frame) does not bring a release forward.</summary>
    public const int DefaultIdleFrames = 180;

    /// <summary>Pictures of fewer bytes than this are never released.</summary>
    public const long DefaultKeepBelowBytes = 96 * 1024;

    /// <summary>Frames between two looks for pictures gone undrawn.</summary>
    public const int CheckEvery = 30;

    private readonly GpuAssetCache<EngineTexture, Entry> _map;
    private readonly Texture2D _white = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };
    private long _frame;

    public TextureCache(int idleFrames = DefaultIdleFrames, long keepBelowBytes = DefaultKeepBelowBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(idleFrames, 1);
        IdleFrames = idleFrames;
        KeepBelowBytes = keepBelowBytes;
        _map = new GpuAssetCache<EngineTexture, Entry>(e =>
        {
            if (e.OnGpu) Unload(e);
        });
    }

    public int IdleFrames { get; }
    public long KeepBelowBytes { get; }

    public Texture2D White => _white;

    /// <summary>Textures on the GPU.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _map.Count; i++) if (_map[i].OnGpu) n++;
            return n;
        }
    }

    /// <summary>Bytes of the textures' pixels on the GPU.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            for (int i = 0; i < _map.Count; i++) if (_map[i].OnGpu) bytes += _map[i].Bytes;
            return bytes;
        }
    }

    /// <summary>GPU copies released for going undrawn, and uploads of a picture whose copy had been released.</summary>
    public int IdleReleases { get; private set; }
    public int Reuploads { get; private set; }

    /// <summary>The pictures uploaded again, each with how many times ("uiLogo×2, uiShopBack×1"), for the report.</summary>
    public string ReuploadedNames
    {
        get
        {
            var s = new StringBuilder();
            for (int i = 0; i < _map.Count; i++)
            {
                var e = _map[i];
                if (e.Reuploads == 0) continue;
                if (s.Length > 0) s.Append(", ");
                s.Append(e.Name).Append('×').Append(e.Reuploads);
            }
            return s.ToString();
        }
    }

    /// <summary>Counts a frame and, every <see cref="CheckEvery"/> frames, releases the pictures left undrawn too long.
    /// Called once a frame before anything is drawn.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % CheckEvery != 0) return;
        for (int i = 0; i < _map.Count; i++)
        {
            var e = _map[i];
            if (!e.OnGpu || e.Bytes < KeepBelowBytes || _frame - e.LastDrawn < e.IdleAllowance) continue;
            Unload(e);
            IdleReleases++;
        }
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return _white;
        if (_map.TryGet(texture, out var e))
        {
            e.LastDrawn = _frame;
            if (!e.OnGpu)
            {
                // It was wanted again after all: give it twice as long before it may go next time.
                Upload(e, texture);
                e.Reuploads++;
                Reuploads++;
                e.IdleAllowance = Math.Min(e.IdleAllowance * 2, long.MaxValue / 4);
                return e.Gpu;
            }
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
        e = new Entry { Name = texture.name, Bytes = (long)texture.width * texture.height * 4, IdleAllowance = IdleFrames, LastDrawn = _frame };
        Upload(e, texture);
        _map.Add(texture, e);
        return e.Gpu;
    }

    /// <summary>Releases the GPU copies of textures that have been collected.</summary>
    public int Sweep() => _map.Sweep();

    private void Upload(Entry e, EngineTexture texture)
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
        e.Gpu = gpu;
        e.OnGpu = true;
        e.Version = texture.Version;
        e.Filtered = texture.filtered;
    }

    private void Unload(Entry e)
    {
        if (e.Gpu.Id != _white.Id) UnloadTexture(e.Gpu);
        e.Gpu = default;
        e.OnGpu = false;
    }

    public void Dispose() => _map.Clear();

    private sealed class Entry
    {
        public Texture2D Gpu;
        public bool OnGpu;
        public int Version;
        public bool Filtered;
        public string Name = "";
        public long Bytes;
        public long LastDrawn;
        public long IdleAllowance;
        public int Reuploads;
    }
}
