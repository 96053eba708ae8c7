using AvenueRunner.Content;
using AvenueRunner.Icon;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.PackageTool;

/// <summary>
/// <c>PackageTool icons DIR [CONTENT]</c> writes the game's icon into DIR: avenue-runner-N.png for each size,
/// avenue-runner.png (the largest), avenue-runner.ico and avenue-runner.icns.
/// <c>PackageTool aot-directives FILE</c> writes the directives the native build needs (<see cref="AotDirectives"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "aot-directives")
        {
            AotDirectives.Write(args[1]);
            return 0;
        }
        if (args.Length is < 2 or > 3 || args[0] != "icons")
        {
            Console.Error.WriteLine("usage: PackageTool icons DIR [CONTENT-FOLDER] | PackageTool aot-directives FILE");
            return 2;
        }
        try
        {
            var written = IconSet.Write(args[1], args.Length == 3 ? args[2] : ContentFiles.Locate());
            foreach (var path in written) Console.WriteLine(path);
            return 0;
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 3;
        }
    }
}
