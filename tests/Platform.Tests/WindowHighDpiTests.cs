using System.Diagnostics;
using AvenueRunner.Tests.Shared;

namespace AvenueRunner.Platform.Tests;

/// <summary>The window on a screen whose desktop scale is 2 (Xft.dpi 192, as a high-DPI desktop sets it): a window
/// asked for at 1280 × 720 takes 2560 × 720 × 2 pixels, the engine draws at that full size, and the pointer is in
/// the same pixels.</summary>
[Collection("Window")]
public sealed class WindowHighDpiTests
{
    [WindowFact(needsXdotool: true, needsXrdb: true)]
    public void On_a_screen_scaled_twice_the_window_draws_every_pixel_and_a_click_lands_where_it_is_drawn()
    {
        using var server = new PrivateXServer("2560x1440x24");
        string d = server.Name;
        SetDpi(d, 192);
        string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        string shot = Path.Combine(dir, "hidpi.png");
        var p = WindowProcess.StartFixture(d, ["--frames", "100000", "--seconds", "40", "--until-clicks", "1",
            "--screenshot-at", "20:" + shot, "--report", report]);
        try
        {
            string wid = WindowProcess.Xdotool(d, "search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();
            Thread.Sleep(1500);
            // The fixture's button, at (24, 76) and 220 × 56 in the drawable's pixels; in screen units of the scale it
            // would lie at half that, and a pointer scaled down to them would miss it.
            WindowProcess.Xdotool(d, "mousemove", "--window", wid, "134", "104", "mousedown", "1");
            Thread.Sleep(100);
            WindowProcess.Xdotool(d, "mousemove", "--window", wid, "135", "104");
            Thread.Sleep(100);
            WindowProcess.Xdotool(d, "mouseup", "1");
        }
        finally
        {
            var r = WindowProcess.Finish(p, TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        }

        var json = WindowProcess.ReadReport(report);
        Assert.Equal("[2560,1440]", json.GetProperty("screen").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(1, json.GetProperty("buttonClicks").GetInt32());
        var png = WindowPng.Load(shot);
        Assert.Equal((2560, 1440), (png.Width, png.Height));
        // The badge kept to the top right corner, drawn at its size in pixels: a second scale would push it off the window.
        var badge = png[2560 - 24 - 56, 20 + 56];
        Assert.True(badge.R > 200 && badge.B < 60, $"the badge's middle is {badge}");
    }

    /// <summary>Sets the desktop's scale the way a desktop does: the Xft.dpi resource, which the window library reads.</summary>
    private static void SetDpi(string display, int dpi)
    {
        var psi = new ProcessStartInfo("xrdb") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nocpp", "-merge" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi)!;
        x.StandardInput.WriteLine($"Xft.dpi: {dpi}");
        x.StandardInput.Close();
        Assert.True(x.WaitForExit(20000) && x.ExitCode == 0, "xrdb failed: " + x.StandardError.ReadToEnd());
    }
}
