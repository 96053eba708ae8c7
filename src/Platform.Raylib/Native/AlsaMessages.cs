using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AvenueRunner.Platform.Raylib.Native;

/// <summary>
/// The sound library's own messages. Opening the sound device on a machine without a sound card makes ALSA
/// print some thirty lines about cards it cannot find straight to stderr, through its error handler; the game
/// says it once itself ("No sound device could be opened"). While <see cref="Silence"/> is in force the handler
/// only counts them.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Lib = "libasound.so.2";

    private static int s_silenced;

    /// <summary>Lines swallowed since the process started.</summary>
    public static int Silenced => Volatile.Read(ref s_silenced);

    // The handler is variadic in C; the fixed arguments come first and the rest are never read.
    [LibraryImport(Lib)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Swallow(byte* file, int line, byte* function, int err, byte* format) => Interlocked.Increment(ref s_silenced);

    /// <summary>Routes ALSA's messages to the counter until the returned scope ends; does nothing where there is no
    /// ALSA library.</summary>
    public static Scope Silence()
    {
        try
        {
            snd_lib_error_set_handler(&Swallow);
            return new Scope(true);
        }
        catch (DllNotFoundException) { return default; }
        catch (EntryPointNotFoundException) { return default; }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly bool _installed;
        internal Scope(bool installed) { _installed = installed; }

        /// <summary>ALSA's own handler again, for whatever the device says later.</summary>
        public void Dispose()
        {
            if (_installed) snd_lib_error_set_handler(null);
        }
    }
}
