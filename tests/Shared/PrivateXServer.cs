using System.Diagnostics;

namespace AvenueRunner.Tests.Shared;

/// <summary>
/// A private X server (Xvfb, 1280×720×24 unless asked otherwise) on a display number the server picks itself (<c>-displayfd</c>),
/// so that parallel runs never race for one, as <c>xvfb-run -a</c> can. Shared by the window tests of both
/// test projects.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;
    private bool _disposed;

    /// <param name="screen">The screen's size and depth, as Xvfb takes it.</param>
    public PrivateXServer(string screen = "1280x720x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } n || !int.TryParse(n.Trim(), out int number))
            throw new InvalidOperationException("Xvfb did not report its display number");
        Name = ":" + number;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    /// <summary>Stops the server (a test may do so early, to take the display away); a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
