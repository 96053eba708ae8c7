namespace AvenueRunner.Platform.Ads;

/// <summary>A full-screen advertisement: load it, and show it once it is loaded. Each load fills one show.</summary>
public sealed class InterstitialAd : Advertisement
{
    public InterstitialAd(AdService service, string adUnitId) : base(service, AdFormat.Interstitial)
    {
        AdUnitId = adUnitId ?? "";
    }

    /// <summary>An interstitial of the ad service of the engine running on this thread (see <see cref="AdService.Current"/>).</summary>
    public InterstitialAd(string adUnitId) : this(AdService.Current, adUnitId) { }

    public void LoadAd(AdRequest request) => StartLoad(request, AdUnitId);

    public bool IsLoaded() => Loaded && !IsDestroyed;

    /// <summary>Covers the screen with the ad if it is loaded; otherwise does nothing.</summary>
    public void Show() => Service.Show(this);

    public void Destroy() => Service.Destroy(this);
}
