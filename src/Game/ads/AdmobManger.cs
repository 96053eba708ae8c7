using AvenueRunner.Game.Common;
using AvenueRunner.Platform.Ads;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ads;

/// <summary>
/// The game's one contact with the advertising service: a banner at the bottom for the whole program,
/// an interstitial kept loaded for the breaks between runs, and the shared rewarded video. Every event
/// the service reports is logged. One manager lives across scene loads; a later copy removes itself.
/// </summary>
public class AdmobManger : Component
{
    public static AdmobManger? inst;

    public BannerView bannerView;
    public InterstitialAd interstitial;
    public RewardBasedVideoAd rewardBasedVideo;
    public string? Key;
    public static bool isBannerShow;
    // Defaults in the service's "publisher/unit" form; the real identifiers are settings (see AdUnitSettings).
    public string BannerID = "house-pub-0000000000000000/1000000001";
    public string IntertitialID = "house-pub-0000000000000000/1000000002";
    public string RewardVideoID = "house-pub-0000000000000000/1000000003";

    /// <summary>Set when the video shown last granted its reward; read when it closes.</summary>
    private bool _rewardedThisShow;
    /// <summary>Told, when the video shown last closes, whether it granted its reward.</summary>
    private Action<bool>? _videoClosed;
    [RuntimeState] private MessageLine? _failedToReceive, _videoFailedToLoad;
    private MessageLine FailedToReceive => _failedToReceive ??= new MessageLine("HandleFailedToReceiveAd event received with message: ");
    private MessageLine VideoFailedToLoad => _videoFailedToLoad ??= new MessageLine("HandleRewardBasedVideoFailedToLoad event received with message: ");

    protected override void OnCreate()
    {
        if (inst != null && inst.IsAlive() && !ReferenceEquals(inst, this) && ReferenceEquals(inst.Engine, Engine))
        {
            Destroy(Owner);
        }
        else
        {
            inst = this;
            // A new world (a new engine) starts without a banner of its own.
            isBannerShow = false;
            BannerID = AdUnitSettings.Resolve(BannerID, AdUnitSettings.BannerVariable, warn: Engine.Log.Warning);
            IntertitialID = AdUnitSettings.Resolve(IntertitialID, AdUnitSettings.InterstitialVariable, warn: Engine.Log.Warning);
            RewardVideoID = AdUnitSettings.Resolve(RewardVideoID, AdUnitSettings.RewardedVariable, warn: Engine.Log.Warning);
        }
        Engine.KeepAcrossLoads(Owner);
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(inst, this)) return;
        // The reasons that recur all session get their lines now rather than at their first turn, inside a run.
        FailedToReceive.For(AdService.NoFillMessage);
        FailedToReceive.For(AdService.DisabledMessage);
        VideoFailedToLoad.For(AdService.DisabledMessage);
        rewardBasedVideo = Engine.Ads.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        // A show asked for before this start-up (content enabling the play screen first) already requested one.
        if (interstitial == null) RequestInterstitial();
        RequestRewardBasedVideo();
        ShowBanner();
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(inst, this) || rewardBasedVideo == null) return;
        // The shared video outlives this manager; it must not call into a destroyed one.
        rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
    }

    public void ShowBanner()
    {
        DestroyBanner();
        bannerView = new BannerView(Engine.Ads, BannerID, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(AdRequest.Builder().Build());
        isBannerShow = true;
    }

    public void DestroyBanner()
    {
        if (!isBannerShow) return;
        bannerView?.Destroy();
        isBannerShow = false;
    }

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(Engine.Ads, IntertitialID);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(AdRequest.Builder().Build());
    }

    public void ShowIntetrtitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            Engine.Log.Info("<color=green>Show Interstitial Ads</color>");
        }
        else
        {
            RequestInterstitial();
        }
    }

    public void RequestRewardBasedVideo()
    {
        // The shared video is taken at start-up; before it there is nothing to load yet.
        if (rewardBasedVideo == null || rewardBasedVideo.IsLoaded()) return;
        rewardBasedVideo.LoadAd(AdRequest.Builder().Build(), RewardVideoID);
    }

    public void ShowRewarVideo(string str) => ShowRewarVideo(str, null);

    /// <summary>Shows the video if one is loaded; <paramref name="closed"/> hears, when it closes, whether it
    /// was watched to its reward. Returns whether a video was shown.</summary>
    public bool ShowRewarVideo(string str, Action<bool>? closed)
    {
        if (!IsLoaded()) return false;
        Key = str;
        _rewardedThisShow = false;
        _videoClosed = closed;
        rewardBasedVideo.Show();
        return true;
    }

    public bool IsLoaded() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    /// <summary>Notes that the video was watched to its end; whoever showed it grants the reward when it closes.</summary>
    public void Reward() => _rewardedThisShow = true;

    // ---- banner ----

    public void HandleAdLoaded(object? sender, EventArgs args) => Engine.Log.Info("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Engine.Log.Info(FailedToReceive.For(args.Message));

    public void HandleAdOpened(object? sender, EventArgs args) => Engine.Log.Info("Banner HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Engine.Log.Info("Banner HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Engine.Log.Info("Banner HandleAdLeavingApplication event received");

    // ---- interstitial ----

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Engine.Log.Info("HandleAdLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Engine.Log.Info(FailedToReceive.For(args.Message));

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Engine.Log.Info("Inter HandleAdOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Engine.Log.Info("Inter HandleAdClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Engine.Log.Info("HandleAdLeavingApplication event received");

    // ---- rewarded video ----

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Engine.Log.Info(VideoFailedToLoad.For(args.Message));

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => Reward();

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Engine.Log.Info("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo();
        bool rewarded = _rewardedThisShow;
        var closed = _videoClosed;
        _rewardedThisShow = false;
        _videoClosed = null;
        closed?.Invoke(rewarded);
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Engine.Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
