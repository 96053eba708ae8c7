/*
 * Runs the ad manager component in a test engine and judges it by the engine's log, the ad
 * service's state and the manager's own fields. Most tests get their fixture and manager from
 * World, then advance frames so that start-up and loading can take place before they assert. The
 * number of frames is part of each scenario: one frame leaves the ads still loading, sixty lets
 * them finish. Log lines are checked by count, or by position where the order of events matters.
 */
using System.Reflection;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Ads;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// The manager and the play screen are reached through static fields, and xUnit runs the tests of
/// one collection one after another, so those sharing GameStatics do not replace each other's
/// instances midway.
/// </summary>
[Collection("GameStatics")]
public class AdsManagerTests
{
    private const string Shown = "<color=green>Show Interstitial Ads</color>";
    /// <summary>
    /// Banner and interstitial both write this line, so its count alone does not tell which of them
    /// loaded.
    /// </summary>
    private const string Loaded = "HandleAdLoaded event received";
    private const string InterClosed = "Inter HandleAdClosed event received";

    /// <summary>
    /// Runs configure before the manager is added, so a forced failure or an interval is already
    /// set when its first requests go out. The caller disposes the returned fixture.
    /// </summary>
    private static (ScreensFixture f, AdmobManger ads) World(Action<AdService>? configure = null)
    {
        var f = new ScreensFixture();
        configure?.Invoke(f.Engine.Ads);
        var ads = f.Add<AdmobManger>("ads");
        return (f, ads);
    }

    /// <summary>
    /// Copies the log's texts in order, so that a test can compare the positions of events and not
    /// just their counts.
    /// </summary>
    private static List<string> Lines(Engine e)
    {
        var list = new List<string>();
        foreach (var l in e.Log.Lines) list.Add(l.Text);
        return list;
    }

    [Fact]
    public void Start_up_puts_a_banner_at_the_bottom_and_loads_an_interstitial_and_a_video()
    {
        var (f, ads) = World();
        using var _ = f;
        f.Frames(60);

        var banner = Assert.Single(f.Engine.Ads.Banners);
        Assert.Same(ads.bannerView, banner);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Same(AdSize.Banner, banner.Size);
        Assert.Equal(ads.BannerID, banner.AdUnitId);
        Assert.True(banner.IsVisible);
        Assert.True(AdmobManger.isBannerShow);
        Assert.True(ads.interstitial.IsLoaded());
        Assert.Equal(ads.IntertitialID, ads.interstitial.AdUnitId);
        Assert.True(ads.IsLoaded());
        Assert.Equal(ads.RewardVideoID, ads.rewardBasedVideo.AdUnitId);
        Assert.Same(f.Engine.Ads.RewardBasedVideo, ads.rewardBasedVideo);
        Assert.Equal(2, f.Engine.Log.Count(Loaded)); // banner and interstitial
        Assert.Equal(1, f.Engine.Log.Count("HandleRewardBasedVideoLoaded event received"));
    }

    [Fact]
    public void The_interstitial_cycle_skips_a_show_while_loading_and_reloads_after_each_close()
    {
        var (f, ads) = World(s => s.House.InterstitialInterval = 0f);
        using var _ = f;
        f.Frames(1);
        // After one frame the interstitial exists but has not loaded; it is kept to show that the
        // skipped show replaces the object.
        var first = ads.interstitial;

        ads.ShowIntetrtitial(); // still loading: nothing shown, a fresh request replaces it
        Assert.NotSame(first, ads.interstitial);
        Assert.False(f.Engine.Ads.SuspendsGame);
        Assert.False(f.Engine.Log.Contains(Shown));

        f.Frames(60);
        ads.ShowIntetrtitial();
        Assert.True(f.Engine.Ads.SuspendsGame);
        Assert.Equal(1, f.Engine.Log.Count(Shown));
        var shown = ads.interstitial;

        f.Frames(150); // the close button works after two seconds
        Assert.True(f.Engine.Ads.CloseShown());
        f.Frames(60);

        var lines = Lines(f.Engine);
        int opened = lines.IndexOf("Inter HandleAdOpened event received");
        int closed = lines.IndexOf(InterClosed);
        // IndexOf gives -1 for a missing line, so this pair of conditions requires both events as
        // well as their order.
        Assert.True(opened >= 0 && closed > opened);
        // The search starts at the close because start-up has already logged the same text. With
        // no later load, FindIndex gives -1 and the indexer throws, which also fails the test.
        Assert.Equal(Loaded, lines[lines.FindIndex(closed, l => l == Loaded)]);
        Assert.NotSame(shown, ads.interstitial);
        Assert.True(ads.interstitial.IsLoaded());
        Assert.False(f.Engine.Ads.SuspendsGame);
    }

    [Fact]
    public void Failed_loads_are_logged_with_the_services_message()
    {
        var (f, _) = World(s => s.ForcedFailure = "no fill");
        using var __ = f;
        f.Frames(60);
        // One failure each from the banner and the interstitial, which share this text. The count
        // staying at two also shows that no further failed load was logged within the sixty
        // frames.
        Assert.Equal(2, f.Engine.Log.Count("HandleFailedToReceiveAd event received with message: no fill"));
        Assert.Equal(1, f.Engine.Log.Count("HandleRewardBasedVideoFailedToLoad event received with message: no fill"));
    }

    [Fact]
    public void The_rewarded_video_logs_its_events_and_is_loaded_again_after_closing()
    {
        var (f, ads) = World();
        using var _ = f;
        f.Frames(1);
        ads.ShowRewarVideo("early"); // nothing loaded yet
        // A refused show must leave Key unset; only the later, successful call stores its key.
        Assert.Null(ads.Key);

        f.Frames(60);
        ads.ShowRewarVideo("later");
        Assert.Equal("later", ads.Key);
        // Waits for the video to end without a close call. The limit of 600 frames turns a video
        // that never ends into a failed assertion below instead of a hang.
        for (int i = 0; i < 600 && f.Engine.Ads.SuspendsGame; i++) f.Frames(1);
        f.Frames(60);

        var lines = Lines(f.Engine);
        string[] expected =
        [
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoClosed event received",
            "HandleRewardBasedVideoLoaded event received",
        ];
        // Starts just past the first load, the one from start-up, so the load expected last can
        // only be matched by the one after closing.
        int at = lines.IndexOf("HandleRewardBasedVideoLoaded event received") + 1;
        foreach (var line in expected)
        {
            int next = lines.FindIndex(at, l => l == line);
            Assert.True(next >= at, $"'{line}' missing or out of order");
            // Moving past each match enforces the order while allowing other lines in between: a
            // match at 7 makes the next search start at 8.
            at = next + 1;
        }
        Assert.True(ads.IsLoaded());
    }

    public enum Ad { Banner, Interstitial, Video }

    /// <summary>
    /// Texts differ by ad: opening and closing name the banner or interstitial, loading and failing
    /// do not, and leaving the application names only the banner. Started is listed for the video
    /// alone.
    /// </summary>
    public static TheoryData<Ad, AdEvent, string> Events => new()
    {
        { Ad.Banner, AdEvent.Loaded, "HandleAdLoaded event received" },
        { Ad.Banner, AdEvent.FailedToLoad, "HandleFailedToReceiveAd event received with message: timeout" },
        { Ad.Banner, AdEvent.Opening, "Banner HandleAdOpened event received" },
        { Ad.Banner, AdEvent.Closed, "Banner HandleAdClosed event received" },
        { Ad.Banner, AdEvent.LeavingApplication, "Banner HandleAdLeavingApplication event received" },
        { Ad.Interstitial, AdEvent.Loaded, "HandleAdLoaded event received" },
        { Ad.Interstitial, AdEvent.FailedToLoad, "HandleFailedToReceiveAd event received with message: timeout" },
        { Ad.Interstitial, AdEvent.Opening, "Inter HandleAdOpened event received" },
        { Ad.Interstitial, AdEvent.Closed, InterClosed },
        { Ad.Interstitial, AdEvent.LeavingApplication, "HandleAdLeavingApplication event received" },
        { Ad.Video, AdEvent.Loaded, "HandleRewardBasedVideoLoaded event received" },
        { Ad.Video, AdEvent.FailedToLoad, "HandleRewardBasedVideoFailedToLoad event received with message: timeout" },
        { Ad.Video, AdEvent.Opening, "HandleRewardBasedVideoOpened event received" },
        { Ad.Video, AdEvent.Started, "HandleRewardBasedVideoStarted event received" },
        { Ad.Video, AdEvent.Closed, "HandleRewardBasedVideoClosed event received" },
        { Ad.Video, AdEvent.LeavingApplication, "HandleRewardBasedVideoLeftApplication event received" },
    };

    /// <summary>
    /// Looked up by name because the method is not public. Renaming it still compiles but leaves
    /// null here, and each case of the theory then fails at the call.
    /// </summary>
    private static readonly MethodInfo Raise =
        typeof(Advertisement).GetMethod("Raise", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Every event the service can raise on the manager's banner, interstitial or video reaches the
    /// manager and writes its line, including those the house provider never raises itself.</summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_the_service_raises_on_the_managers_ads_writes_its_line(Ad ad, AdEvent e, string line)
    {
        var (f, ads) = World();
        using var _ = f;
        f.Frames(60);
        // Start-up has already written some of these lines, so the test checks for one more: the
        // shared loaded line stands at 2 here and must reach 3.
        int before = f.Engine.Log.Count(line);
        Advertisement target = ad switch { Ad.Banner => ads.bannerView, Ad.Interstitial => ads.interstitial, _ => ads.rewardBasedVideo };
        // The failure line ends with the message carried by these arguments, so this text must
        // match the one in the table.
        EventArgs args = e == AdEvent.FailedToLoad ? new AdFailedToLoadEventArgs("timeout") : EventArgs.Empty;
        Raise.Invoke(target, [e, args]);
        Assert.Equal(before + 1, f.Engine.Log.Count(line));
    }

    /// <summary>Content may enable the play screen in the frame the manager is created, before the manager's start-up:
    /// the screen's interstitial request and a video request must not fail, the screen still registers itself, and the
    /// manager's own start-up then runs its cycle as usual.</summary>
    [Fact]
    public void A_play_screen_enabled_before_the_managers_start_up_is_safe_and_registers_itself()
    {
        var (f, ads) = World();
        using var _ = f;
        var play = PlayScreenPanels.Build(f.Engine);
        Assert.Same(play, PlayGuiManager.instace);
        // No frame has run yet, so the request is refused by its return value and must not throw.
        Assert.False(ads.ShowRewarVideo("too early", null));
        Assert.False(ads.IsLoaded());

        f.Frames(60);
        Assert.Equal(0, f.Engine.ExceptionCount);
        Assert.True(ads.interstitial.IsLoaded());
        Assert.True(ads.IsLoaded());
        // Restarting shows the interstitial, so a single line proves that the screen enabled early
        // can still reach the loaded ad.
        play.ClickOnRestartButton();
        Assert.Equal(1, f.Engine.Log.Count(Shown));
    }

    [Fact]
    public void One_manager_survives_scene_loads_and_a_second_removes_itself()
    {
        using var f = new ScreensFixture();
        // The scene itself creates a manager, so each load below brings a second one that has to
        // give way to the survivor.
        f.Engine.RegisterScene("Home", e => e.CreateObject("ads").AddComponent<AdmobManger>());
        f.Engine.LoadSceneNow("Home");
        f.Frames(2);
        var first = AdmobManger.inst;
        for (int i = 0; i < 3; i++)
        {
            f.Engine.LoadScene("Home");
            f.Frames(3);
        }
        Assert.Same(first, AdmobManger.inst);
        Assert.Single(f.Engine.FindComponents<AdmobManger>());
        // A removed duplicate must not leave a banner of its own in the service.
        Assert.Single(f.Engine.Ads.Banners);
    }
}
