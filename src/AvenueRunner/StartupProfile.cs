using System.Runtime;

namespace AvenueRunner;

/// <summary>
/// The runtime's record of the methods a launch compiles, kept in the cache folder: the next launch compiles them on
/// spare cores ahead of the main thread (most of the launch is compiling code the first time it runs). The runtime
/// checks the file against the program's own modules and skips what does not match, so an old or damaged record costs
/// at most some needless compiling; a folder that cannot be made or written only means no record.
/// </summary>
internal static class StartupProfile
{
    public static void Start(HostOptions options)
    {
        if (options.CacheDir == null) return;
        try
        {
            Directory.CreateDirectory(options.CacheDir);
            ProfileOptimization.SetProfileRoot(options.CacheDir);
            ProfileOptimization.StartProfile(options.Headless ? "headless.jitprofile" : "window.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
