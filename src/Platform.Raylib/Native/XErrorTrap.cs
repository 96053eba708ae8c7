using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AvenueRunner.Platform.Raylib.Native;

/// <summary>
/// Xlib's default handlers end the process at once with exit code 1: on any protocol error (the window destroyed
/// under the game makes every later drawing call fail) and when the connection breaks (the X server went away).
/// These handlers replace them for the whole process. A protocol error is only noted, so that the frame loop can
/// stop and shut down as usual. A broken connection cannot be returned from (Xlib exits if the handler returns),
/// so the handler runs the last words it was given — saving what must be saved — and ends the process itself.
/// </summary>
internal static unsafe partial class XErrorTrap
{
    private static int s_installed;
    private static int s_errors;
    private static int s_lost;
    private static byte s_firstCode, s_firstRequest;
    private static Action? s_lastWords;

    /// <summary>Protocol errors seen since the handlers were installed.</summary>
    public static int Errors => Volatile.Read(ref s_errors);

    /// <summary>The first error's number and the major opcode of the request that failed.</summary>
    public static (byte Code, byte Request) First => (s_firstCode, s_firstRequest);

    /// <summary>Run when the display connection breaks, on the thread whose Xlib call noticed it; the process
    /// ends with <see cref="LostDisplayExitCode"/> right after it (also if it throws).</summary>
    public static void OnDisplayLost(Action? lastWords) => s_lastWords = lastWords;

    /// <summary>The exit code after a lost display.</summary>
    public static int LostDisplayExitCode { get; set; } = 4;

    /// <summary>Installs both handlers (once per process); false where libX11 is missing.</summary>
    public static bool Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return true;
        try
        {
            X11.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, X11.XErrorEvent*, int>)&OnError);
            X11.XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnIOError);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, X11.XErrorEvent* e)
    {
        if (Interlocked.Increment(ref s_errors) == 1)
        {
            s_firstCode = e->error_code;
            s_firstRequest = e->request_code;
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(nint display)
    {
        // Whatever runs below may touch Xlib again and land here a second time: only the first pass speaks.
        if (Interlocked.Exchange(ref s_lost, 1) == 0)
        {
            try { s_lastWords?.Invoke(); }
            catch (Exception ex)
            {
                try { Console.Error.WriteLine($"error: saving after the lost display failed: {ex.Message}"); }
                catch (IOException) { }
            }
        }
        // exit() would run the libraries' exit hooks, which may talk to the dead server again.
        Exit(LostDisplayExitCode);
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
