using System.Diagnostics;
using AvenueRunner.Tests.Shared;

namespace AvenueRunner.Game.Tests.Window;

/// <summary>A private X server (Xvfb, 1280×720×24) for the game's window tests, on a display number the server
/// picks itself, and the tools those tests drive it with.</summary>
public sealed class GameWindowDisplay : IDisposable
{
    private readonly PrivateXServer? _server;

    public GameWindowDisplay()
    {
        if (Available) _server = new PrivateXServer();
    }

    /// <summary>Xvfb, xdotool and ImageMagick's import are installed (.ci/run installs them).</summary>
    public static bool Available => PrivateXServer.OnPath("Xvfb") && PrivateXServer.OnPath("xdotool") && PrivateXServer.OnPath("import");

    public string Name => _server?.Name ?? "";

    /// <summary>Runs xdotool on this display; returns its standard output.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("xdotool hung: " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }

    /// <summary>Saves the whole screen of this display as a PNG, as the X server has it.</summary>
    public void Capture(string path)
    {
        var psi = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-display", Name, "-window", "root", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("import hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"import failed ({p.ExitCode}): {error}");
    }

    /// <summary>Starts this test assembly as the window-game program on this display.</summary>
    public Process StartGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(WindowGameRun).Assembly.Location);
        psi.ArgumentList.Add(WindowGameRun.Mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = Name;
        return Process.Start(psi)!;
    }

    public void Dispose() => _server?.Dispose();
}
