using System.Runtime.InteropServices;

namespace AvenueRunner;

public static class Program
{
    public static int Main(string[] args)
    {
        HostSession.MainTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        // The report's time to the title counts from the launch of the process, not from here.
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            HostSession.LaunchTimestamp = System.Diagnostics.Stopwatch.GetTimestamp()
                - (long)((DateTime.Now - self.StartTime).TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        using var stop = new CancellationTokenSource();
        string? stoppedBy = null;
        void Stop(string what)
        {
            Interlocked.CompareExchange(ref stoppedBy, what, null);
            stop.Cancel();
        }
        // Ctrl+C, SIGTERM and SIGHUP (the terminal closed) end the frame loop cleanly, so the report and
        // preferences are written.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Stop("Ctrl+C"); };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Stop("SIGTERM"); });
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, ctx => { ctx.Cancel = true; Stop("SIGHUP"); });
        int code = Run(args, Console.Out, Console.Error, stop.Token, startupProfile: true);
        if (Volatile.Read(ref stoppedBy) is { } signal)
        {
            // After a hang-up the terminal may be gone; the line is only a courtesy.
            try { Console.Error.WriteLine($"stopped by {signal}."); }
            catch (IOException) { }
        }
        return code;
    }

    /// <param name="startupProfile">Whether the launch records and replays its compiling (<see cref="StartupProfile"/>):
    /// once per process, so only for the program's own launch.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken stop = default, bool startupProfile = false)
    {
        var parsed = HostCommandLine.Parse(args, stdout, stderr);
        if (parsed.Options is not { } options) return parsed.ExitCode;
        if (startupProfile) StartupProfile.Start(options);
        return HostSession.Run(options, stderr, stop);
    }
}
