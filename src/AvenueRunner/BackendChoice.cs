using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;

namespace AvenueRunner;

/// <summary>Picks the backend the engine runs on.</summary>
public static class BackendChoice
{
    /// <summary>The backend for <paramref name="options"/>, or null when no display can be used
    /// (the reason is already on <paramref name="stderr"/>; the program exits with code 4).</summary>
    public static IBackend? Create(HostOptions options, TextWriter stderr)
    {
        if (options.Headless) return new HeadlessBackend(options.Width, options.Height);

        // ===== WINDOW BACKEND: the one place to plug it in =====
        // Once src/Platform.Raylib provides AvenueRunner.Platform.Raylib.RaylibBackend, construct it here from
        // the options (size, full screen, mute, screenshots). It must check for a reachable display before
        // touching the window library; with none, print its error on stderr and return null here (exit 4).
        stderr.WriteLine("error: no window backend yet (run with --headless)");
        return null;
    }
}
