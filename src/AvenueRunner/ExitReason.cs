namespace AvenueRunner;

/// <summary>Why the program ended, as written to the report.</summary>
public static class ExitReason
{
    public const string Frames = "frames";
    public const string Seconds = "seconds";
    /// <summary>The backend asked to quit (the window was closed).</summary>
    public const string Quit = "quit";
    /// <summary>Ctrl+C or SIGTERM.</summary>
    public const string Interrupted = "interrupted";
    /// <summary>--strict and an exception in a hook or routine.</summary>
    public const string Fault = "fault";
    public const string ContentError = "content-error";
    public const string NoDisplay = "no-display";
    /// <summary>The host itself failed.</summary>
    public const string Crash = "crash";
}
