using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Text;

/// <summary>
/// TrueType fonts found through fontconfig, one atlas per (weight, pixel size) asked for, made on first use: a small
/// atlas drawn large is blurry. An atlas holds the characters of the <see cref="GlyphSet"/>, packed as tightly as
/// raylib draws them (<see cref="GlyphShelves"/>); a text with a character it lacks (<see cref="Need(string)"/>) has
/// the atlases made again with it. Without a font file, raylib's built-in font stands in (one warning in the log).
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Clear pixels around each glyph in an atlas: raylib's own, which its drawing expects.</summary>
    private const int Padding = 4;

    private readonly EngineLog _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, (Font Font, int Version)> _atlases = new();
    private readonly GlyphSet _glyphs = new();
    private bool _warned;

    /// <param name="files">The font files, from <see cref="FindFiles"/>; found here when not given.</param>
    public FontLibrary(EngineLog log, (string? Regular, string? Bold)? files = null)
    {
        _log = log;
        (_regularPath, _boldPath) = files ?? FindFiles();
    }

    /// <summary>The regular and bold font files: the ones shipped beside the program, else fontconfig's. Asking
    /// fontconfig starts a process for each, so the window asks on a worker thread while it opens; and since that
    /// also brings the runtime's process, pipe and socket code into memory for good, its answers are kept in
    /// <paramref name="answersFile"/> (when given) and taken from there on later launches for as long as both files
    /// are still there and still fonts.</summary>
    public static (string? Regular, string? Bold) FindFiles(string? answersFile = null)
    {
        string? regular = Bundled("DejaVuSans.ttf"), bold = Bundled("DejaVuSans-Bold.ttf");
        if (regular != null && bold != null) return (regular, bold);
        if (answersFile != null && Remembered(answersFile) is { } kept) return (regular ?? kept.Regular, bold ?? kept.Bold);
        var asked = (Regular: Locate("DejaVu Sans"), Bold: Locate("DejaVu Sans:bold"));
        if (answersFile != null && asked is { Regular: { }, Bold: { } }) Remember(answersFile, asked.Regular, asked.Bold);
        return (regular ?? asked.Regular, bold ?? asked.Bold);
    }

    /// <summary>The two files fontconfig named at an earlier launch, or null when the record is missing, unreadable,
    /// malformed, or names a file that is gone or is not a font.</summary>
    internal static (string Regular, string Bold)? Remembered(string answersFile)
    {
        string[] lines;
        try
        {
            if (new FileInfo(answersFile) is not { Exists: true, Length: < 8192 }) return null;
            lines = File.ReadAllLines(answersFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (lines.Length != 2) return null;
        foreach (var line in lines)
            if (!Path.IsPathFullyQualified(line) || !IsTrueType(line) || !File.Exists(line)) return null;
        return (lines[0], lines[1]);
    }

    /// <summary>Keeps fontconfig's answers for the next launch; a folder that cannot be written only means asking
    /// again then.</summary>
    internal static void Remember(string answersFile, string regular, string bold)
    {
        try
        {
            if (Path.GetDirectoryName(answersFile) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            string temp = answersFile + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temp, regular + "\n" + bold + "\n");
            File.Move(temp, answersFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True when the built-in fallback is used for at least one size.</summary>
    public bool UsingFallback { get; private set; }

    public string? RegularPath => _regularPath;
    public string? BoldPath => _boldPath;

    /// <summary>The characters the atlases hold.</summary>
    public GlyphSet Glyphs => _glyphs;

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
            foreach (var (f, _) in _atlases.Values)
                if (f.Texture.Id != defaultId) bytes += (long)f.Texture.Width * f.Texture.Height * 2;
            return (_atlases.Count, bytes);
        }
    }

    // Atlas sizes: a text is drawn from the first one at least as large as asked (a little larger stays sharp),
    // so that the dozen sizes the screens use share a handful of atlases.
    private static readonly int[] AtlasSizes = [8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256];

    /// <summary>Makes sure the atlases will hold every character of <paramref name="text"/> (those made before
    /// without one are made again at their next use).</summary>
    public void Need(ReadOnlySpan<char> text) => _glyphs.AddFrom(text);

    /// <summary>The same for a zero-terminated UTF-8 text.</summary>
    public void Need(byte* text) => _glyphs.AddFromUtf8(text);

    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = AtlasSize(pixelSize);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_atlases.TryGetValue(key, out var held))
        {
            if (held.Version == _glyphs.Version) return held.Font;
            Unload(held.Font);
        }
        var font = Load(bold ? _boldPath ?? _regularPath : _regularPath ?? _boldPath, pixelSize);
        _atlases[key] = (font, _glyphs.Version);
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
        if (path != null && TryMake(path, size, out var font)) return font;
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

    /// <summary>Rasterises the glyph set at <paramref name="size"/> pixels and packs it into one texture.</summary>
    private bool TryMake(string path, int size, out Font font)
    {
        font = default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        int[] codepoints = _glyphs.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;

        int n = codepoints.Length, rowHeight = size;
        var widths = new int[n];
        for (int i = 0; i < n; i++)
        {
            widths[i] = glyphs[i].Image.Width;
            rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
        }
        var (width, height, places) = GlyphShelves.Pack(widths, rowHeight, Padding);
        var recs = (Rectangle*)MemAlloc((uint)(n * sizeof(Rectangle)));
        // Grey and alpha, as raylib's atlases are: white everywhere, the glyphs' coverage in the alpha.
        byte* pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(width * height * 2));
        for (int i = 0; i < width * height; i++) { pixels[2 * i] = 255; pixels[2 * i + 1] = 0; }
        for (int i = 0; i < n; i++)
        {
            ref var image = ref glyphs[i].Image;
            var (x, y) = places[i];
            byte* src = (byte*)image.Data;
            if (src != null)
                for (int row = 0; row < image.Height; row++)
                    for (int col = 0; col < image.Width; col++)
                        pixels[((y + row) * width + x + col) * 2 + 1] = src[row * image.Width + col];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            // Drawing and measuring read the atlas and the glyph boxes; the glyphs' own pictures are not needed again.
            UnloadImage(image);
            image = default;
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(atlas);
        System.Runtime.InteropServices.NativeMemory.Free(pixels);
        if (texture.Id == 0)
        {
            MemFree(recs);
            UnloadFontData(glyphs, n);
            return false;
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font { BaseSize = size, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    private static void Unload(Font font)
    {
        if (IsWindowReady() && font.Texture.Id == GetFontDefault().Texture.Id) return;
        UnloadFont(font);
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
        foreach (var (f, _) in _atlases.Values) Unload(f);
        _atlases.Clear();
    }
}
