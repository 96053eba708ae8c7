using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace AvenueRunner.Platform.Storage;

/// <summary>
/// Writes committed snapshots of the store in the background, each as one atomic replace of the file:
/// a temporary file beside it, flushed to disk, then renamed over it. Only the newest snapshot matters, so
/// snapshots committed while a write runs are merged into the next one. Lines for the log are queued and
/// handed to the main thread (<see cref="ReportTo"/>), which owns the log.
/// </summary>
internal sealed class PreferencesWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _messages = new();
    private readonly long _killAtStep;
    private StoredValues? _pending;
    private StoredValues? _failed;
    private bool _asideRequested;
    private bool _asideDone;
    private bool _running;
    private volatile bool _hasMessages;
    private long _steps;

    public PreferencesWriter(string path)
    {
        _path = path;
        string? killAt = Environment.GetEnvironmentVariable(Preferences.KillAtStepVariable);
        if (killAt != null && long.TryParse(killAt, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) _killAtStep = n;
    }

    /// <summary>Queues <paramref name="values"/> to be written. With <paramref name="keepAside"/>, the file on disk
    /// is first copied aside (once per session), because the snapshot replaces values the game could not read.</summary>
    public void Submit(StoredValues values, bool keepAside)
    {
        lock (_gate)
        {
            _pending = values;
            _failed = null;
            _asideRequested |= keepAside;
            if (_running) return;
            _running = true;
        }
        Start();
    }

    // A pooled thread rather than a new one: handing a write over must cost the frame next to nothing.
    private void Start() => ThreadPool.UnsafeQueueUserWorkItem(static w => w.WriteWhilePending(), this, preferLocal: false);

    /// <summary>Waits until every submitted snapshot is written (a snapshot whose write failed is tried once more).
    /// False when <paramref name="timeout"/> passed first.</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            if (_failed != null && _pending == null && !_running)
            {
                _pending = _failed;
                _failed = null;
                _running = true;
                Start();
            }
            while (_running)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>Writes the queued log lines to <paramref name="log"/>; costs nothing when there are none.</summary>
    public void ReportTo(EngineLog log)
    {
        if (!_hasMessages) return;
        (LogLevel, string)[] lines;
        lock (_gate)
        {
            lines = _messages.ToArray();
            _messages.Clear();
            _hasMessages = false;
        }
        foreach (var (level, text) in lines) log.Write(level, text);
    }

    private void WriteWhilePending()
    {
        while (true)
        {
            StoredValues values;
            bool aside;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                values = _pending;
                aside = _asideRequested && !_asideDone;
                _pending = null;
            }
            bool written = Write(values, aside);
            lock (_gate)
            {
                if (written && aside)
                {
                    _asideDone = true;
                    _asideRequested = false;
                }
                if (!written && _pending == null) _failed = values;
            }
        }
    }

    private bool Write(StoredValues values, bool aside)
    {
        string dir = Path.GetDirectoryName(_path)!;
        string temp = TemporaryPath("tmp");
        try
        {
            Directory.CreateDirectory(dir);
            if (aside && File.Exists(_path)) KeepAside();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Step();
                using (var text = new StreamWriter(fs, Utf8, bufferSize: 64 * 1024, leaveOpen: true))
                    PreferencesJson.Write(text, values);
                Step();
                fs.Flush(flushToDisk: true);
                Step();
            }
            File.Move(temp, _path, overwrite: true);
            Step();
            return true;
        }
        catch (Exception ex) // any failure here is reported, never the end of the game on a background thread
        {
            // Play goes on with the values in memory; the next write stores them all.
            Queue(LogLevel.Error, aside
                ? $"Preferences: {_path} is not replaced, because the file as it was could not be kept aside first: {ex.Message}"
                : $"Preferences could not be written to {_path}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    /// <summary>Copies the file as it is on disk to a new "corrupt-" name, whole or not at all.</summary>
    private void KeepAside()
    {
        string aside = Preferences.AsideName(_path);
        string temp = TemporaryPath("aside.tmp");
        File.Copy(_path, temp, overwrite: true);
        using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
        File.Move(temp, aside);
        Queue(LogLevel.Info, $"Preferences: the file as it was is kept as {aside} before values the game could not read are replaced.");
    }

    private string TemporaryPath(string suffix) =>
        Path.Combine(Path.GetDirectoryName(_path)!, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.{suffix}");

    private void Queue(LogLevel level, string text)
    {
        lock (_gate)
        {
            _messages.Add((level, text));
            _hasMessages = true;
        }
    }

    private void Step()
    {
        if (_killAtStep <= 0 || ++_steps != _killAtStep) return;
        using var self = Process.GetCurrentProcess();
        self.Kill();
        Thread.Sleep(Timeout.Infinite);
    }
}
