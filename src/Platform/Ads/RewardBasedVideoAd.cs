namespace AvenueRunner.Platform.Ads;

/// <summary>
/// The one shared rewarded video of an ad service: loaded with a unit identifier, shown full screen,
/// and rewarding the player once it has played to its end.
/// </summary>
public sealed class RewardBasedVideoAd : Advertisement
{
    internal RewardBasedVideoAd(AdService service) : base(service, AdFormat.RewardedVideo) { }

    /// <summary>The rewarded video of the ad service of the engine running on this thread (see <see cref="AdService.Current"/>).
    /// Code holding an engine may use <c>engine.Ads.RewardBasedVideo</c> instead.</summary>
    public static RewardBasedVideoAd Instance => AdService.Current.RewardBasedVideo;

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string adUnitId) => StartLoad(request, adUnitId);

    public bool IsLoaded() => Loaded;

    public void Show() => Service.Show(this);

    internal override void Raise(AdEvent e, EventArgs args)
    {
        switch (e)
        {
            case AdEvent.Started: OnAdStarted?.Invoke(this, args); break;
            case AdEvent.Rewarded: OnAdRewarded?.Invoke(this, (Reward)args); break;
            default: base.Raise(e, args); break;
        }
    }
}
