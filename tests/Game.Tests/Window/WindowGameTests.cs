using System.Text.Json;

namespace AvenueRunner.Game.Tests.Window;

/// <summary>The real game in a window, played through real X input: a mouse drag is a swipe, Escape pauses and resumes.</summary>
public sealed class WindowGameTests : IClassFixture<GameWindowDisplay>, IDisposable
{
    private readonly GameWindowDisplay _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ar-window-game-" + Guid.NewGuid().ToString("N"));

    public WindowGameTests(GameWindowDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public sealed class WindowGameFactAttribute : FactAttribute
    {
        public WindowGameFactAttribute()
        {
            if (!GameWindowDisplay.Available) Skip = "Xvfb or xdotool is not installed (.ci/run installs both): window tests skipped";
        }
    }

    [WindowGameFact]
    public void A_mouse_drag_steers_the_runner_and_escape_pauses_with_the_panel_and_resumes()
    {
        string report = Path.Combine(_dir, "report.json");
        var game = _display.StartGame("--seconds", "60", "--report", report);
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var ready = game.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(50)) && ready.Result == WindowGameRun.ReadyLine,
                $"the game never got to a run: {ready.Result}");
            string wid = _display.Xdotool("search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();

            // A drag to the left across the middle of the window, in steps a frame or two apart.
            _display.Xdotool("mousemove", "--window", wid, "640", "420", "mousedown", "1");
            for (int i = 1; i <= 6; i++)
            {
                Thread.Sleep(30);
                _display.Xdotool("mousemove", "--window", wid, (640 - 40 * i).ToString(), "420");
            }
            Thread.Sleep(30);
            _display.Xdotool("mouseup", "1");
            Thread.Sleep(800);

            _display.Xdotool("key", "Escape");
            Thread.Sleep(700);
            _display.Xdotool("key", "Escape");
            Thread.Sleep(500);
        }
        finally
        {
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
        Assert.Contains(json.GetProperty("commands").EnumerateArray(),
            c => c.GetProperty("command").GetString() == "Left" && c.GetProperty("frame").GetInt64() <= released);
        var positions = json.GetProperty("positions");
        Assert.True(positions.GetArrayLength() >= 1, json.GetRawText());
        Assert.Equal("Left", positions[0].GetProperty("position").GetString());

        // Escape paused the run with the pause panel up, and Escape again resumed it.
        var escapes = json.GetProperty("escapes");
        var pauses = json.GetProperty("pauses");
        Assert.Equal(2, escapes.GetArrayLength());
        Assert.True(pauses.GetArrayLength() == 2, json.GetRawText());
        Assert.True(pauses[0].GetProperty("pause").GetBoolean());
        Assert.True(pauses[0].GetProperty("panelShown").GetBoolean());
        Assert.Equal(escapes[0].GetInt64(), pauses[0].GetProperty("frame").GetInt64());
        Assert.False(pauses[1].GetProperty("pause").GetBoolean());
        Assert.False(pauses[1].GetProperty("panelShown").GetBoolean());
        Assert.Equal(escapes[1].GetInt64(), pauses[1].GetProperty("frame").GetInt64());
    }
}
