using System.Text.Json;

namespace AvenueRunner.Platform.Tests;

/// <summary>Pictures no frame draws leave the GPU after a while and come back, the same, when drawn again; pictures
/// drawn every frame, the scene's atlas and the white texture stay.</summary>
[Collection("Window")]
public sealed class WindowIdleTextureTests
{
    private const int IdleFrames = 30;
    private readonly WindowDisplay _display;

    public WindowIdleTextureTests(WindowDisplay display) { _display = display; }

    private JsonElement Run(string dir, params string[] args)
    {
        string report = Path.Combine(dir, "report.json");
        var r = WindowProcess.RunFixture(_display.Name, [.. args, "--mode", "merged", "--texture-idle", IdleFrames.ToString(), "--report", report]);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        return WindowProcess.ReadReport(report);
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));

    private static int Differing(WindowPng a, WindowPng b, int x0 = 0, int y0 = 0, int w = int.MaxValue, int h = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(a.Height, y0 + h); y++)
            for (int x = x0; x < Math.Min(a.Width, x0 + w); x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    /// <summary>The badge (64 KB) goes undrawn from frame 40 to 100: it is released at the first look after 30 idle
    /// frames and uploaded again at frame 101, from its pixels in memory (made in code), from the cache file (content),
    /// or, the file gone meanwhile, from its recipe, which writes the file again.</summary>
    [WindowTheory]
    [InlineData("made in code")]
    [InlineData("read from the cache")]
    [InlineData("made again by its recipe")]
    public void A_picture_left_undrawn_leaves_the_GPU_and_comes_back_the_same_when_drawn_again(string source)
    {
        string dir = NewFolder();
        var args = new List<string>
        {
            "--frames", "140", "--hide-image", "40:100",
            "--screenshot-at", "35:" + Path.Combine(dir, "before.png"),
            "--screenshot-at", "95:" + Path.Combine(dir, "hidden.png"),
            "--screenshot-at", "130:" + Path.Combine(dir, "after.png"),
        };
        if (source != "made in code") args.AddRange(["--kept-image", Path.Combine(dir, "cache")]);
        if (source == "made again by its recipe") args.AddRange(["--empty-cache-at", "97"]);
        var report = Run(dir, [.. args]);

        var (before, hidden, after) = (WindowPng.Load(Path.Combine(dir, "before.png")),
            WindowPng.Load(Path.Combine(dir, "hidden.png")), WindowPng.Load(Path.Combine(dir, "after.png")));
        Assert.True(Differing(before, hidden, before.Width - 136, 20, 112, 112) > 5000, "the badge was drawn while hidden");
        Assert.Equal(0, Differing(before, after));

        Assert.Equal(1, report.GetProperty("textureIdleReleases").GetInt32());
        Assert.Equal("fixture badge×1", report.GetProperty("texturesReuploaded").GetString());
        long badge = 128 * 128 * 4;
        Assert.Equal(report.GetProperty("textureBytes").GetInt64() - badge, report.GetProperty("fewestTextureBytes").GetInt64());
        if (source != "made in code")
            Assert.Equal((source == "read from the cache" ? 1 : 2, 1),
                (report.GetProperty("imageMade").GetInt32(), report.GetProperty("imageCacheFiles").GetInt32()));
    }

    /// <summary>Spans of frames in which the badge is not drawn, and the releases and uploads again that follow.
    /// Each return doubles the badge's allowance (30, then 60, then 120 frames), so a picture that comes and goes
    /// cannot be released and uploaded again in a loop; the textures drawn every frame (the panel, the button, the
    /// floor's atlas, the boxes' white) are never released.</summary>
    [WindowTheory]
    [InlineData("", 0)]
    [InlineData("40:60", 0)]
    [InlineData("40:100", 1)]
    [InlineData("40:100,115:165,180:260", 2)]
    public void A_picture_that_keeps_coming_back_is_kept_longer_each_time_and_one_drawn_every_frame_never_goes(string hides, int releases)
    {
        string dir = NewFolder();
        var args = new List<string> { "--frames", "280" };
        foreach (var span in hides.Split(',', StringSplitOptions.RemoveEmptyEntries)) args.AddRange(["--hide-image", span]);
        var report = Run(dir, [.. args]);

        Assert.Equal(releases, report.GetProperty("textureIdleReleases").GetInt32());
        Assert.Equal(releases, report.GetProperty("textureReuploads").GetInt32());
        Assert.Equal(releases == 0 ? "" : $"fixture badge×{releases}", report.GetProperty("texturesReuploaded").GetString());
    }
}
