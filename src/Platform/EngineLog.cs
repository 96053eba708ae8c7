using System.Buffers;
using System.Globalization;

namespace AvenueRunner.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// The engine log: every line goes to the log file in the data directory and into memory, where tests read
/// it; the terminal gets warnings and errors, and the routine information lines only when asked
/// (<see cref="EchoInfo"/>, the program's <c>--verbose</c>).
/// </summary>
public sealed class EngineLog : IDisposable
{
    // Room for the lines of a long session from the start: growing would be garbage in whatever frame logs next.
    private readonly List<LogLine> _lines = new(256);
    private readonly object _gate = new();
    private StreamWriter? _file;
    private Func<long>? _frame;

    /// <summary>Keep at most this many lines in memory; older ones are dropped (the file keeps all).</summary>
    public int MemoryLimit { get; set; } = 20000;
    /// <summary>Write information lines to the terminal as well as to the file.</summary>
    public bool EchoInfo { get; set; } = true;
    /// <summary>Write to the terminal at all (warnings and errors, and information with <see cref="EchoInfo"/>).</summary>
    public bool EchoToStderr { get; set; } = true;
    /// <summary>Where the terminal lines go; null is the process's stderr.</summary>
    public TextWriter? Echo { get; set; }

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    internal void BindFrameSource(Func<long> frame) => _frame = frame;

    /// <summary>Appends every later line to <paramref name="path"/> (the folder is created).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _frame?.Invoke() ?? 0);
        lock (_gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level == LogLevel.Error) ErrorCount++;
            _lines.Add(line);
            if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
            string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            try { if (_file != null) WriteFileLine(_file, line.Frame, prefix, text); }
            catch (IOException) { /* a full disk must not stop the game */ }
            if (EchoToStderr && (level != LogLevel.Info || EchoInfo)) (Echo ?? Console.Error).WriteLine(prefix + text);
        }
        LineWritten?.Invoke(line);
    }

    // "<UTC time> [<frame>] <prefix><text>", put together in a buffer of its own and written in one piece, so that a
    // line logged in play (an advertisement loaded) makes no garbage.
    private static void WriteFileLine(StreamWriter file, long frame, string prefix, string text)
    {
        int length = 64 + prefix.Length + text.Length;
        char[]? rented = length > 512 ? ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> buffer = rented ?? stackalloc char[512];
        DateTime.UtcNow.TryFormat(buffer, out int n, "O", CultureInfo.InvariantCulture);
        buffer[n++] = ' ';
        buffer[n++] = '[';
        frame.TryFormat(buffer[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        buffer[n++] = ']';
        buffer[n++] = ' ';
        prefix.CopyTo(buffer[n..]);
        n += prefix.Length;
        text.CopyTo(buffer[n..]);
        n += text.Length;
        file.WriteLine(buffer[..n]);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
    }

    /// <summary>Whether a line with exactly this text was written.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _lines) if (l.Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_gate)
            foreach (var l in _lines) if (l.Text == text) n++;
        return n;
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
