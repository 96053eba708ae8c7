/*
 * Runs the fixture program in a child process, then judges the window backend by the PNG files and
 * the JSON report it leaves behind. The picture checks share one cached run through Fixture, while
 * tests that need other arguments start their own run in a fresh temporary folder. Positions come
 * from the report, by Probe or by its rectangles, and are looked up in the screenshot as pixels,
 * so report and picture must stem from the same run. Colours are compared with wide thresholds,
 * because shading and fog shift them.
 */
using System.Text.Json;
using AvenueRunner.Platform.Raylib;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

/// <summary>The window backend drawing the fixture scene in a real (virtual) X window, checked on its screenshots.</summary>
[Collection("Window")]
public sealed class WindowTests
{
    /// <summary>
    /// Guards _fixture, so that the shared run is started once even if two tests ask for it
    /// together.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test. It is null until a
    /// run has succeeded.
    /// </summary>
    private static (WindowPng Shot, JsonElement Report, string Dir)? _fixture;
    private readonly WindowDisplay _display;

    public WindowTests(WindowDisplay display) { _display = display; }

    /// <summary>One run of the fixture shared by the picture checks: a capture at frame 40 into a folder
    /// that does not exist yet, and one at exit.</summary>
    private (WindowPng Shot, JsonElement Report, string Dir) Fixture()
    {
        lock (Gate)
        {
            if (_fixture is { } f) return f;
            string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
            string shot = Path.Combine(dir, "nested", "deeper", "frame40.png");
            string report = Path.Combine(dir, "report.json");
            // Frame 40 of 60 leaves room for drawing to settle before the capture, and the exit
            // capture comes from the same run.
            var r = WindowProcess.RunFixture(_display.Name, "--frames", "60", "--screenshot-at", "40:" + shot,
                "--screenshot", Path.Combine(dir, "exit.png"), "--report", report);
            Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
            // Stored only after the exit code was checked and both files were read, so a failed
            // run is not cached and the next test tries again.
            _fixture = (WindowPng.Load(shot), WindowProcess.ReadReport(report), dir);
            return _fixture.Value;
        }
    }

    /// <summary>
    /// Finds the named point in the report and cuts its screen position down to whole pixels, so
    /// 412.8 becomes 412. A missing name throws, which keeps a renamed box from passing unnoticed.
    /// </summary>
    private static (int X, int Y) Probe(JsonElement report, string name)
    {
        foreach (var p in report.GetProperty("probes").EnumerateArray())
            if (p.GetProperty("name").GetString() == name)
            {
                var gui = p.GetProperty("gui");
                return ((int)gui[0].GetSingle(), (int)gui[1].GetSingle());
            }
        throw new KeyNotFoundException(name);
    }

    [WindowFact]
    public void Left_of_the_runner_is_left_on_screen_and_faces_are_solid()
    {
        var (shot, report, _) = Fixture();
        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        // Red boxes stand at x = -1.8, blue ones at x = +1.8; below the interface every red pixel must be on the
        // left and every blue one on the right, or the world was mirrored.
        long redX = 0, red = 0, blueX = 0, blue = 0;
        for (int y = 160; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot[x, y];
                // Red must stand well clear of the other two channels: (200, 60, 60) counts, while
                // a box greyed by fog may not.
                if (r > 150 && g < 90 && b < 90) { red++; redX += x; }
                if (b > 150 && r < 90 && g < 110) { blue++; blueX += x; }
            }
        // The minimum also keeps the averages below from dividing by zero.
        Assert.True(red > 2000 && blue > 2000, $"boxes missing: {red} red, {blue} blue pixels");
        // The middle of the picture is x = 640; each average must be more than 40 pixels to its
        // own side.
        Assert.True(redX / red < 600, $"red (left) boxes centred at x = {redX / red}");
        Assert.True(blueX / blue > 680, $"blue (right) boxes centred at x = {blueX / blue}");

        // The near left box's centre lands on its lit face: a solid red, not background showing through
        // missing or inside-out triangles.
        var (px, py) = Probe(report, "Box -1.8 3");
        Assert.True(px < 640, $"the box at x = -1.8 is drawn at x = {px}");
        var (cr, cg, cb) = shot[px, py];
        Assert.True(cr > 150 && cg < 80 && cb < 80, $"near left box centre is ({cr}, {cg}, {cb})");
    }

    /// <summary>
    /// Follows each lane from near to far and expects the colour to close in on the fog.
    /// </summary>
    [WindowFact]
    public void Far_boxes_fade_into_the_fog_colour()
    {
        var (shot, report, _) = Fixture();
        var fog = Bytes(FixtureScene.FogColor);
        // Straight-line distance between two colours: differences of 30, 40 and 0 give 50.
        double Distance((int R, int G, int B) c) =>
            Math.Sqrt(Math.Pow(c.R - fog.R, 2) + Math.Pow(c.G - fog.G, 2) + Math.Pow(c.B - fog.B, 2));
        // The lanes are strings because they are part of the probe names, such as "Box -1.8 20";
        // the second number picks the near, middle or far box.
        foreach (string lane in new[] { "-1.8", "0", "1.8" })
        {
            var near = shot[Probe(report, $"Box {lane} 3").X, Probe(report, $"Box {lane} 3").Y];
            var mid = shot[Probe(report, $"Box {lane} 20").X, Probe(report, $"Box {lane} 20").Y];
            var far = shot[Probe(report, $"Box {lane} 55").X, Probe(report, $"Box {lane} 55").Y];
            // The near box is the yardstick for the two ratios below, so it must itself be far
            // from the fog colour. At a distance of 200, the middle box must come under 170 and
            // the far one under 60.
            Assert.True(Distance(near) > 120, $"lane {lane}: the near box {near} is already fogged");
            Assert.True(Distance(mid) < Distance(near) * 0.85, $"lane {lane}: mid box {mid} not fogged more than near {near}");
            Assert.True(Distance(far) < Distance(near) * 0.3, $"lane {lane}: far box {far} not tinted toward the fog {fog}");
        }
    }

    [WindowFact]
    public void Label_button_and_image_are_drawn_in_a_real_font()
    {
        var (shot, report, dir) = Fixture();
        // Checked first, since the pixel counts below are meant for text drawn in the real font.
        Assert.False(report.GetProperty("fontFallback").GetBoolean(), "the built-in font was used: fc-match found no DejaVu Sans");
        var label = Bytes(FixtureInterface.LabelColor);
        // Counts the pixels close to the label's colour in a rectangle given by its corner and
        // size. Blue gets a tolerance of 60 where red and green get 40.
        int InLabelColour(float x0, float y0, float w, float h)
        {
            int n = 0;
            for (int y = (int)y0; y < (int)(y0 + h); y++)
                for (int x = (int)x0; x < (int)(x0 + w); x++)
                {
                    var c = shot[x, y];
                    if (Math.Abs(c.R - label.R) < 40 && Math.Abs(c.G - label.G) < 40 && Math.Abs(c.B - label.B) < 60) n++;
                }
            return n;
        }
        var rect = report.GetProperty("label");
        int inside = InLabelColour(rect[0].GetSingle(), rect[1].GetSingle(), rect[2].GetSingle(), rect[3].GetSingle());
        // The same columns and size, moved down to y = 160, act as a control: no match there shows
        // that the colour comes from the label and not from the scene behind it.
        int below = InLabelColour(rect[0].GetSingle(), 160f, rect[2].GetSingle(), rect[3].GetSingle());
        Assert.True(inside > 1500, $"only {inside} label-coloured pixels where the label is");
        Assert.Equal(0, below);

        var button = report.GetProperty("button");
        // Sampled 6 pixels in from the corner, to keep off the button's very edge.
        var face = shot[(int)button[0].GetSingle() + 6, (int)button[1].GetSingle() + 6];
        Assert.True(face.B > 150 && face.R < 60, $"button face is {face}");
        var image = report.GetProperty("image");
        // The rectangle is x, y, width, height, so its centre is the corner plus half the size.
        var centre = shot[(int)(image[0].GetSingle() + image[2].GetSingle() / 2), (int)(image[1].GetSingle() + image[3].GetSingle() / 2)];
        Assert.True(centre.R > 200 && centre.G is > 80 and < 150 && centre.B < 60, $"image centre is {centre}");

        // The exit capture is the same picture again.
        var exit = WindowPng.Load(Path.Combine(dir, "exit.png"));
        // One pixel below the interface is compared for exact equality, so the scene must look the
        // same there at frame 40 and at exit.
        Assert.Equal(shot[640, 600], exit[640, 600]);
    }

    /// <summary>
    /// Resizes the window in mid-run and checks the result three ways: the size the engine reports,
    /// the size of the picture and the place of an image tied to the right edge.
    /// </summary>
    [WindowFact]
    public void The_engine_screen_follows_a_resize()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        string shot = Path.Combine(dir, "after.png");
        // The resize comes at frame 15 and the capture at 45, which leaves 30 frames for the new
        // size to take effect.
        var r = WindowProcess.RunFixture(_display.Name, "--frames", "50", "--resize-at", "15:800x600",
            "--screenshot-at", "45:" + shot, "--report", report);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        var json = WindowProcess.ReadReport(report);
        // The raw text keeps the report's own spacing and line breaks, so these are removed before
        // comparing.
        Assert.Equal("[800,600]", json.GetProperty("screen").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        // Exactly two sizes are allowed, so a stray size in between would fail the test.
        Assert.Equal(2, json.GetProperty("screenSizes").GetArrayLength());
        var png = WindowPng.Load(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        // The image keeps to the new right edge: its centre is orange there.
        var c = png[800 - 24 - 56, 20 + 56];
        Assert.True(c.R > 200 && c.B < 60, $"image centre after the resize is {c}");
    }

    /// <summary>The welded avenue is one draw. Its three lanes of five boxes (one mesh, a material per lane) are short
    /// runs: they share the loose meshes' buffer, one draw for all, where each lane was an instanced draw of its own.
    /// Four hundred crates of one mesh and material stay one instanced draw; welded under a group of their own they are
    /// one welded draw instead.</summary>
    [WindowTheory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "--objects", "400" }, 3)]
    [InlineData(new[] { "--objects", "400", "--mode", "merged" }, 3)]
    public void Short_runs_of_a_small_mesh_join_the_shared_draw_and_long_ones_stay_instanced(string[] extra, int calls)
    {
        string report = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"), "calls.json");
        var r = WindowProcess.RunFixture(_display.Name, [.. extra, "--frames", "20", "--report", report]);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        // The count must match exactly, so a lost batch and a needless extra one both fail. The
        // 400 crates may add just one call to the base of 2, in either mode.
        Assert.Equal(calls, WindowProcess.ReadReport(report).GetProperty("maxDrawCalls").GetInt32());
    }

    /// <summary>
    /// Loads the drawing path with merged objects and changing text, then reads the fixture's own
    /// allocation figures from the report.
    /// </summary>
    [WindowFact]
    public void Drawing_costs_no_garbage_even_with_a_new_text_every_frame_and_400_merged_objects()
    {
        string report = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"), "alloc.json");
        var r = WindowProcess.RunFixture(_display.Name, "--objects", "400", "--mode", "merged", "--ticker", "400",
            "--frames", "330", "--report", report);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        var json = WindowProcess.ReadReport(report);
        // Confirms that 300 of the 330 frames were measured, as an average over no frames would
        // prove nothing.
        Assert.Equal(300, json.GetProperty("measuredFrames").GetInt64());
        // Exactly zero is required, so even one small allocation in the measured frames fails.
        Assert.Equal(0.0, json.GetProperty("allocatedBytesPerFrame").GetDouble());
    }

    [WindowFact]
    public void A_building_laid_again_on_a_welded_block_is_drawn_where_it_now_stands()
    {
        // The block's two groups are welded into one mesh; laying the kiosk across the road must weld it again.
        string dir = Path.Combine(Path.GetTempPath(), "ar-window-" + Guid.NewGuid().ToString("N"));
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        // The captures at frames 15 and 25 stand on either side of the move at frame 20, and one
        // run gives both.
        var r = WindowProcess.RunFixture(_display.Name, "--mode", "merged", "--relay-at", "20", "--frames", "30",
            "--screenshot-at", "15:" + before, "--screenshot-at", "25:" + after);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        var (leftBefore, rightBefore) = KioskPixels(WindowPng.Load(before));
        var (leftAfter, rightAfter) = KioskPixels(WindowPng.Load(after));
        Assert.True(leftBefore > 500 && rightBefore == 0, $"before: {leftBefore} kiosk pixels on the left, {rightBefore} on the right");
        // Zero on the left matters as much as the pixels on the right: it shows that the old copy
        // left the welded mesh.
        Assert.True(rightAfter > 500 && leftAfter == 0, $"after: {leftAfter} kiosk pixels on the left, {rightAfter} on the right");
    }

    /// <summary>
    /// Counts magenta pixels in each half of the picture, below the interface rows. Red and blue
    /// must both be strong and within 60 of each other with little green, so (180, 40, 160) counts.
    /// In a picture 1280 wide, x = 639 is left and 640 is right.
    /// </summary>
    private static (int Left, int Right) KioskPixels(WindowPng shot)
    {
        int left = 0, right = 0;
        for (int y = 160; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot[x, y];
                if (r > 120 && b > 120 && g < 80 && Math.Abs(r - b) < 60)
                {
                    if (x < shot.Width / 2) left++;
                    else right++;
                }
            }
        return (left, right);
    }

    /// <summary>
    /// A plain Theory, as these cases need no working X server. Null removes DISPLAY altogether,
    /// while ":987" names a display on which no server is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_program_says_so_and_exits_4(string? display)
    {
        var r = WindowProcess.RunFixture(display, "--frames", "5");
        Assert.Equal(RaylibBackend.NoDisplayExitCode, r.ExitCode);
        // The whole of stderr must equal the message once the line end is trimmed, so a stack
        // trace or extra log line fails.
        Assert.Equal(RaylibBackend.NoDisplayMessage, r.Stderr.Trim());
        // Pins the wording itself; the comparison above would still pass if the constant were
        // changed.
        Assert.Equal("error: no display found (set DISPLAY, or run with --headless)", RaylibBackend.NoDisplayMessage);
    }

    /// <summary>
    /// Scales each channel to a byte range for comparison with screenshot pixels, leaving alpha
    /// out: 1 becomes 255, and 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static (int R, int G, int B) Bytes(Mathx.Color c) =>
        ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));
}
