using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>Saves what has been drawn so far in this frame as a PNG (any folder; it is created).</summary>
internal static class ScreenCapture
{
    /// <summary>The whole drawn surface. Raylib's own capture takes its screen size, which stays the window's
    /// size in full screen and would cut the picture to the top-left corner.</summary>
    private static unsafe Image ReadDrawnPixels()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(w, h),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public static bool Save(string path, EngineLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Pending 2D drawing sits in the batch until flushed; without this it is missing from the image.
            Rlgl.DrawRenderBatchActive();
            Image img = ReadDrawnPixels();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (ok) log.Info($"Screenshot saved to {full}");
            else log.Error($"Could not write the screenshot {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
