namespace AvenueRunner;

/// <summary>Where the game keeps what it can make again (generated pictures and sounds) when --cache-dir is not given.</summary>
public static class CacheDirectory
{
    /// <summary><c>$XDG_CACHE_HOME/avenue-runner</c>, else <c>~/.cache/avenue-runner</c>.</summary>
    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? xdgCacheHome, string home)
    {
        // A relative XDG_CACHE_HOME is invalid by its own definition and is ignored.
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome))
            return Path.Combine(xdgCacheHome, DataDirectory.FolderName);
        if (string.IsNullOrEmpty(home)) home = Environment.CurrentDirectory;
        return Path.Combine(home, ".cache", DataDirectory.FolderName);
    }
}
