using AvenueRunner.Icon;

namespace AvenueRunner.PackageTool;

/// <summary>The icon files a package carries, under the names tools/package.sh expects.</summary>
public static class IconSet
{
    public const string BaseName = "avenue-runner";

    /// <summary>Paints the icon from <paramref name="contentFolder"/> and writes every file into <paramref name="dir"/>;
    /// returns their paths.</summary>
    public static IReadOnlyList<string> Write(string dir, string contentFolder)
    {
        var images = AppIcon.Paint(contentFolder);
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        void Save(string name, byte[] bytes)
        {
            string path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (var image in images) Save($"{BaseName}-{image.width}.png", PngFile.Encode(image));
        Save($"{BaseName}.png", PngFile.Encode(images[^1]));
        Save($"{BaseName}.ico", IcoFile.Encode(images));
        Save($"{BaseName}.icns", IcnsFile.Encode(images));
        return written;
    }
}
