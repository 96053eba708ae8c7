using System.Buffers.Binary;
using System.Text;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Assets made from recipes (pictures, sounds), kept in a folder between launches so that the next launch reads them
/// instead of making them again. Each asset's key is what makes it: the asset kind, the code that makes and writes
/// it, and the recipe; the file is named by a hash of the key and holds the key itself. A file is used only when it
/// holds that same key and its payload matches the checksum it carries; anything else (damaged, cut short, another
/// format, another build's, another key under the same name) counts as a miss, and the asset is made from its recipe
/// and written again. Writes go through a temporary file and a rename, so a reader (another launch at the same
/// moment) never sees half a file. Trouble with the folder never stops the game: the asset is then simply made.
/// <code>
/// file: "ARAC" | format (4) | key length (4) | payload length (8) | payload CRC-32C (4) | key | payload
/// </code>
/// The checksum guards against damage, not against someone who can write into the user's own cache folder.
/// </summary>
public sealed class GeneratedAssetCache
{
    public const string Extension = ".asset";
    private const int Format = 2;
    private const int HeaderBytes = 4 + 4 + 4 + 8 + 4;
    /// <summary>Longest key read back: far above any recipe's text.</summary>
    private const int MaxKeyBytes = 1 << 20;
    private static ReadOnlySpan<byte> Magic => "ARAC"u8;

    private int _hits, _misses, _rejected, _writeFailures;

    /// <param name="folder">Where the files go; made when the first one is written.</param>
    /// <param name="maxBytes">What <see cref="Trim"/> keeps at most, the most recently used first.</param>
    /// <param name="maxAge">Files not used for longer are removed by <see cref="Trim"/>.</param>
    public GeneratedAssetCache(string folder, long maxBytes = 64L * 1024 * 1024, TimeSpan? maxAge = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        MaxBytes = maxBytes;
        MaxAge = maxAge ?? TimeSpan.FromDays(30);
    }

    public string Folder { get; }
    public long MaxBytes { get; }
    public TimeSpan MaxAge { get; }

    /// <summary>Largest payload read: a file claiming more is not read at all.</summary>
    public const long MaxPayloadBytes = 256L * 1024 * 1024;

    /// <summary>Assets read from the folder.</summary>
    public int Hits => Volatile.Read(ref _hits);
    /// <summary>Assets that had to be made (no file, or one that was refused).</summary>
    public int Misses => Volatile.Read(ref _misses);
    /// <summary>Files found but refused: damaged, cut short, or not what their name says.</summary>
    public int Rejected => Volatile.Read(ref _rejected);
    /// <summary>Assets that could not be written (a full disk, a folder without write access).</summary>
    public int WriteFailures => Volatile.Read(ref _writeFailures);

    /// <summary>The key of an asset of <paramref name="kind"/> from <paramref name="recipe"/> (its canonical text), made
    /// by code named by <paramref name="codeIdentity"/>.</summary>
    public static byte[] Key(string kind, string codeIdentity, string recipe) =>
        Encoding.UTF8.GetBytes($"avenue-runner generated asset {Format}\n{kind}\n{codeIdentity}\n{recipe}");

    /// <summary>The file of <paramref name="key"/>: named by its 64-bit FNV-1a hash. Two keys that share a name only
    /// take turns in the file, as the key inside tells them apart.</summary>
    public string PathOf(byte[] key)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in key) hash = (hash ^ b) * 1099511628211UL;
        return Path.Combine(Folder, hash.ToString("x16") + Extension);
    }

    /// <summary>The asset kept under <paramref name="key"/>, or null when there is none that can be trusted. With
    /// <paramref name="leaveData"/> the file is checked all the same, but the asset's bulk data is left in it
    /// (<see cref="IAssetCodec.ReadLeavingData"/>).</summary>
    public object? TryLoad(byte[] key, IAssetCodec codec, bool leaveData = false)
    {
        string path = PathOf(key);
        object? asset = null;
        bool found = false;
        // A first launch misses every asset: a look is cheaper than a thrown FileNotFoundException each.
        if (!File.Exists(path))
        {
            Interlocked.Increment(ref _misses);
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            found = true;
            asset = ReadChecked(file, key, codec, leaveData);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException) { asset = null; }
        if (asset == null)
        {
            if (found) Interlocked.Increment(ref _rejected);
            Interlocked.Increment(ref _misses);
            return null;
        }
        Interlocked.Increment(ref _hits);
        Touch(path);
        return asset;
    }

    private static object? ReadChecked(FileStream file, byte[] key, IAssetCodec codec, bool leaveData)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        file.ReadExactly(header);
        if (!header[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format) return null;
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        long length = BinaryPrimitives.ReadInt64LittleEndian(header[12..]);
        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
        if (keyLength != key.Length || keyLength > MaxKeyBytes) return null;
        if (length < 0 || length > MaxPayloadBytes || length != file.Length - HeaderBytes - keyLength) return null;
        var stored = new byte[keyLength];
        file.ReadExactly(stored);
        if (!stored.AsSpan().SequenceEqual(key)) return null;
        using var payload = new ChecksumStream(file, length);
        var asset = leaveData ? codec.ReadLeavingData(payload) : codec.Read(payload);
        // Every byte read, and the bytes the ones written.
        if (asset == null || payload.Remaining != 0 || payload.Checksum != checksum) return null;
        return asset;
    }

    /// <summary>Keeps <paramref name="asset"/> under <paramref name="key"/>; false when it could not be written.</summary>
    public bool Store(byte[] key, IAssetCodec codec, object asset)
    {
        string path = PathOf(key);
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 64 * 1024))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                header.Clear();
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], Format);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], key.Length);
                file.Write(header);
                file.Write(key);
                uint checksum;
                using (var payload = new ChecksumStream(file, long.MaxValue))
                {
                    codec.Write(asset, payload);
                    checksum = payload.Checksum;
                }
                BinaryPrimitives.WriteInt64LittleEndian(header[12..], file.Length - HeaderBytes - key.Length);
                BinaryPrimitives.WriteUInt32LittleEndian(header[20..], checksum);
                file.Position = 0;
                file.Write(header);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Interlocked.Increment(ref _writeFailures);
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Marks a file as used now (the age <see cref="Trim"/> goes by); at most once a day per file.</summary>
    private static void Touch(string path)
    {
        try
        {
            var now = DateTime.UtcNow;
            if (now - File.GetLastWriteTimeUtc(path) > TimeSpan.FromDays(1)) File.SetLastWriteTimeUtc(path, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes files not used for <see cref="MaxAge"/>, then the least recently used ones until the folder holds at
    /// most <see cref="MaxBytes"/>, and temporary files an interrupted write left behind. Files of the folder that are
    /// not the cache's own are left alone. Returns how many files went.
    /// </summary>
    public int Trim()
    {
        var files = new List<FileInfo>();
        int removed = 0;
        try
        {
            var dir = new DirectoryInfo(Folder);
            if (!dir.Exists) return 0;
            var now = DateTime.UtcNow;
            foreach (var f in dir.EnumerateFiles("*" + Extension + ".*.tmp"))
                if (now - f.LastWriteTimeUtc > TimeSpan.FromHours(1) && Remove(f)) removed++;
            foreach (var f in dir.EnumerateFiles("*" + Extension))
            {
                if (now - f.LastWriteTimeUtc > MaxAge) { if (Remove(f)) removed++; }
                else files.Add(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return removed; }
        files.Sort(static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        long kept = 0;
        foreach (var f in files)
        {
            kept += f.Length;
            if (kept > MaxBytes && Remove(f)) removed++;
        }
        return removed;
    }

    private static bool Remove(FileInfo f)
    {
        try { f.Delete(); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
