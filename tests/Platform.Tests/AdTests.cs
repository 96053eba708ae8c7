/*
 * Drives the ad service through a headless engine in quarter-second frames and compares the order
 * of the events it raises. Watch turns an ad's events into labelled lines, and ads that share one
 * list show their order relative to each other. Load results arrive in a later frame, not inside
 * LoadAd, so tests step time with Seconds between asking and asserting. While an interstitial or
 * rewarded video is showing, the game's updates and frame count stand still; a banner doesn't
 * suspend them.
 */
using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Ads;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

public class AdTests
{
    /// <summary>
    /// A quarter is exact in binary, and the durations used here are multiples of it, so they turn
    /// into whole frames without drift.
    /// </summary>
    private const float Frame = 0.25f;

    private sealed class Counter : Component
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }

    private static Engine NewEngine(out HeadlessBackend backend)
    {
        backend = new HeadlessBackend(frameSeconds: Frame);
        return new Engine(backend);
    }

    /// <summary>
    /// Converts time to a frame count: 2.25 seconds is 9 frames.
    /// </summary>
    private static void Seconds(Engine e, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) e.RunFrame();
    }

    /// <summary>
    /// Writes to the list passed in, or to a new one when none is given, and returns it either way.
    /// Handlers only append, so the list keeps the order in which events were raised.
    /// </summary>
    private static List<string> Watch(Advertisement ad, string label, List<string>? log = null)
    {
        log ??= new List<string>();
        ad.OnAdLoaded += (_, _) => log.Add($"{label} loaded");
        ad.OnAdFailedToLoad += (_, a) => log.Add($"{label} failed: {a.Message}");
        ad.OnAdOpening += (_, _) => log.Add($"{label} opening");
        ad.OnAdClosed += (_, _) => log.Add($"{label} closed");
        ad.OnAdLeavingApplication += (_, _) => log.Add($"{label} leaving");
        // Started and rewarded exist on the rewarded video alone.
        if (ad is RewardBasedVideoAd v)
        {
            v.OnAdStarted += (_, _) => log.Add($"{label} started");
            v.OnAdRewarded += (_, r) => log.Add($"{label} rewarded {r.Type} {r.Amount}");
        }
        return log;
    }

    private static AdRequest Empty() => AdRequest.Builder().Build();

    [Fact]
    public void Interstitial_load_show_close_in_order_with_the_game_suspended_while_it_shows()
    {
        using var e = NewEngine(out var backend);
        var counter = e.CreateObject("game").AddComponent<Counter>();
        var ad = e.Ads.CreateInterstitial("house/1");
        var log = Watch(ad, "inter");
        ad.LoadAd(Empty());
        Assert.Empty(log);                 // nothing is raised inside the call
        // Still silent after half a second and loaded after a full one, so the answer comes
        // somewhere in between.
        Seconds(e, 0.5f);
        Assert.Empty(log);
        Assert.False(ad.IsLoaded());
        Seconds(e, 0.5f);
        Assert.Equal(new[] { "inter loaded" }, log);
        Assert.True(ad.IsLoaded());

        ad.Show();
        // The game is suspended as soon as Show returns, while the opening event waits for the
        // next frame.
        Assert.True(e.Ads.SuspendsGame);
        Assert.False(ad.IsLoaded());       // one load, one show
        e.RunFrame();
        Assert.Equal(new[] { "inter loaded", "inter opening" }, log);
        // Sampled after the opening frame; both must be unchanged when the ad has closed.
        int updates = counter.updates;
        long frame = e.Clock.frameCount;

        // Esc does nothing for the first two seconds, then closes.
        backend.BeforeFrame = en => en.Input.PressKey(Key.Escape);
        e.RunFrame();
        // The key has to go up before it can count as a new press. With the opening frame and the
        // first press, the six frames that follow bring the time since Show to two seconds, so the
        // second press falls just after the limit.
        backend.BeforeFrame = en => en.Input.ReleaseKey(Key.Escape);
        Seconds(e, 1.5f);
        Assert.True(e.Ads.SuspendsGame);
        backend.BeforeFrame = en => en.Input.PressKey(Key.Escape);
        e.RunFrame();
        Assert.False(e.Ads.SuspendsGame);
        Assert.Equal(new[] { "inter loaded", "inter opening", "inter closed" }, log);
        Assert.Equal(updates, counter.updates);
        Assert.Equal(frame, e.Clock.frameCount);

        backend.BeforeFrame = null;
        // Updates resume in the first frame after the one that closed the ad.
        e.RunFrame();
        Assert.Equal(updates + 1, counter.updates);
    }

    [Fact]
    public void The_close_button_takes_a_press_and_release_inside_it()
    {
        using var e = NewEngine(out var backend);
        var ad = e.Ads.CreateInterstitial("house/1");
        var log = Watch(ad, "inter");
        ad.LoadAd(Empty());
        Seconds(e, 1f);
        ad.Show();
        // Nine frames take the ad past its first two seconds, when the button can be used.
        Seconds(e, 2.25f);
        var close = e.Ads.Overlay.CloseButton;
        Assert.True(close.width > 0);
        Assert.Contains(e.Ads.Overlay.Items, i => i.kind == AdDrawKind.Text && i.text == "X" && i.rect == close);
        // The centre of the button, clear of its edges.
        var inside = new Vector2(close.x + close.width / 2, close.y + close.height / 2);

        // Pressed outside, released inside: not a click.
        backend.BeforeFrame = en => en.Input.PointerPressGui(new Vector2(10, 300));
        e.RunFrame();
        // The release lands on the button, but the press that began it was at (10, 300), so the ad
        // stays open.
        backend.BeforeFrame = en => en.Input.PointerReleaseGui(inside);
        e.RunFrame();
        Assert.True(e.Ads.SuspendsGame);

        backend.BeforeFrame = en => en.Input.PointerPressGui(inside);
        e.RunFrame();
        backend.BeforeFrame = en => en.Input.PointerReleaseGui(inside);
        e.RunFrame();
        Assert.False(e.Ads.SuspendsGame);
        Assert.Equal("inter closed", log[^1]);
        // Closing also empties the overlay, so no button is left to press.
        Assert.Empty(e.Ads.Overlay.Items);
    }

    [Fact]
    public void Interstitials_fill_at_most_once_every_three_minutes()
    {
        using var e = NewEngine(out _);
        var log = new List<string>();
        var first = e.Ads.CreateInterstitial("house/1");
        Watch(first, "first", log);
        first.LoadAd(Empty());
        Seconds(e, 1f);
        first.Show();
        Seconds(e, 2.25f);
        // Closes the ad directly, without going through input; true confirms that one was showing.
        Assert.True(e.Ads.CloseShown());

        // The game asks for the next one as soon as the last one closed, and at every show that finds none.
        var second = e.Ads.CreateInterstitial("house/1");
        Watch(second, "second", log);
        second.LoadAd(Empty());
        Seconds(e, 1f);
        Assert.Equal("second failed: no fill", log[^1]);
        // Showing an ad whose load failed does nothing, so the game isn't suspended.
        second.Show();
        Assert.False(e.Ads.SuspendsGame);

        // The test clock stands at about 174 seconds for this request and 185 for the next. The
        // three-minute limit falls between them whether it is counted from the first ad's load,
        // show or close.
        Seconds(e, 170f);
        second.LoadAd(Empty());
        Seconds(e, 1f);
        Assert.Equal("second failed: no fill", log[^1]);

        Seconds(e, 10f);
        second.LoadAd(Empty());
        Seconds(e, 1f);
        Assert.Equal("second loaded", log[^1]);
    }

    [Fact]
    public void The_rewarded_video_counts_down_then_rewards_and_closes()
    {
        using var e = NewEngine(out _);
        var video = RewardBasedVideoAd.Instance;
        // The static instance leads to the running engine's own video, so a handler added through
        // either is seen by both.
        Assert.Same(e.Ads.RewardBasedVideo, video);
        var log = Watch(video, "video");
        video.LoadAd(Empty(), "house/3");
        Seconds(e, 1f);
        Assert.True(video.IsLoaded());
        Assert.Equal("house/3", video.AdUnitId);
        video.Show();
        e.RunFrame();
        Assert.Equal(new[] { "video loaded", "video opening", "video started" }, log);
        Assert.Contains(e.Ads.Overlay.Items, i => i.text == "5");
        // With the frame above this makes 4.75 seconds, just short of the five-second countdown;
        // the next two frames pass it.
        Seconds(e, 4.5f);
        Assert.True(e.Ads.SuspendsGame);
        Seconds(e, 0.5f);
        Assert.False(e.Ads.SuspendsGame);
        // The reward is raised before the close, so a closed handler can already rely on it.
        Assert.Equal(new[] { "video loaded", "video opening", "video started", "video rewarded coins 1", "video closed" }, log);
    }

    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing()
    {
        using var e = NewEngine(out var backend);
        var video = e.Ads.RewardBasedVideo;
        var log = Watch(video, "video");
        video.LoadAd(Empty(), "house/3");
        Seconds(e, 1f);
        video.Show();
        // Late enough for Escape to work, yet well short of the five-second countdown that earns
        // the reward.
        Seconds(e, 2.5f);
        backend.BeforeFrame = en => en.Input.PressKey(Key.Escape);
        e.RunFrame();
        Assert.Equal("video closed", log[^1]);
        Assert.DoesNotContain(log, l => l.Contains("rewarded"));
    }

    /// <summary>
    /// Columns are disabled, forced failure and expected message. The middle row shows that
    /// disabling wins over a forced message.
    /// </summary>
    public static TheoryData<bool, string?, string> FailureCases => new()
    {
        { true, null, "ads disabled" },
        { true, "timeout", "ads disabled" },
        { false, "timeout", "timeout" },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void Failed_loads_report_the_message_to_every_kind(bool disabled, string? forced, string message)
    {
        using var e = NewEngine(out _);
        e.Ads.Disabled = disabled;
        e.Ads.ForcedFailure = forced;
        var log = new List<string>();
        var banner = e.Ads.CreateBanner("house/2", AdSize.Banner, AdPosition.Bottom);
        var inter = e.Ads.CreateInterstitial("house/1");
        Watch(banner, "banner", log);
        Watch(inter, "inter", log);
        Watch(e.Ads.RewardBasedVideo, "video", log);
        banner.LoadAd(Empty());
        inter.LoadAd(Empty());
        e.Ads.RewardBasedVideo.LoadAd(Empty(), "house/3");
        Seconds(e, 1f);
        // Failures arrive in the order of the LoadAd calls, not of creation or kind.
        Assert.Equal(new[] { $"banner failed: {message}", $"inter failed: {message}", $"video failed: {message}" }, log);
        inter.Show();
        e.Ads.RewardBasedVideo.Show();
        e.RunFrame();
        Assert.False(e.Ads.SuspendsGame);
        Assert.Empty(e.Ads.Overlay.Items);
        // Showing ads that failed adds no further event.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_once_loaded_until_destroyed()
    {
        using var e = NewEngine(out _);
        var banner = e.Ads.CreateBanner("house/2", AdSize.Banner, AdPosition.Bottom);
        var log = Watch(banner, "banner");
        banner.LoadAd(Empty());
        // One frame is too short for the load to finish, and an unloaded banner draws nothing.
        e.RunFrame();
        Assert.Empty(e.Ads.Overlay.Items);
        Seconds(e, 1f);
        Assert.Equal(new[] { "banner loaded" }, log);
        var strip = e.Ads.Overlay.BannerStrip;
        // GUI coordinates grow downwards, so a strip at the bottom ends at the screen height.
        Assert.Equal(e.Screen.height, strip.yMax, 3);
        Assert.Equal(e.Screen.width, strip.width, 3);
        Assert.True(strip.height is > 40 and < 120);
        Assert.False(e.Ads.SuspendsGame);

        banner.Destroy();
        e.RunFrame();
        Assert.Empty(e.Ads.Overlay.Items);
        // Destroying also takes the banner off the service's list, not just off the screen.
        Assert.Empty(e.Ads.Banners);
    }

    [Fact]
    public void A_destroyed_or_reloaded_ad_raises_nothing_for_its_earlier_load()
    {
        using var e = NewEngine(out _);
        var log = new List<string>();
        var gone = e.Ads.CreateBanner("house/2", AdSize.Banner, AdPosition.Bottom);
        Watch(gone, "gone", log);
        gone.LoadAd(Empty());
        gone.Destroy();
        var again = e.Ads.CreateInterstitial("house/1");
        Watch(again, "again", log);
        again.LoadAd(Empty());
        Seconds(e, 0.5f);
        // Replaces the first load while it is still pending. Two more seconds are time enough for
        // both to answer, yet one line appears, and the destroyed banner stays silent.
        again.LoadAd(Empty());
        Seconds(e, 2f);
        Assert.Equal(new[] { "again loaded" }, log);
    }

    [Fact]
    public void A_closed_handler_that_asks_for_a_new_interstitial_gets_its_answer_in_a_later_step()
    {
        using var e = NewEngine(out _);
        var log = new List<string>();
        InterstitialAd current = null!;
        // Each new ad's closed handler calls this again, so closing one ad requests the next and
        // moves current on to it. It must run once before current is used.
        void Request()
        {
            current = e.Ads.CreateInterstitial("house/1");
            Watch(current, "inter", log);
            current.OnAdClosed += (_, _) => Request();
            current.LoadAd(Empty());
        }
        Request();
        Seconds(e, 1f);
        current.Show();
        Seconds(e, 2.25f);
        e.Ads.CloseShown();
        e.RunFrame();
        // The request made inside the closed handler has no answer yet, even after a full frame.
        Assert.Equal(new[] { "inter loaded", "inter opening", "inter closed" }, log);
        Seconds(e, 1f);
        // The new request falls within three minutes of the first ad, so it gets no fill.
        Assert.Equal("inter failed: no fill", log[^1]);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_later_events_still_arrive()
    {
        using var e = NewEngine(out _);
        var inter = e.Ads.CreateInterstitial("house/1");
        // Only the interstitial's handler throws. The engine counts that exception once and goes
        // on to deliver the video's event.
        inter.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler bug");
        var log = Watch(e.Ads.RewardBasedVideo, "video");
        inter.LoadAd(Empty());
        e.Ads.RewardBasedVideo.LoadAd(Empty(), "house/3");
        Seconds(e, 1f);
        Assert.Equal(1, e.ExceptionCount);
        Assert.Equal(new[] { "video loaded" }, log);
    }
}
