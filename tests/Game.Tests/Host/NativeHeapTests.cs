using System.Runtime.InteropServices;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>The C heap's trim after a street's compaction and at each sweep: it reaches the C library where that
/// has one (glibc), and is a quiet no-op elsewhere.</summary>
public class NativeHeapTests
{
    [Fact]
    public void The_trim_reaches_glibc_where_the_game_runs_on_it()
    {
        bool glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc)
            && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _);
        Assert.Equal(glibc, NativeHeap.Trim());
        // A second call finds the same (nothing is given up after a success).
        Assert.Equal(glibc, NativeHeap.Trim());
    }
}
