using System.Text.Json;
using AvenueRunner.Game.Tests.Window;
using AvenueRunner.Platform.Tests;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The bot plays the game in a real window until it has saved its pictures of the title, the shop, a run and the
/// result, and those are looked at: each is a real picture, carries its text, and the run shows the runner in the
/// lower middle of the screen.
/// </summary>
public sealed class AutoplayWindowTests : IClassFixture<GameWindowDisplay>
{
    private readonly GameWindowDisplay _display;

    public AutoplayWindowTests(GameWindowDisplay display) { _display = display; }

    private static readonly (string Name, string Screen)[] Pictures = [("title", "Title"), ("shop", "Shop"), ("run", "Game"), ("result", "Game")];

    [WindowGameTests.WindowGameFact]
    public void Autoplay_in_the_window_shows_the_title_the_shop_a_run_and_the_result()
    {
        // A clumsier bot than the default, so that a run ends soon however the window's frame times fall (at 0.75
        // a first run can last 25 s), yet one gets past the run's picture at 40 m (at 0.5 every run can end before).
        using var host = new HostProcess(_display.Name, "--autoplay", "--autoplay-skill", "0.6", "--seconds", "90", "--seed", "5",
            "--mute", "--strict", "--moment-shots", "{data}/shots");
        // The session is ended (cleanly, by SIGTERM) as soon as its pictures are taken, about 20 s in on a quiet
        // machine; the 90 s of game time are only the cap for a starved one (in the whole suite, 5 frames a second).
        string shots = Path.Combine(host.DataDir, "shots");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!host.HasExited && waited.Elapsed < TimeSpan.FromMinutes(5)
               && !Pictures.All(p => File.Exists(Path.Combine(shots, p.Name + ".json"))))
            Thread.Sleep(250);
        if (!host.HasExited) host.Signal("TERM");
        var outcome = host.Finish(TimeSpan.FromMinutes(2));
        var r = outcome.Report;
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.False(r.GetProperty("headless").GetBoolean());
        // The frame work figures: quantiles in order, and half the frames each worked at least the median, which
        // no more than all the session's real time can hold.
        double median = r.GetProperty("frameWorkMedianMs").GetDouble(), p99 = r.GetProperty("frameWorkP99Ms").GetDouble();
        double max = r.GetProperty("frameWorkMaxMs").GetDouble();
        Assert.True(0 < median && median <= p99 && p99 <= max, $"frame work median {median} ms, p99 {p99} ms, max {max} ms");
        long frames = r.GetProperty("framesRun").GetInt64();
        double realMs = r.GetProperty("realSeconds").GetDouble() * 1000;
        Assert.True(median * (frames / 2) <= realMs, $"a median of {median} ms over {frames} frames cannot fit in {realMs:0} ms");

        foreach (var (name, screen) in Pictures)
        {
            string png = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(png), $"no picture of the {name}: the session showed {r.GetProperty("screens")}, the title after "
                + $"{r.GetProperty("secondsToTitle")} s, {r.GetProperty("runsStarted")} runs, {r.GetProperty("deaths")} deaths, best "
                + $"{r.GetProperty("bestDistance")} m, {r.GetProperty("framesRun")} frames in {r.GetProperty("realSeconds")} s");
            var note = JsonDocument.Parse(File.ReadAllText(Path.Combine(shots, name + ".json"))).RootElement;
            Assert.Equal(screen, note.GetProperty("screen").GetString());

            var image = WindowPng.Load(png);
            var (colours, spread) = ShotCheck.Variety(image);
            Assert.True(colours >= 200 && spread >= 15, $"the {name} looks blank: {colours} colours, brightness spread {spread:0.0}");
            // Text the interface says it shows must be drawn where it says; on the run, the heads-up numbers.
            var drawn = new List<string>();
            foreach (var t in note.GetProperty("texts").EnumerateArray())
            {
                var rect = t.GetProperty("rect");
                int x = (int)rect[0].GetSingle(), y = (int)rect[1].GetSingle();
                int edges = ShotCheck.TextEdges(image, x, y, x + (int)rect[2].GetSingle(), y + (int)rect[3].GetSingle());
                if (edges >= 12) drawn.Add(t.GetProperty("text").GetString()!);
            }
            Assert.True(drawn.Count > 0, $"the {name} shows none of its texts: {note.GetProperty("texts")}");
            if (name == "run") Assert.Contains(drawn, static t => int.TryParse(t, out _));

            if (name == "run") RunnerInLowerMiddle(image, note);
        }
    }

    private static void RunnerInLowerMiddle(WindowPng image, JsonElement note)
    {
        Assert.True(note.TryGetProperty("runner", out var rect), "the run's note has no runner");
        float x = rect[0].GetSingle(), y = rect[1].GetSingle(), w = rect[2].GetSingle(), h = rect[3].GetSingle();
        float cx = x + w / 2, bottom = y + h;
        Assert.InRange(cx, image.Width * 0.35f, image.Width * 0.65f);
        Assert.InRange(bottom, image.Height * 0.5f, image.Height * 1.0f);
        Assert.True(h > image.Height * 0.1f, $"the runner is only {h:0} pixels tall");
        // Something is drawn there: the figure, not a flat stretch of road.
        var (colours, _) = ShotCheck.Variety(image, (int)x, (int)y, (int)(x + w), (int)(y + h));
        Assert.True(colours >= 12, $"the runner's place holds only {colours} colours");
    }
}
