using System.Diagnostics;
using System.Text.Json;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>The real program, run as its own process (as a player starts it), in a fresh data folder.</summary>
public sealed class HostProcess : IDisposable
{
    public sealed record Outcome(int ExitCode, string Stderr, JsonElement Report, string DataDir);

    private readonly Process _process;
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;

    public string DataDir { get; }
    public bool HasExited => _process.HasExited;
    public string ReportPath => Path.Combine(DataDir, "report.json");

    /// <summary>Starts the program with <paramref name="args"/>, a private data folder and a report;
    /// <paramref name="display"/> is the X display for the window, or null for headless runs.
    /// "{data}" in an argument stands for the data folder.</summary>
    public HostProcess(string? display, params string[] args) : this(display, null, args) { }

    /// <summary>As above; <paramref name="prepare"/> first fills the fresh data folder (a stored progress, say).</summary>
    public HostProcess(string? display, Action<string>? prepare, params string[] args)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "ar-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AvenueRunner.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{data}", DataDir, StringComparison.Ordinal));
        foreach (var a in new[] { "--data-dir", DataDir, "--report", ReportPath }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            // The software renderer takes a thread per core; the other test processes need some too.
            psi.Environment.TryAdd("LP_NUM_THREADS", "4");
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
        }
        _process = Process.Start(psi)!;
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Sends the program the signal named <paramref name="signal"/> (HUP, TERM, ...).</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, _process.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the program to end by itself and reads its report.</summary>
    public Outcome Finish(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the program did not end within {timeout.TotalSeconds} s; stderr: {Tail(_stderr.Result)}");
        }
        _process.WaitForExit();
        Assert.True(File.Exists(ReportPath), $"no report was written (exit {_process.ExitCode}); stderr: {Tail(_stderr.Result)}");
        var report = JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement.Clone();
        return new Outcome(_process.ExitCode, _stderr.Result, report, DataDir);
    }

    private static string Tail(string s) => s.Length <= 2000 ? s : s[^2000..];

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _ = _stdout;
        _process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
