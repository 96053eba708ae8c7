using System.Globalization;
using System.Text;
using System.Text.Json;

namespace AvenueRunner.Platform.Storage;

/// <summary>
/// The persistent key-value store: whole numbers and texts by key, kept in one JSON file.
/// Reads and changes act on the values in memory at once. What changes during a frame is written when the
/// frame ends (<see cref="Commit"/>), all of it in one atomic replace of the file, so a purchase, a banking
/// or a revival reaches the disk whole or not at all. The write runs in the background and always writes the
/// newest committed values, so a large file never holds up a frame; <see cref="Flush"/> waits for it.
/// A file that is not JSON is moved aside and the game starts from defaults. A value the game cannot read
/// (of another kind, out of range, a key given twice) is read as the default with one warning naming the
/// key, and the file as it was is kept aside before a write replaces that value.
/// </summary>
public sealed class Preferences : IDisposable
{
    /// <summary>
    /// Test hook: when this environment variable holds N, the process kills itself (SIGKILL) at the N-th write step
    /// of a store opened on a file, counted from its opening. The steps of a write: temporary file created, its bytes written, flushed to
    /// disk, renamed over the file. Tests use it to prove that a kill at any step loses no transaction.
    /// </summary>
    public const string KillAtStepVariable = "AVENUE_RUNNER_PREFS_KILL_AT_STEP";

    /// <summary>How long <see cref="Flush"/> waits for a write before it gives up with an error.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(30);

    private readonly EngineLog _log;
    private readonly string? _path;
    private readonly PreferencesWriter? _writer;
    private StoredValues _values = StoredValues.Empty;
    private StoredValues _committed = StoredValues.Empty;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    // Keys holding a value the game could not read as it asked: replacing one first keeps the file aside.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private bool _keepAside;

    /// <summary>A store kept only in memory (nothing reaches a disk).</summary>
    public Preferences(EngineLog log) { _log = log; }

    public Preferences(string path, EngineLog log)
    {
        _log = log;
        _path = Path.GetFullPath(path);
        _writer = new PreferencesWriter(_path);
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer at <paramref name="key"/>; the default when absent, and (with a warning) when the stored
    /// value is not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == StoredKind.Number && v.Number is >= int.MinValue and <= int.MaxValue) return (int)v.Number;
        Misread(key, v, "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The string at <paramref name="key"/>; the default when absent, and (with a warning) when the stored
    /// value is not a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == StoredKind.Text) return v.Text!;
        Misread(key, v, "a text", $"\"{defaultValue}\"");
        return defaultValue;
    }

    /// <summary>
    /// For a text kept in a format of the game's own that the game found it cannot read: it is treated as a value of
    /// the wrong kind is — one warning naming the key (<paramref name="wanted"/> says what was expected and why it
    /// is not that, <paramref name="used"/> what the game uses instead), and the file as it was is kept aside
    /// before that value is replaced. Nothing happens when the key is absent.
    /// </summary>
    public void ReportUnreadable(string key, string wanted, string used)
    {
        if (_values.TryGetValue(key, out var v)) Misread(key, v, wanted, used);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (!_values.ContainsKey(key)) return;
        Replacing(key);
        _values = _values.Remove(key);
    }

    public void DeleteAll()
    {
        if (_unreadable.Count > 0) _keepAside = true;
        _unreadable.Clear();
        _values = StoredValues.Empty;
    }

    /// <summary>
    /// Ends a transaction: the changes made since the last commit are handed to the writer as one snapshot.
    /// The engine calls it at the end of every frame; it costs nothing when nothing changed.
    /// </summary>
    public void Commit()
    {
        _writer?.ReportTo(_log);
        if (ReferenceEquals(_values, _committed)) return;
        _committed = _values;
        if (_writer == null) return;
        _writer.Submit(_values, _keepAside);
        _keepAside = false;
    }

    /// <summary>Commits the changes made so far and waits until every commit is on disk. Called at exit, between
    /// frames, on the thread that runs them (see <see cref="FlushCommitted"/> for other moments).</summary>
    public void Flush()
    {
        Commit();
        if (_writer == null) return;
        if (!_writer.WaitUntilWritten(FlushTimeout))
            _log.Error($"Preferences: writing {_path} did not finish within {FlushTimeout.TotalSeconds:0} s; the last changes may be lost.");
        _writer.ReportTo(_log);
    }

    /// <summary>
    /// Waits until what was committed so far is on disk, committing nothing new, so it is safe from any thread at any
    /// moment — for a path that must end the process in the middle of a frame (a lost display): the frame's
    /// unfinished changes are left out, whole. False when the write did not finish within <see cref="FlushTimeout"/>.
    /// </summary>
    public bool FlushCommitted() => _writer?.WaitUntilWritten(FlushTimeout) ?? true;

    /// <summary>Drops the changes made since the last commit: a frame cut short by a fault must not store half of
    /// what it was doing.</summary>
    public void DiscardUncommitted() => _values = _committed;

    /// <summary>Flushes: what was committed reaches the disk.</summary>
    public void Dispose() => Flush();

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return;
            Replacing(key);
        }
        _values = _values.SetItem(key, value);
    }

    private void Replacing(string key)
    {
        if (_unreadable.Remove(key)) _keepAside = true;
    }

    private void Misread(string key, StoredValue v, string wanted, string used)
    {
        _unreadable.Add(key);
        if (_warned.Add(key))
            _log.Warning($"Preferences: \"{key}\" holds {v.Describe()}, not {wanted}; {used} is used, and the file is kept aside before that value is replaced.");
    }

    private void Warn(string key, string text)
    {
        if (_warned.Add(key)) _log.Warning($"Preferences: \"{key}\" in {_path} {text}");
    }

    // ---------------------------------------------------------------- reading the file

    private void Load()
    {
        RemoveStaleTemporaryFiles();
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"could not be read ({ex.Message})");
            return;
        }
        try
        {
            _values = _committed = Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) // InvalidOperationException: text that is not UTF-8
        {
            _values = _committed = StoredValues.Empty;
            _warned.Clear();
            _unreadable.Clear();
            _keepAside = false;
            MoveAside($"is corrupt ({ex.Message})");
        }
    }

    private static readonly JsonReaderOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The values of a whole file. The file is checked to be one JSON object first (its keys counted on the
    /// way), so a file found corrupt further on leaves no warnings about the values before the fault.</summary>
    private StoredValues Parse(byte[] bytes)
    {
        var check = new Utf8JsonReader(bytes, ReadOptions);
        int count = 0;
        while (check.Read())
            if (check.TokenType == JsonTokenType.PropertyName && check.CurrentDepth == 1) count++;

        var r = new Utf8JsonReader(bytes, ReadOptions);
        r.Read();
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not an object");
        // The game writes its keys in order, so a file of its own is taken as it comes; only keys out of order (a file
        // edited by hand, or a key given twice) need a dictionary, and a sort at the end.
        var keys = new string[count];
        var stored = new StoredValue[count];
        int taken = 0;
        Dictionary<string, StoredValue>? unordered = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string key = r.GetString()!;
            r.Read();
            if (unordered == null && taken > 0 && string.CompareOrdinal(keys[taken - 1], key) >= 0)
            {
                unordered = new Dictionary<string, StoredValue>(count, StringComparer.Ordinal);
                for (int i = 0; i < taken; i++) unordered.Add(keys[i], stored[i]);
            }
            if (unordered != null && unordered.ContainsKey(key))
            {
                // As JSON readers do, the last one counts; the earlier value survives only in the copy.
                Warn(key, "is given more than once; the last value is used, and the file as it was is kept aside before it is next written.");
                _keepAside = true;
                _unreadable.Remove(key);
            }
            var value = Read(key, ref r, bytes);
            if (unordered != null) unordered[key] = value;
            else
            {
                keys[taken] = key;
                stored[taken++] = value;
            }
        }
        if (unordered == null) return StoredValues.FromSorted(keys, stored);
        var sortedKeys = new string[unordered.Count];
        var sortedValues = new StoredValue[unordered.Count];
        unordered.Keys.CopyTo(sortedKeys, 0);
        unordered.Values.CopyTo(sortedValues, 0);
        Array.Sort(sortedKeys, sortedValues, StringComparer.Ordinal);
        return StoredValues.FromSorted(sortedKeys, sortedValues);
    }

    /// <summary>The value <paramref name="r"/> stands on, leaving it on the value's last token.</summary>
    private StoredValue Read(string key, ref Utf8JsonReader r, byte[] bytes)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    return StoredValue.Of(r.GetString()!);
                }
                catch (InvalidOperationException)
                {
                    break; // not UTF-8, or half of a surrogate pair: kept as it is, read as the default
                }
            case JsonTokenType.Number:
                if (r.TryGetInt64(out long whole) || JsonWholeNumber.TryParse(Encoding.UTF8.GetString(r.ValueSpan), out whole))
                {
                    var number = StoredValue.Of(whole);
                    if (whole is < int.MinValue or > int.MaxValue)
                    {
                        _unreadable.Add(key);
                        Warn(key, $"holds {whole}, beyond the whole numbers the game keeps; it reads as the default, and the file is kept aside before that value is replaced.");
                    }
                    else if (!r.TryGetInt64(out _))
                    {
                        _keepAside = true;
                        Warn(key, $"holds {Encoding.UTF8.GetString(r.ValueSpan)}, read as the whole number {whole}; the file as it was is kept aside before it is next written.");
                    }
                    return number;
                }
                break;
            case JsonTokenType.True or JsonTokenType.False:
                // The game's own words for a boolean, which is what it stores for one.
                bool flag = r.TokenType == JsonTokenType.True;
                _keepAside = true;
                Warn(key, $"holds {(flag ? "true" : "false")}, read as the text \"{flag}\"; the file as it was is kept aside before it is next written.");
                return StoredValue.Of(flag ? bool.TrueString : bool.FalseString);
        }
        // Kept byte for byte as the file has it, from its first token to the end of its last.
        int start = (int)r.TokenStartIndex;
        r.Skip();
        var raw = StoredValue.Raw(Utf8Text(bytes.AsSpan(start, (int)r.BytesConsumed - start)));
        _unreadable.Add(key);
        Warn(key, $"holds {raw.Describe()}, neither a whole number nor a text; it reads as the default and is kept as it is, and the file is kept aside before that value is replaced.");
        return raw;
    }

    /// <summary>Text kept as the file has it; bytes that are not UTF-8 make the file unreadable as a whole.</summary>
    private static string Utf8Text(ReadOnlySpan<byte> bytes) =>
        System.Text.Unicode.Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : throw new InvalidOperationException("the file holds text that is not valid UTF-8");

    /// <summary>A writer killed between writing a temporary file and its rename leaves it behind; clear those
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
                string rest = Path.GetFileName(file)[prefix.Length..];
                int dot = rest.IndexOf('.');
                if (dot < 0 || !int.TryParse(rest.AsSpan(0, dot), out int pid) || pid == Environment.ProcessId || ProcessIsRunning(pid)) continue;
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

    /// <summary>A name beside <paramref name="path"/> for a copy of it as it was, unused so far.</summary>
    internal static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    private void MoveAside(string why)
    {
        string aside = AsideName(_path!);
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
}
