using System.Runtime.CompilerServices;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// The tests' sessions keep their generated pictures and sounds in a folder of this test run, never in the user's own
/// cache: a session started without --cache-dir (in this process or in a game process a test starts, which inherits
/// the variable) finds it through XDG_CACHE_HOME. The folder goes when the test run ends.
/// </summary>
internal static class TestCacheFolder
{
    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Install()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"avenue-runner-tests-cache-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        };
    }
}
