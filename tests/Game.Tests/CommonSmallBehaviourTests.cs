using AvenueRunner.Game.Common;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests;

public class CommonSmallBehaviourTests
{
    private static Engine World(bool playing = true) =>
        new(options: new EngineOptions { StrictExceptions = true, PlayMode = playing });

    public static TheoryData<long, double, string, Color> Rates => new()
    {
        { 21, 2.0, "10 fps", Color.Yellow },  // 10.5 rounds to the even 10
        { 19, 2.0, "10 fps", Color.Yellow },  // 9.5 as well
        { 94, 10.0, "9 fps", Color.Red },
        { 18, 0.3, "60 fps", Color.Green },
        { 39, 2.0, "20 fps", Color.Green },   // 19.5
        { 0, 0.3, "0 fps", Color.Red },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_frame_rate_is_rounded_half_to_even_and_coloured_by_band(long frames, double seconds, string text, Color color)
    {
        using var e = World();
        var hud = e.CreateObject("fps").AddComponent<HUDFPS>();
        hud.text = e.CreateObject("fps text").AddComponent<UiText>();
        hud.Show(frames, seconds);
        Assert.Equal(text, hud.text.text);
        Assert.Equal(color, hud.text.color);
    }

    /// <summary>
    /// Every <c>frequency</c> seconds of game time the display divides the frames of that interval alone by the
    /// real seconds of that interval alone. Frames are spread out in real time here, so the real rate (about 40 a
    /// second) is far from the game-time rate (4 a second) and from one counted over the whole run; the test's own
    /// stopwatch, read around the frames that open and close each interval, bounds what the display may show.
    /// </summary>
    [Fact]
    public void The_frame_rate_routine_measures_each_interval_in_real_time()
    {
        using var e = new Engine(new Platform.Headless.HeadlessBackend(frameSeconds: 0.25f), new EngineOptions { StrictExceptions = true });
        var hud = e.CreateObject("fps").AddComponent<HUDFPS>();
        hud.text = e.CreateObject("fps text").AddComponent<UiText>();
        hud.frequency = 1f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shows = new List<(long Frame, double Before, double After, int Rate, string Text)>();
        double opensBefore = 0, opensAfter = 0;
        for (int i = 0; i < 24; i++)
        {
            Thread.Sleep(25);
            double before = clock.Elapsed.TotalSeconds;
            hud.text.text = "";
            e.RunFrame();
            double after = clock.Elapsed.TotalSeconds;
            if (e.Clock.frameCount == 1) (opensBefore, opensAfter) = (before, after); // the routine starts in frame 1
            if (hud.text.text.Length > 0) shows.Add((e.Clock.frameCount, before, after, hud.FramesPerSec, hud.text.text));
        }

        Assert.True(shows.Count >= 4, $"only {shows.Count} measurements in 24 frames of a quarter second each");
        long lastFrame = 1;
        foreach (var (frame, before, after, rate, text) in shows)
        {
            long frames = frame - lastFrame;
            Assert.Equal(4, frames); // one second of game time in quarter-second frames
            double longest = after - opensBefore, shortest = before - opensAfter;
            Assert.InRange(rate, Math.Floor(frames / longest), Math.Ceiling(frames / shortest));
            Assert.Equal(rate + " fps", text);
            (lastFrame, opensBefore, opensAfter) = (frame, before, after);
        }
    }

    /// <summary>
    /// A full-screen advertisement stops the game, its frame count and its routines, but frames go on being drawn
    /// in real time. The interval that spans the card counts those frames too: the rate shown after it is the rate
    /// the window ran at (bounded as above by the test's own stopwatch), not the game's few frames over the card's
    /// seconds.
    /// </summary>
    [Fact]
    public void The_frame_rate_after_a_full_screen_advertisement_counts_the_frames_drawn_under_it()
    {
        using var e = new Engine(new Platform.Headless.HeadlessBackend(frameSeconds: 0.25f), new EngineOptions { StrictExceptions = true });
        var hud = e.CreateObject("fps").AddComponent<HUDFPS>();
        hud.text = e.CreateObject("fps text").AddComponent<UiText>();
        hud.frequency = 1f;
        var ad = e.Ads.CreateInterstitial("house/1");
        ad.LoadAd(Platform.Ads.AdRequest.Builder().Build());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double opensBefore = 0, opensAfter = 0;
        long drawnAtOpen = 0;
        var shows = new List<(int Rate, double Least, double Most, long Drawn)>();
        bool shown = false, closed = false;
        for (int i = 0; i < 40 && shows.Count < 3; i++)
        {
            // The card goes up right after the first measurement, and stays over a dozen frames.
            if (shows.Count == 1 && !shown && ad.IsLoaded()) { ad.Show(); shown = true; }
            if (shown && !closed && e.Ads.CanClose) closed = e.Ads.CloseShown();
            Thread.Sleep(20);
            double before = clock.Elapsed.TotalSeconds;
            hud.text.text = "";
            e.RunFrame();
            double after = clock.Elapsed.TotalSeconds;
            if (e.Clock.drawnFrameCount == 1) (opensBefore, opensAfter, drawnAtOpen) = (before, after, 1);
            if (hud.text.text.Length == 0) continue;
            long drawn = e.Clock.drawnFrameCount - drawnAtOpen;
            shows.Add((hud.FramesPerSec, Math.Floor(drawn / (after - opensBefore)), Math.Ceiling(drawn / (before - opensAfter)), drawn));
            (opensBefore, opensAfter, drawnAtOpen) = (before, after, e.Clock.drawnFrameCount);
        }

        Assert.True(shown && closed, "the card never showed and closed");
        Assert.Equal(3, shows.Count);
        // Four game frames a second, and the second interval also drew the frames under the card.
        Assert.Equal(4, shows[0].Drawn);
        Assert.True(shows[1].Drawn > 8, $"{shows[1].Drawn} frames in the interval with the card");
        foreach (var (rate, least, most, _) in shows) Assert.InRange(rate, least, most);
    }

    [Fact]
    public void The_frame_rate_display_measures_every_interval_and_stays_single_across_reloads()
    {
        using var e = World();
        e.RegisterScene("Home", w =>
        {
            var canvas = w.CreateObject("fps canvas");
            var hud = w.CreateObject("fps", canvas).AddComponent<HUDFPS>();
            hud.text = w.CreateObject("fps text", canvas).AddComponent<UiText>();
        });
        e.LoadSceneNow("Home");
        for (int i = 0; i < 30; i++) e.RunFrame();
        var first = e.FindComponent<HUDFPS>()!;
        Assert.EndsWith(" fps", first.text.text);

        for (int i = 0; i < 3; i++)
        {
            e.LoadScene("Home");
            e.RunFrame();
            e.RunFrame();
        }
        Assert.Same(first, Assert.Single(e.FindComponents<HUDFPS>()));
        Assert.Single(e.Objects, o => o.Name == "fps canvas");
    }

    [Fact]
    public void The_pulse_swings_the_alpha_with_the_sine_of_its_phase()
    {
        using var e = World();
        var o = e.CreateObject("tap to start");
        var picture = o.AddComponent<ScreenTexture>();
        var pulse = o.AddComponent<AlphaText>();
        pulse.speedFade = MathF.PI / 2f;
        for (int i = 0; i < 60; i++) e.RunFrame(); // one second
        Assert.Equal(MathF.PI / 2f, pulse.count, 3);
        Assert.Equal(0.5f, picture.color.a, 3);
        Assert.Equal(0.5f, picture.color.r);
        for (int i = 0; i < 120; i++) e.RunFrame(); // the negative half: invisible
        Assert.True(picture.color.a < 0f);
    }

    [Fact]
    public void Frame_rate_target_and_timed_removal_act_at_start_up()
    {
        using var e = World();
        e.CreateObject("fps target").AddComponent<SetFPS>().fpsTarget = 30;
        var effect = e.CreateObject("spark");
        effect.AddComponent<DestroyEffect>().time = 0.5f;
        e.RunFrame();
        Assert.Equal(30, e.Screen.targetFrameRate);
        for (int i = 0; i < 28; i++) e.RunFrame();
        Assert.False(effect.IsDestroyed);
        for (int i = 0; i < 4; i++) e.RunFrame();
        Assert.True(effect.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_point_marker_shows_only_while_authoring(bool playing, bool marked)
    {
        using var e = World(playing);
        var point = e.CreateObject("spawn point");
        point.AddComponent<PointSelection>().color = Color.Red;
        e.RunFrame();
        var marker = point.GetComponentInChildren<MeshRenderer>();
        Assert.Equal(marked, marker != null);
        if (marker == null) return;
        Assert.Equal(Color.Red, marker.material!.color);
        Assert.Equal(0.2f, marker.mesh!.bounds.size.X, 3);
    }
}
