using AvenueRunner.Platform.Content;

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

    /// <summary>Every content file of <paramref name="folder"/> (and its subfolders), in name order, each named by
    /// its path in <paramref name="folder"/> so that an error names the file to open. A folder that is missing,
    /// unreadable or empty, or a file that cannot be read or is too large, is a <see cref="ContentException"/>.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Read(string folder)
    {
        if (!Directory.Exists(folder))
            throw new ContentException(folder, 1, "(folder)", "the content folder is missing");
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(folder, 1, "(folder)", $"the content folder cannot be read: {ex.Message}");
        }
        if (paths.Length == 0) throw new ContentException(folder, 1, "(folder)", "the content folder holds no .json files");
        var relative = new List<string>(paths.Length);
        foreach (var path in paths) relative.Add(Path.GetRelativePath(folder, path));
        relative.Sort(StringComparer.Ordinal);
        var list = new List<(string, byte[])>(relative.Count);
        foreach (var name in relative)
        {
            string path = Path.Combine(folder, name);
            try
            {
                // Checked before reading, so a stray huge file is refused rather than read into memory.
                long length = new FileInfo(path).Length;
                if (length > JsonTree.MaxFileBytes)
                    throw new ContentException(path, 1, "(file)", $"the file holds {length} bytes; a content file may hold at most {JsonTree.MaxFileBytes}");
                list.Add((path, File.ReadAllBytes(path)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(path, 1, "(file)", $"the file cannot be read: {ex.Message}");
            }
        }
        return list;
    }
}
