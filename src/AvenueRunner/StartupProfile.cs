using System.Runtime;
using AvenueRunner.Platform.Content;

namespace AvenueRunner;

/// <summary>
/// The runtime's record of the methods a launch compiles, kept in the cache folder: the next launch compiles them on
/// spare cores ahead of the main thread (most of the launch is compiling code the first time it runs). The runtime
/// checks the file against the program's own modules and skips what does not match, so an old or damaged record costs
/// at most some needless compiling; a folder that cannot be made or written only means no record.
/// <para>
/// A launch records what it compiled, including what it compiled ahead from the record it replayed, so a method once
/// in a record stays in every later one. The first launch (no generated pictures and sounds in the folder yet) makes
/// them all, and its record would have every later launch compile the generators, the cache writer and the fontconfig
/// query ahead of time, for nothing: megabytes of code that never runs. So the first launch keeps a record of its own.
/// </para>
/// <para>
/// The record ends with the session's last frame (<see cref="Stop"/>): the shutdown and the report's writing come after
/// it, and compiled ahead on the next launch they would only load their libraries and code for nothing.
/// </para>
/// </summary>
internal static class StartupProfile
{
    private static bool s_recording;

    public static void Start(HostOptions options)
    {
        if (options.CacheDir == null) return;
        try
        {
            Directory.CreateDirectory(options.CacheDir);
            ProfileOptimization.SetProfileRoot(options.CacheDir);
            // The one record of earlier builds was made by a first launch as often as not: it would carry on here.
            File.Delete(Path.Combine(options.CacheDir, options.Headless ? "headless.jitprofile" : "window.jitprofile"));
            ProfileOptimization.StartProfile(FileName(options.Headless, FirstLaunch(options.CacheDir)));
            s_recording = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>Writes the record out and stops recording; nothing when no record is being made.</summary>
    public static void Stop()
    {
        if (!s_recording) return;
        s_recording = false;
        ProfileOptimization.StartProfile(null);
    }

    internal static string FileName(bool headless, bool firstLaunch) =>
        (headless ? "headless" : "window") + (firstLaunch ? "-first" : "-later") + ".jitprofile";

    private static bool FirstLaunch(string cacheDir)
    {
        using var files = Directory.EnumerateFiles(cacheDir, "*" + GeneratedAssetCache.Extension).GetEnumerator();
        return !files.MoveNext();
    }
}
