namespace AvenueRunner.Content;

/// <summary>Finds and reads the content folder: every *.json file in it, in name order.</summary>
public static class ContentFiles
{
    public const string FolderName = "content";

    /// <summary>The source tree's content folder when the program runs from a checkout (so an edit is seen at
    /// once and a deleted file is gone), else the copy the build put beside the program.</summary>
    public static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "AvenueRunner.sln"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, FolderName);
    }

    public static IReadOnlyList<(string Name, byte[] Bytes)> Read(string folder)
    {
        if (!Directory.Exists(folder))
            throw new Platform.Content.ContentException(folder, 0, "(folder)", "the content folder is missing");
        var list = new List<(string, byte[])>();
        foreach (var path in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            list.Add((Path.GetRelativePath(folder, path), File.ReadAllBytes(path)));
        return list;
    }
}
