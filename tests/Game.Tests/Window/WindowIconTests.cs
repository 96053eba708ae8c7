/*
 * Runs the game as a separate process on a private X display and checks that its window's icon
 * matches, pixel for pixel, what AppIcon.Paint makes from the content folder. ReadIcon fetches the
 * raw property through xprop as a flat list of numbers and gives an empty array while there is
 * none, which the test polls on. The list is complete in memory before the game is waited out, so
 * the comparison needs no live window.
 */
using System.Diagnostics;
using AvenueRunner.Content;
using AvenueRunner.Game.Tests.EndToEnd;
using AvenueRunner.Icon;
using AvenueRunner.Tests.Shared;

namespace AvenueRunner.Game.Tests.Window;

/// <summary>The game's window carries the game's icon, at every size, as the window system reads it.</summary>
public sealed class WindowIconTests : IClassFixture<GameWindowDisplay>
{
    private readonly GameWindowDisplay _display;

    public WindowIconTests(GameWindowDisplay display) { _display = display; }

    [WindowGameTests.WindowGameFact]
    public void The_window_offers_the_icon_at_every_size_pixel_for_pixel()
    {
        if (!PrivateXServer.OnPath("xprop")) return; // x11-utils; .ci/run installs it
        using var host = new HostProcess(_display.Name, "--mute", "--seconds", "6");
        // The search can print several ids, one per line; the first is taken.
        string wid = _display.Xdotool("search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();
        var expected = AppIcon.Paint(ContentFiles.Locate());
        // The window can be found a moment before the icon is set on it.
        var property = ReadIcon(wid);
        // An icon that is already there costs no wait. After five seconds the loop gives up with
        // an empty array, which the length assertion below reports.
        for (var wait = Stopwatch.StartNew(); property.Length == 0 && wait.Elapsed < TimeSpan.FromSeconds(5); property = ReadIcon(wid))
            Thread.Sleep(100);
        Assert.Equal(0, host.Finish(TimeSpan.FromMinutes(2)).ExitCode);
        Assert.True(property.Length > 0, "the window has no icon");

        // _NET_WM_ICON: width, height, then width × height pixels as 0xAARRGGBB, image after image.
        int at = 0;
        foreach (var icon in expected)
        {
            Assert.True(at + 2 <= property.Length, $"the icon stops before the {icon.width}-pixel image");
            Assert.Equal((icon.width, icon.height), ((int)property[at], (int)property[at + 1]));
            at += 2;
            for (int i = 0; i < icon.width * icon.height; i++, at++)
            {
                var px = icon.rgba.Slice(i * 4, 4);
                // Painted bytes run R, G, B, A, so 10 20 30 FF becomes 0xFF102030.
                uint argb = (uint)px[3] << 24 | (uint)px[0] << 16 | (uint)px[1] << 8 | px[2];
                Assert.True(argb == property[at], $"{icon.width} px: pixel {i} is {property[at]:X8}, painted {argb:X8}");
            }
        }
        // Catches a surplus image after the last expected one.
        Assert.Equal(property.Length, at);
    }

    private ulong[] ReadIcon(string wid)
    {
        var psi = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The 32c format prints plain unsigned decimals, and the large length keeps big images
        // from being cut short.
        foreach (var a in new[] { "-id", wid, "-len", "100000000", "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Name;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: xprop would block on a full pipe and never exit.
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, $"xprop failed: {p.StandardError.ReadToEnd()}");
        int eq = text.IndexOf('=');
        // Without the property xprop prints a message that has no equals sign.
        if (eq < 0) return [];
        return text[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(ulong.Parse).ToArray();
    }
}
