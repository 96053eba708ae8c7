using System.Text.Json;
using System.Text.Json.Nodes;
using AvenueRunner.Platform;

namespace AvenueRunner.Bench.Baseline;

/// <summary>
/// The store as it was before frame commits, kept only as the benchmarks' baseline: every change rewrites
/// the whole file on the calling thread (the document cloned, serialised, written, flushed to disk, renamed).
/// </summary>
public sealed class WritePerChangePreferences
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly string? _path;

    /// <summary>A store kept only in memory (nothing reaches a disk).</summary>
    public WritePerChangePreferences(EngineLog log) { _log = log; }

    public WritePerChangePreferences(string path, EngineLog log)
    {
        _log = log;
        _path = Path.GetFullPath(path);
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer at <paramref name="key"/>; the default when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var v) && v.TryGetValue<long>(out var l) && l >= int.MinValue && l <= int.MaxValue)
            return (int)l;
        return defaultValue;
    }

    /// <summary>The string at <paramref name="key"/>; the default when absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s)) return s;
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        _values[key] = JsonValue.Create((long)value); // stored as long, the type GetInt and a loaded file use
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = JsonValue.Create(value)!;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Load()
    {
        if (_path == null) return;
        RemoveStaleTemporaryFiles();
        if (!File.Exists(_path)) return;
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"could not be read ({ex.Message})");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v && (v.TryGetValue<long>(out _) || v.TryGetValue<string>(out _)))
                    _values[key] = JsonValue.Create(v.GetValue<JsonElement>())!;
                else
                    _log.Warning($"Preferences: value of \"{key}\" in {_path} is neither an integer nor a string; ignored.");
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException) // ArgumentException: a key given twice
        {
            _values.Clear();
            MoveAside($"is corrupt ({ex.Message})");
        }
    }

    /// <summary>A writer killed between writing its temporary file and the rename leaves the file behind; clear those
    /// of processes that no longer run.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        string dir = Path.GetDirectoryName(_path)!;
        string prefix = $".{Path.GetFileName(_path)}.";
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string pidText = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(pidText, out int pid) || pid == Environment.ProcessId || ProcessIsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only litter; the store works without this.
        }
    }

    private static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void MoveAside(string why)
    {
        string aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try
        {
            File.Move(_path!, aside);
            _log.Warning($"Preferences file {_path} {why}; moved to {aside}, starting with defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file {_path} {why}, and could not be moved aside ({ex.Message}); starting with defaults.");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v.DeepClone();
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        string dir = Path.GetDirectoryName(_path)!;
        string temp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep playing on the values in memory; the next successful write stores them all.
            _log.Error($"Preferences could not be written to {_path}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception) { /* best effort */ }
        }
    }
}
