using System.Diagnostics;
using Raylib_cs;

namespace AvenueRunner.Game.Tests.Packaging;

/// <summary>Pictures read back by readers the game's writers do not share code with: raylib's image loader for PNG,
/// ImageMagick for the entries of an .ico file.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba)
{
    public static DecodedImage FromPng(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the PNG did not load");
            var rgba = new byte[image.Width * image.Height * 4];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int i = (y * image.Width + x) * 4;
                    rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = c.A;
                }
            return new DecodedImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>ImageMagick's convert (Debian's, not whatever else answers to the name), or null.</summary>
    public static string? ImageMagick { get; } =
        new[] { "/usr/bin/convert-im6.q16", "/usr/bin/convert-im7.q16", "/usr/bin/convert" }.FirstOrDefault(File.Exists);

    /// <summary>Entry <paramref name="index"/> of an .ico file, decoded by ImageMagick.</summary>
    public static DecodedImage FromIcoEntry(string icoPath, int index)
    {
        string png = Path.Combine(Path.GetTempPath(), $"ico-entry-{Guid.NewGuid():N}.png");
        try
        {
            var psi = new ProcessStartInfo(ImageMagick!) { RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add($"ico:{icoPath}[{index}]");
            psi.ArgumentList.Add($"png32:{png}");
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, $"convert could not read entry {index}: {err}");
            return FromPng(File.ReadAllBytes(png));
        }
        finally
        {
            File.Delete(png);
        }
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}
