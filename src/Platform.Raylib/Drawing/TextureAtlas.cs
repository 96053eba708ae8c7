using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = AvenueRunner.Platform.Rendering.Texture;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// One GPU texture holding the small smooth textures of welded static groups side by side (the street's
/// and the facades'), so that a whole floor draws in one call. Each texture sits in shelves with its edge
/// pixels repeated around it, so bilinear sampling at its border never picks up a neighbour. Only meshes
/// whose texture coordinates stay inside 0..1 may use it (they are not tiled). A texture edited after it
/// was placed is copied again by <see cref="Refresh"/>. The atlas does not keep its textures alive: when it is
/// full and some of them are gone (a replaced scene's own), it starts afresh and <see cref="Generation"/> grows,
/// so that whatever was welded against the old places is welded again.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int Size = 512;
    private const int Pad = 2;
    /// <summary>Larger textures keep a draw of their own: one of them would crowd the others out.</summary>
    private const int MaxSide = 256;

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, Region> _regions = new();
    private readonly List<(WeakReference<EngineTexture> Texture, Region Region)> _placed = new();
    private byte[] _scratch = Array.Empty<byte>();
    private int _shelfX, _shelfY, _shelfHeight;
    private Texture2D _gpu;

    public TextureAtlas()
    {
        Image blank = GenImageColor(Size, Size, Color.White);
        _gpu = LoadTextureFromImage(blank);
        UnloadImage(blank);
        SetTextureFilter(_gpu, TextureFilter.Bilinear);
        SetTextureWrap(_gpu, TextureWrap.Clamp);
        // A white patch for members without a texture: their colour comes from the vertices. It is the first
        // place of every fresh start, so it never moves.
        var patch = Allocate(4, 4, out _);
        White = new Vector4(patch.X + patch.Z * 0.5f, patch.Y + patch.W * 0.5f, 0f, 0f);
    }

    /// <summary>Grows each time the atlas starts afresh: places handed out before are void.</summary>
    public int Generation { get; private set; }

    public Texture2D Gpu => _gpu;

    /// <summary>Where untextured members sample: a patch of white.</summary>
    public Vector4 White { get; }

    /// <summary>The 0..1 square of <paramref name="texture"/> inside the atlas (offset in xy, scale in zw), placing it
    /// on first use; false when it does not belong here (point-sampled, too big, or no room left).</summary>
    public bool TryGet(EngineTexture texture, out Vector4 uvRect)
    {
        if (_regions.TryGetValue(texture, out var region))
        {
            uvRect = region.UvRect;
            return true;
        }
        uvRect = default;
        if (!texture.filtered || texture.width > MaxSide || texture.height > MaxSide) return false;
        if (texture.rgba.Length < texture.width * texture.height * 4) return false;
        var rect = Allocate(texture.width, texture.height, out var at);
        if (rect.Z == 0f && StartAfresh()) rect = Allocate(texture.width, texture.height, out at);
        if (rect.Z == 0f) return false;
        region = new Region { UvRect = rect, X = at.X, Y = at.Y, Version = texture.Version };
        Copy(texture, region);
        _regions.Add(texture, region);
        _placed.Add((new WeakReference<EngineTexture>(texture), region));
        uvRect = rect;
        return true;
    }

    /// <summary>Empties the atlas when some of its textures are gone, so their room can be used; false when
    /// every one of them still lives (then there is no room to win).</summary>
    private bool StartAfresh()
    {
        bool anyGone = false;
        foreach (var (t, _) in _placed)
            if (!t.TryGetTarget(out _)) { anyGone = true; break; }
        if (!anyGone) return false;
        _placed.Clear();
        _regions.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Allocate(4, 4, out _);
        Generation++;
        return true;
    }

    /// <summary>Copies again the textures edited since they were placed.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _placed.Count; i++)
        {
            var (weak, region) = _placed[i];
            if (!weak.TryGetTarget(out var t) || region.Version == t.Version) continue;
            region.Version = t.Version;
            Copy(t, region);
        }
    }

    /// <summary>Room for a w × h picture and its border, on the current shelf or a new one below.</summary>
    private Vector4 Allocate(int w, int h, out (int X, int Y) at)
    {
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        at = default;
        if (_shelfX + pw > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (pw > Size || _shelfY + ph > Size) return default;
        at = (_shelfX, _shelfY);
        _shelfX += pw;
        _shelfHeight = Math.Max(_shelfHeight, ph);
        const float texel = 1f / Size;
        return new Vector4((at.X + Pad) * texel, (at.Y + Pad) * texel, w * texel, h * texel);
    }

    private void Copy(EngineTexture t, Region region)
    {
        int w = t.width, h = t.height, pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        var src = t.rgba;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, w - 1);
                int s = (sy * w + sx) * 4, d = (y * pw + x) * 4;
                _scratch[d] = src[s]; _scratch[d + 1] = src[s + 1]; _scratch[d + 2] = src[s + 2]; _scratch[d + 3] = src[s + 3];
            }
        }
        fixed (byte* p = _scratch) UpdateTextureRec(_gpu, new Rectangle(region.X, region.Y, pw, ph), p);
        t.ReleasePixels();
    }

    public void Dispose()
    {
        if (_gpu.Id != 0) UnloadTexture(_gpu);
        _gpu = default;
    }

    private sealed class Region
    {
        public Vector4 UvRect;
        public int X, Y, Version;
    }
}
