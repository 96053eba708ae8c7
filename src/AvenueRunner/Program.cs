using System.Runtime.InteropServices;

namespace AvenueRunner;

public static class Program
{
    public static int Main(string[] args)
    {
        // The report's time to the title counts from the launch of the process, not from here.
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            HostSession.LaunchTimestamp = System.Diagnostics.Stopwatch.GetTimestamp()
                - (long)((DateTime.Now - self.StartTime).TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        using var stop = new CancellationTokenSource();
        // Ctrl+C and SIGTERM end the frame loop cleanly, so the report and preferences are written.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });
        return Run(args, Console.Out, Console.Error, stop.Token);
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop = default)
    {
        var parsed = HostCommandLine.Parse(args, stdout, stderr);
        return parsed.Options is { } options ? HostSession.Run(options, stderr, stop) : parsed.ExitCode;
    }
}
