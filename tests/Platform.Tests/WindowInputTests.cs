/*
 * Sends real key and pointer events to the fixture, running as a child process, and judges them by
 * the JSON report it leaves behind. Each test starts the fixture, finds its window by title, plays
 * a timed script with xdotool, waits for the process to finish and only then reads the report. The
 * pauses matter because the fixture samples input once per frame: they keep apart events that have
 * to land in different frames.
 */
using System.Diagnostics;
using System.Text.Json;

namespace AvenueRunner.Platform.Tests;

/// <summary>Real X input (xdotool) into the fixture window: what reaches the engine's input state.</summary>
[Collection("Window")]
public sealed class WindowInputTests
{
    private readonly WindowDisplay _display;

    public WindowInputTests(WindowDisplay display) { _display = display; }

    [WindowFact(needsXdotool: true)]
    public void Keys_a_drag_and_a_quick_click_reach_the_engine()
    {
        string d = _display.Name;
        string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        // Runs until the fixture's button was clicked once (the last step below), 40 s at most.
        var p = WindowProcess.StartFixture(d, ["--frames", "100000", "--seconds", "40", "--until-clicks", "1", "--report", report]);
        try
        {
            // With --sync the search waits until the window exists. It may print several ids, one
            // per line, and the first is used.
            string wid = WindowProcess.Xdotool(d, "search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();
            Thread.Sleep(1000);

            // A held key, then a tap pressed and released back to back (inside one frame).
            WindowProcess.Xdotool(d, "keydown", "Up");
            Thread.Sleep(100);
            WindowProcess.Xdotool(d, "keyup", "Up");
            Thread.Sleep(100);
            WindowProcess.Xdotool(d, "key", "--delay", "0", "Left");
            Thread.Sleep(100);

            // A drag up and to the right.
            WindowProcess.Xdotool(d, "mousemove", "--window", wid, "640", "500", "mousedown", "1");
            // Five steps of 40 right and 30 up end at (840, 350), the release point checked below.
            // At 60 frames a second a frame lasts about 17 ms, so the 40 ms pauses spread the
            // moves over several frames.
            for (int i = 1; i <= 5; i++)
            {
                Thread.Sleep(40);
                WindowProcess.Xdotool(d, "mousemove", "--window", wid, (640 + 40 * i).ToString(), (500 - 30 * i).ToString());
            }
            Thread.Sleep(40);
            WindowProcess.Xdotool(d, "mouseup", "1");
            Thread.Sleep(150);

            // A click pressed and released inside one frame, on the fixture's button.
            WindowProcess.Xdotool(d, "mousemove", "--window", wid, "134", "104");
            Thread.Sleep(100);
            // The pointer is at the middle of the button, and this click meets the limit that ends
            // the fixture.
            WindowProcess.Xdotool(d, "click", "1");
        }
        finally
        {
            // In a finally block so that the child process is waited for even when a step of the
            // script throws.
            var r = WindowProcess.Finish(p, TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        }

        var json = WindowProcess.ReadReport(report);
        var down = Keys(json, "keysDown");
        var up = Keys(json, "keysUp");
        Assert.Contains("Up", down);
        Assert.Contains("Up", up);
        Assert.Contains("Left", down); // the quick tap still went down
        Assert.Contains("Left", up);

        var presses = json.GetProperty("pointerPresses");
        var releases = json.GetProperty("pointerReleases");
        // One press from the drag and one from the click; the drag came first, so index 0 is the
        // drag in both lists.
        Assert.True(presses.GetArrayLength() >= 2, json.GetRawText());
        AssertNear(640, 500, presses[0]);
        AssertNear(840, 350, releases[0]);
        // Five moves were sent, but just two are required, as moves that fall into one frame count
        // once.
        Assert.True(json.GetProperty("pointerHeldMoves").GetInt32() >= 2, "the held pointer did not follow the drag");
        Assert.Equal(1, json.GetProperty("buttonClicks").GetInt32());
    }

    /// <summary>
    /// No click limit here, so the fixture runs for its full 9 seconds. The script's pauses add up
    /// to about 3.3 seconds, which leaves room for the xdotool calls.
    /// </summary>
    [WindowFact(needsXdotool: true, needsXev: true)]
    public void Losing_the_focus_releases_a_held_key_and_F11_toggles_full_screen()
    {
        string d = _display.Name;
        string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        var p = WindowProcess.StartFixture(d, ["--frames", "100000", "--seconds", "9", "--report", report]);
        Process? other = null;
        try
        {
            string wid = WindowProcess.Xdotool(d, "search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();
            Thread.Sleep(1000);
            WindowProcess.Xdotool(d, "keydown", "a");
            Thread.Sleep(200);

            // Another window takes the focus while the key is down; it goes up over there.
            var psi = new ProcessStartInfo("xev") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-geometry");
            psi.ArgumentList.Add("100x100+0+0");
            psi.Environment["DISPLAY"] = d;
            other = Process.Start(psi)!;
            // The output is read and dropped, because xev prints the events it gets and would
            // block once the redirected pipe was full.
            other.OutputDataReceived += static (_, _) => { };
            other.BeginOutputReadLine();
            string otherId = WindowProcess.Xdotool(d, "search", "--sync", "--name", "Event Tester").Split('\n')[0].Trim();
            WindowProcess.Xdotool(d, "windowfocus", otherId);
            Thread.Sleep(500);
            WindowProcess.Xdotool(d, "keyup", "a");
            Thread.Sleep(300);
            WindowProcess.Xdotool(d, "windowfocus", wid);
            Thread.Sleep(500);

            WindowProcess.Xdotool(d, "key", "F11");
            // The fixture compares the full-screen state after each frame, so two toggles inside
            // one frame would cancel out and leave no entry.
            Thread.Sleep(800);
            WindowProcess.Xdotool(d, "key", "F11");
        }
        finally
        {
            var r = WindowProcess.Finish(p, TimeSpan.FromSeconds(60));
            // xev stays open until it is closed, so it is ended here; the pattern also covers a
            // script that failed before starting it.
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
            Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        }

        var json = WindowProcess.ReadReport(report);
        var focus = json.GetProperty("focusChanges");
        Assert.True(focus.GetArrayLength() == 2, json.GetRawText());
        Assert.False(focus[0].GetProperty("focused").GetBoolean());
        // The list was taken in the frame that lost the focus, so it being empty means the key was
        // already up by then.
        Assert.Equal(0, focus[0].GetProperty("keysHeld").GetArrayLength());
        Assert.True(focus[1].GetProperty("focused").GetBoolean());
        long lost = focus[0].GetProperty("frame").GetInt64();
        // The key went up with the focus, long before the real key-up that only the other window saw.
        Assert.Contains(json.GetProperty("keysUp").EnumerateArray(),
            k => k.GetProperty("key").GetString() == "A" && k.GetProperty("frame").GetInt64() == lost);

        var full = json.GetProperty("fullScreenChanges");
        // One entry for entering full screen and one for leaving it.
        Assert.True(full.GetArrayLength() == 2, json.GetRawText());
        Assert.True(full[0].GetProperty("fullScreen").GetBoolean());
        Assert.False(full[1].GetProperty("fullScreen").GetBoolean());
    }

    /// <summary>
    /// Returns key names in the order they were recorded, repeats included; a list missing from the
    /// report throws.
    /// </summary>
    private static List<string> Keys(JsonElement json, string name)
    {
        var list = new List<string>();
        foreach (var k in json.GetProperty(name).EnumerateArray()) list.Add(k.GetProperty("key").GetString()!);
        return list;
    }

    /// <summary>
    /// Allows 2 pixels of difference on each axis. A point is stored as x, y and frame number, and
    /// the frame is not compared.
    /// </summary>
    private static void AssertNear(float x, float y, JsonElement point)
    {
        float px = point[0].GetSingle(), py = point[1].GetSingle();
        Assert.True(Math.Abs(px - x) <= 2 && Math.Abs(py - y) <= 2, $"expected ({x}, {y}) with origin top left, got ({px}, {py})");
    }
}
