namespace AvenueRunner.Platform.Ads;

/// <summary>A banner advertisement: shown in its strip of the screen once loaded, until hidden or destroyed.</summary>
public sealed class BannerView : Advertisement
{
    public BannerView(AdService service, string adUnitId, AdSize size, AdPosition position) : base(service, AdFormat.Banner)
    {
        AdUnitId = adUnitId ?? "";
        Size = size ?? throw new ArgumentNullException(nameof(size));
        Position = position;
    }

    /// <summary>A banner of the ad service of the engine running on this thread (see <see cref="AdService.Current"/>).</summary>
    public BannerView(string adUnitId, AdSize size, AdPosition position) : this(AdService.Current, adUnitId, size, position) { }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsHidden { get; private set; }

    /// <summary>Whether it is on the screen now.</summary>
    public bool IsVisible => Loaded && !IsHidden && !IsDestroyed;

    public void LoadAd(AdRequest request) => StartLoad(request, AdUnitId);

    public void Show() => IsHidden = false;
    public void Hide() => IsHidden = true;

    /// <summary>Takes it off the screen for good; pending loads raise nothing.</summary>
    public void Destroy() => Service.Destroy(this);
}
