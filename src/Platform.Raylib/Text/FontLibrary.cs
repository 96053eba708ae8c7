using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// TrueType fonts found through fontconfig, one atlas per (weight, pixel size) asked for, loaded on first
/// use: a small atlas drawn large is blurry. Without a font file, raylib's built-in font stands in
/// (one warning in the log).
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private readonly EngineLog _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, Font> _atlases = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private bool _warned;

    /// <param name="files">The font files, from <see cref="FindFiles"/>; found here when not given.</param>
    public FontLibrary(EngineLog log, (string? Regular, string? Bold)? files = null)
    {
        _log = log;
        (_regularPath, _boldPath) = files ?? FindFiles();
    }

    /// <summary>The regular and bold font files: the ones shipped beside the program, else fontconfig's. Asking
    /// fontconfig starts a process for each, so the window asks on a worker thread while it opens.</summary>
    public static (string? Regular, string? Bold) FindFiles() =>
        (Bundled("DejaVuSans.ttf") ?? Locate("DejaVu Sans"), Bundled("DejaVuSans-Bold.ttf") ?? Locate("DejaVu Sans:bold"));

    /// <summary>True when the built-in fallback is used for at least one size.</summary>
    public bool UsingFallback { get; private set; }

    public string? RegularPath => _regularPath;

    /// <summary>The pixel sizes of the atlases loaded, regular then bold, smallest first.</summary>
    public string AtlasSizesLoaded
    {
        get
        {
            var keys = new List<int>(_atlases.Keys);
            keys.Sort(static (a, b) => (a & 1) != (b & 1) ? (a & 1) - (b & 1) : a - b);
            return string.Join(" ", keys.ConvertAll(static k => (k >> 1) + ((k & 1) == 1 ? "b" : "")));
        }
    }

    /// <summary>Atlases loaded and the bytes of their pixels on the GPU (each pixel is grey and alpha: two bytes).</summary>
    public (int Count, long Bytes) Footprint
    {
        get
        {
            long bytes = 0;
            uint defaultId = GetFontDefault().Texture.Id;
            foreach (var f in _atlases.Values)
                if (f.Texture.Id != defaultId) bytes += (long)f.Texture.Width * f.Texture.Height * 2;
            return (_atlases.Count, bytes);
        }
    }
    public string? BoldPath => _boldPath;

    // Atlas sizes: a text is drawn from the first one at least as large as asked (a little larger stays sharp),
    // so that the dozen sizes the screens use share a handful of atlases, each of them megabytes.
    private static readonly int[] AtlasSizes = [8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256];

    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = AtlasSize(pixelSize);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_atlases.TryGetValue(key, out var font)) return font;
        font = Load(bold ? _boldPath ?? _regularPath : _regularPath ?? _boldPath, pixelSize);
        _atlases[key] = font;
        return font;
    }

    internal static int AtlasSize(int pixelSize)
    {
        foreach (int size in AtlasSizes)
            if (size >= pixelSize) return size;
        return AtlasSizes[^1];
    }

    private Font Load(string? path, int size)
    {
        if (path != null)
        {
            Font f;
            f = LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (IsFontValid(f) && f.Texture.Id != 0 && f.Texture.Id != GetFontDefault().Texture.Id)
            {
                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                // Drawing and measuring read the atlas and the glyph boxes; the glyphs' own pictures are not needed again.
                for (int i = 0; i < f.GlyphCount; i++)
                {
                    UnloadImage(f.Glyphs[i].Image);
                    f.Glyphs[i].Image = default;
                }
                return f;
            }
        }
        UsingFallback = true;
        if (!_warned)
        {
            _warned = true;
            _log.Warning(path == null
                ? "No TrueType font found through fontconfig (fc-match \"DejaVu Sans\"); texts use the built-in font."
                : $"Could not load the font \"{path}\"; texts use the built-in font.");
        }
        return GetFontDefault();
    }

    private static int[] BuildCodepoints()
    {
        // Printable ASCII and Latin-1: every text the game shows, with accents and the currency signs.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(0x2026); // …
        list.Add(0x20AC); // €
        list.Add(0x2022); // •
        return list.ToArray();
    }

    /// <summary>A font file shipped beside the program (the packages carry the game's fonts, for systems
    /// without fontconfig), or null.</summary>
    internal static string? Bundled(string fileName)
    {
        string path = Path.Combine(AppContext.BaseDirectory, BundledFolder, fileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The folder beside the program that <see cref="Bundled"/> looks in.</summary>
    public const string BundledFolder = "fonts";

    /// <summary>The font file fontconfig picks for a pattern, or null (no fc-match, no file).</summary>
    internal static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.Length > 0 && File.Exists(file) && IsTrueType(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        uint defaultId = IsWindowReady() ? GetFontDefault().Texture.Id : 0;
        foreach (var f in _atlases.Values)
            if (f.Texture.Id != defaultId) UnloadFont(f);
        _atlases.Clear();
    }
}
