namespace AvenueRunner;

/// <summary>Why the program ended, as written to the report.</summary>
public static class ExitReason
{
    public const string Frames = "frames";
    public const string Seconds = "seconds";
    /// <summary>The backend asked to quit (the window was closed, or destroyed under the game).</summary>
    public const string Quit = "quit";
    /// <summary>Ctrl+C, SIGTERM or SIGHUP.</summary>
    public const string Interrupted = "interrupted";
    /// <summary>--strict and an exception in a hook or routine.</summary>
    public const string Fault = "fault";
    public const string ContentError = "content-error";
    public const string NoDisplay = "no-display";
    /// <summary>The X server went away while the game ran (exit code 4).</summary>
    public const string DisplayLost = "display-lost";
    /// <summary>The window stopped on an X error other than its own destruction (exit code 1).</summary>
    public const string WindowFault = "window-fault";
    /// <summary>The host itself failed.</summary>
    public const string Crash = "crash";
}
