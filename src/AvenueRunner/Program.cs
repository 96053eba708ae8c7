using System.Runtime.InteropServices;

namespace AvenueRunner;

public static class Program
{
    public static int Main(string[] args)
    {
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
