namespace AvenueRunner;

/// <summary>What the command line asked for: options to run with, or an exit code to leave with at once (help, bad arguments).</summary>
public sealed record CommandLineOutcome(HostOptions? Options, int ExitCode)
{
    public bool ShouldRun => Options != null;
}
