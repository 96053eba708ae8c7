/*
 * Plays the game from outside: each test starts it as a separate process on a private X display,
 * waits for its ready line, sends mouse and key events through xdotool and then tells it to quit.
 * The game writes its JSON report only as it ends, so the assertions on frames, pauses and screens
 * come after the exit. Where the report is not enough, pictures captured from the X server are
 * checked pixel by pixel. The tests of the class share one display through the class fixture,
 * while each has its own temporary folder.
 */
using AvenueRunner.Platform.Tests;
using System.Text.Json;

namespace AvenueRunner.Game.Tests.Window;

/// <summary>The real game in a window, played through real X input: a mouse drag is a swipe, Escape pauses and resumes.</summary>
public sealed class WindowGameTests : IClassFixture<GameWindowDisplay>, IDisposable
{
    private readonly GameWindowDisplay _display;
    /// <summary>
    /// xUnit creates a new instance for each test, so the fixed file names used below cannot
    /// collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ar-window-game-" + Guid.NewGuid().ToString("N"));

    public WindowGameTests(GameWindowDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// The display belongs to the class fixture and is not disposed here; the folder goes after the
    /// test has ended or killed its game.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public sealed class WindowGameFactAttribute : FactAttribute
    {
        /// <summary>
        /// A Skip text that is not null makes xUnit report the test as skipped. The fixture starts
        /// no X server in that case either.
        /// </summary>
        public WindowGameFactAttribute()
        {
            if (!GameWindowDisplay.Available) Skip = "Xvfb, xdotool or import is not installed (.ci/run installs them): window tests skipped";
        }
    }

    public sealed class WindowGameTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// Theories need their own attribute, derived from TheoryAttribute, for their inline data
        /// to be run.
        /// </summary>
        public WindowGameTheoryAttribute()
        {
            if (!GameWindowDisplay.Available) Skip = "Xvfb, xdotool or import is not installed (.ci/run installs them): window tests skipped";
        }
    }

    [WindowGameFact]
    public void A_mouse_drag_steers_the_runner_and_escape_pauses_with_the_panel_and_resumes()
    {
        string report = Path.Combine(_dir, "report.json");
        // The 60 seconds are the game's own limit, counted from its first frames, so loading and
        // all the input below must fit into them.
        var game = _display.StartGame("--seconds", "60", "--report", report);
        // Read in the background from the start: a full error pipe would block the game. The text
        // also goes into the failure message.
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var ready = game.StandardOutput.ReadLineAsync();
            // A null line, from a game that ended before a run was under way, fails here as well.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(50)) && ready.Result == WindowGameRun.ReadyLine,
                $"the game never got to a run: {ready.Result}");
            // With --sync xdotool waits until the window exists; it prints one id a line, and the
            // first is used.
            string wid = _display.Xdotool("search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();

            // A drag to the left across the middle of the window, in steps a frame or two apart.
            _display.Xdotool("mousemove", "--window", wid, "640", "420", "mousedown", "1");
            // Six steps of 40 pixels take the pointer from 640 to 400, where the button is
            // released.
            for (int i = 1; i <= 6; i++)
            {
                Thread.Sleep(30);
                _display.Xdotool("mousemove", "--window", wid, (640 - 40 * i).ToString(), "420");
            }
            Thread.Sleep(30);
            _display.Xdotool("mouseup", "1");
            Thread.Sleep(800);

            _display.Xdotool("key", "Escape");
            // Keeps the two presses apart, so that the second finds the game paused with the panel
            // up.
            Thread.Sleep(700);
            _display.Xdotool("key", "Escape");
            // The 3-2-1 after the resume: 1.8 s of game time.
            Thread.Sleep(3000);
        }
        finally
        {
            // Done in the finally block so that a failed assertion above does not leave the game
            // running. Either the word or the closed input ends its loop.
            game.StandardInput.WriteLine("quit");
            game.StandardInput.Close();
            if (!game.WaitForExit(60000)) game.Kill();
        }
        Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr.Result}");

        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, json.GetProperty("exceptions").GetInt32());
        var pointer = json.GetProperty("pointer");
        Assert.True(pointer.GetArrayLength() >= 2, json.GetRawText());
        Assert.Equal("down", pointer[0].GetProperty("what").GetString());
        Assert.InRange(pointer[0].GetProperty("x").GetSingle(), 635f, 645f);
        Assert.Equal("up", pointer[1].GetProperty("what").GetString());
        Assert.InRange(pointer[1].GetProperty("x").GetSingle(), 395f, 405f);

        // The drag read as a swipe to the left: a Left command before the release, and the runner took the left position.
        long released = pointer[1].GetProperty("frame").GetInt64();
        // The command may come in the frame of the release at the latest, so the swipe is
        // recognised while the drag is still going on.
        Assert.Contains(json.GetProperty("commands").EnumerateArray(),
            c => c.GetProperty("command").GetString() == "Left" && c.GetProperty("frame").GetInt64() <= released);
        var positions = json.GetProperty("positions");
        Assert.True(positions.GetArrayLength() >= 1, json.GetRawText());
        Assert.Equal("Left", positions[0].GetProperty("position").GetString());

        // Escape paused the run with the pause panel up, and Escape again took the panel away for the 3-2-1, after
        // which the run went on.
        var escapes = json.GetProperty("escapes");
        var pauses = json.GetProperty("pauses");
        Assert.Equal(2, escapes.GetArrayLength());
        // The game adds an entry whenever pause, panelShown or counting changes. Three entries
        // mean the panel and the countdown swapped within one frame: paused with panel, paused and
        // counting, running.
        Assert.True(pauses.GetArrayLength() == 3, json.GetRawText());
        Assert.True(pauses[0].GetProperty("pause").GetBoolean());
        Assert.True(pauses[0].GetProperty("panelShown").GetBoolean());
        Assert.Equal(escapes[0].GetInt64(), pauses[0].GetProperty("frame").GetInt64());
        Assert.True(pauses[1].GetProperty("pause").GetBoolean());
        Assert.False(pauses[1].GetProperty("panelShown").GetBoolean());
        Assert.True(pauses[1].GetProperty("counting").GetBoolean());
        Assert.Equal(escapes[1].GetInt64(), pauses[1].GetProperty("frame").GetInt64());
        Assert.False(pauses[2].GetProperty("pause").GetBoolean());
        Assert.False(pauses[2].GetProperty("counting").GetBoolean());
        // The countdown of 1.8 s is about 108 frames at 60 a second; asking for more than 20
        // leaves room for a window that draws slowly.
        Assert.True(pauses[2].GetProperty("frame").GetInt64() > escapes[1].GetInt64() + 20, json.GetRawText());
    }

    /// <summary>
    /// Full screen, whether asked for at start with an 800 × 600 size or by F11 from an 800 × 600 window, fills the
    /// 1280 × 720 screen, and the game lays itself out on all of it: the engine's screen is the whole surface and the
    /// banner, seen from outside in the server's own picture, runs from the left edge to the right one. F11 switches
    /// between that and the 800 × 600 window.
    /// </summary>
    [WindowGameTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_with_an_800_by_600_window_size_lays_the_game_out_on_the_whole_screen(bool startFull)
    {
        string report = Path.Combine(_dir, "report.json");
        string shot = Path.Combine(_dir, "full.png");
        var args = new List<string> { "--title", "--width", "800", "--height", "600", "--seconds", "60", "--report", report };
        if (startFull) args.Add("--fullscreen");
        var game = _display.StartGame(args.ToArray());
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var ready = game.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(50)) && ready.Result == WindowGameRun.ReadyLine,
                $"the title never came: {ready.Result}");
            _display.Xdotool("search", "--sync", "--name", "Avenue Runner");
            // Each pass looks at the current mode and then presses F11, so full screen comes up in
            // exactly one pass and one picture is taken. A windowed start goes window, full,
            // window; a full-screen start goes full, window, full.
            for (int press = 0; press < 2; press++)
            {
                bool full = startFull == (press == 0);
                if (!startFull || press > 0) Thread.Sleep(1000);
                if (full)
                {
                    Thread.Sleep(500);
                    _display.Capture(shot);
                }
                _display.Xdotool("key", "F11");
            }
            // The banner follows a change of screen one frame later, so the last mode needs time
            // to be reported before the game quits.
            Thread.Sleep(1000);
        }
        finally
        {
            game.StandardInput.WriteLine("quit");
            game.StandardInput.Close();
            if (!game.WaitForExit(60000)) game.Kill();
        }
        Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr.Result}");

        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        string seen = json.GetProperty("screens").GetRawText();
        var screens = json.GetProperty("screens").EnumerateArray()
            .Select(e => (W: e.GetProperty("width").GetInt32(), H: e.GetProperty("height").GetInt32(), Full: e.GetProperty("fullScreen").GetBoolean(),
                Banner: e.GetProperty("banner").EnumerateArray().Select(v => v.GetSingle()).ToArray()))
            .ToList();
        // The modes as they followed each other, each with the banner as last laid out in it.
        var modes = new List<(int W, int H, bool Full, float[] Banner)>();
        // A change of mode can give two entries, the first still with the old banner width. A
        // later entry of the same mode replaces the earlier one, so only the settled layout is
        // compared.
        foreach (var s in screens)
            if (modes.Count > 0 && modes[^1].Full == s.Full) modes[^1] = s; else modes.Add(s);
        Assert.True(modes.Count == 3, seen);
        for (int i = 0; i < modes.Count; i++)
        {
            var (w, h, full, banner) = modes[i];
            // The first and last modes are the one the game started in; only the middle one
            // differs.
            Assert.True(full == (startFull == (i != 1)), seen);
            var size = full ? (1280, 720) : (800, 600);
            Assert.Equal(size, (w, h));
            Assert.Equal((0f, (float)size.Item1), (banner[0], banner[2]));
            // The strip's top plus its height reaches the bottom edge of the screen, to one
            // decimal.
            Assert.Equal(size.Item2, banner[1] + banner[3], 1);
        }

        // In the server's picture of the full screen, the banner's plain ground shows at both ends of its strip.
        var image = WindowPng.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The picture was taken in the first full-screen mode, also when there are two. Three
        // pixels are added to start inside the strip.
        int top = (int)modes.First(m => m.Full).Banner[1] + 3;
        // The reference colour comes from the picture itself, near the bottom left corner.
        var ground = image[3, 717];
        // Column 1276 lies far outside an 800-pixel layout, so a banner still sized for the window
        // fails there. The tolerance of 12 is the sum over the three colour channels.
        foreach (int x in new[] { 3, 340, 1276 })
            for (int y = top; y < 718; y += 4)
            {
                var c = image[x, y];
                Assert.True(Math.Abs(c.R - ground.R) + Math.Abs(c.G - ground.G) + Math.Abs(c.B - ground.B) <= 12,
                    $"at ({x}, {y}) the picture is {c}, not the banner's ground {ground}");
            }
    }
    [WindowGameFact]
    public void In_a_real_window_Tab_rings_the_play_button_and_Enter_starts_the_game()
    {
        string report = Path.Combine(_dir, "report.json");
        string before = Path.Combine(_dir, "before.png"), after = Path.Combine(_dir, "after.png");
        var game = _display.StartGame("--title", "--seconds", "60", "--report", report);
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var ready = game.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(50)) && ready.Result == WindowGameRun.ReadyLine,
                $"the title never came: {ready.Result}");
            _display.Xdotool("search", "--sync", "--name", "Avenue Runner");
            Thread.Sleep(500);
            _display.Capture(before);
            // Held for 60 ms, between three and four frames at 60 a second, so that a game reading
            // its keys once a frame sees the press.
            _display.Xdotool("keydown", "Tab");
            Thread.Sleep(60);
            _display.Xdotool("keyup", "Tab");
            Thread.Sleep(700);
            // Must come before Return, which leaves the title and takes the ring with it.
            _display.Capture(after);
            _display.Xdotool("keydown", "Return");
            Thread.Sleep(60);
            _display.Xdotool("keyup", "Return");
            Thread.Sleep(1500);
        }
        finally
        {
            game.StandardInput.WriteLine("quit");
            game.StandardInput.Close();
            if (!game.WaitForExit(60000)) game.Kill();
        }
        Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr.Result}");

        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        long focusFrame = json.GetProperty("focusFrame").GetInt64(), gameFrame = json.GetProperty("gameFrame").GetInt64();
        // A frame number of 0 means the event was never seen, so this check and the next also fail
        // when nothing happened.
        Assert.True(focusFrame > json.GetProperty("readyFrame").GetInt64(), "Tab drew no focus on the title");
        Assert.True(gameFrame > focusFrame, $"Enter did not start the game (focus at frame {focusFrame}, game at {gameFrame})");

        // In the server's pictures: just above the focused button's top edge, a light ring that was not there before.
        var r = json.GetProperty("focusRect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Counts near-white pixels in the 16 rows above the button, down its middle column: with a
        // top edge at 400, rows 384 to 399. The reported rectangle is used directly as picture
        // coordinates, which relies on the 1280 × 720 window filling the display.
        int LightRows(string png)
        {
            var image = WindowPng.Load(png);
            int x = (int)(r[0] + r[2] * 0.5f), light = 0;
            for (int y = Math.Max(0, (int)r[1] - 16); y < (int)r[1]; y++)
            {
                var c = image[x, y];
                if (c.R > 215 && c.G > 215 && c.B > 215) light++;
            }
            return light;
        }
        Assert.Equal(0, LightRows(before));
        // At least two light rows make a visible ring; more than 12 of the 16 would be a light
        // area and not a ring.
        Assert.InRange(LightRows(after), 2, 12);
    }
}
