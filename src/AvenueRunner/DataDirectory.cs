namespace AvenueRunner;

/// <summary>Where the game keeps its files when --data-dir is not given.</summary>
public static class DataDirectory
{
    public const string FolderName = "avenue-runner";

    /// <summary><c>$XDG_DATA_HOME/avenue-runner</c>, else <c>~/.local/share/avenue-runner</c>.</summary>
    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by its own definition and is ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        if (string.IsNullOrEmpty(home)) home = Environment.CurrentDirectory;
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
