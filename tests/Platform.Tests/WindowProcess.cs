/*
 * Launches child processes for the window tests with a controlled display setting and collects
 * their output. StartFixture builds the command and returns the live process; Finish drains it,
 * enforces the time limit and turns it into a Result, and the two RunFixture helpers chain them.
 * Xdotool does its own start and wait, and throws on a failing exit code where Finish just reports
 * it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace AvenueRunner.Platform.Tests;

/// <summary>Starts the fixture program (this test assembly in its window mode) or a tool on a given display.</summary>
public static class WindowProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// The caller gets a running process whose output is redirected, so it should be passed to
    /// Finish or read in some other way, or the child can block on a full pipe.
    /// </summary>
    public static Process StartFixture(string? display, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The assembly path comes first for dotnet, then the mode word for the program, then the
        // caller's arguments; the order matters.
        psi.ArgumentList.Add(typeof(WindowFixtureRun).Assembly.Location);
        psi.ArgumentList.Add(WindowFixtureRun.Mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        SetDisplay(psi, display);
        // Applied after the display is set, so an entry named DISPLAY would win over the
        // parameter.
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        return Process.Start(psi)!;
    }

    public static Result RunFixture(string? display, params string[] args) => Finish(StartFixture(display, args), TimeSpan.FromSeconds(120));

    /// <summary>Runs the fixture with extra environment variables (to take fonts or the sound device away).</summary>
    public static Result RunFixtureWith(string display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Finish(StartFixture(display, args, environment), TimeSpan.FromSeconds(120));

    public static Result Finish(Process p, TimeSpan timeout)
    {
        // Both reads start before the wait: a child that fills either pipe would otherwise stall
        // and run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed because a surviving child could hold stderr open, and
            // reading its text for the message would then not end.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the fixture program did not end within {timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        // A non-zero exit code is returned, not thrown, so tests can check for an expected
        // failure.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs xdotool with the arguments; returns its standard output.</summary>
    public static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        SetDisplay(psi, display);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("xdotool hung: " + string.Join(' ', args)); }
        // Callers need not check for failure: a non-zero exit becomes an exception that carries
        // the tool's own error text.
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so disposing the document here would break
    /// it for the caller.
    /// </summary>
    public static JsonElement ReadReport(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>
    /// The child inherits the test run's environment, so a Wayland session is removed to keep the
    /// window off it, and a null display must delete an inherited DISPLAY, not just leave it unset.
    /// </summary>
    private static void SetDisplay(ProcessStartInfo psi, string? display)
    {
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
    }
}
