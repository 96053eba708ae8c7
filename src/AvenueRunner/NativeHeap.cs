using System.Runtime.InteropServices;

namespace AvenueRunner;

/// <summary>
/// Hands the C heap's free pages back to the system. Loading frees far more native memory than the game keeps
/// (decoded pictures, mesh scaffolding, the GL driver's staging copies), and glibc keeps those pages mapped in its
/// arenas, where they count in the working set for the rest of the session.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the free pages of every arena; false where the C library has no such call (not glibc).</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
