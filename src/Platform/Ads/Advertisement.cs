namespace AvenueRunner.Platform.Ads;

/// <summary>
/// What banners, interstitials and the rewarded video share: a load cycle and the events of it.
/// Every event is raised on the main thread, inside the frame's advertisement step.
/// </summary>
public abstract class Advertisement
{
    private protected Advertisement(AdService service, AdFormat format)
    {
        Service = service ?? throw new ArgumentNullException(nameof(service));
        Format = format;
    }

    internal AdService Service { get; }
    public AdFormat Format { get; }

    /// <summary>The unit identifier of the last load (for banners and interstitials, the one given at creation).</summary>
    public string AdUnitId { get; private protected set; } = "";

    internal bool Loading;
    internal bool Loaded;
    internal int LoadTicket;        // a newer load or a destroy makes an older pending result stale
    public bool IsDestroyed { get; internal set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal virtual void Raise(AdEvent e, EventArgs args)
    {
        switch (e)
        {
            case AdEvent.Loaded: OnAdLoaded?.Invoke(this, args); break;
            case AdEvent.FailedToLoad: OnAdFailedToLoad?.Invoke(this, (AdFailedToLoadEventArgs)args); break;
            case AdEvent.Opening: OnAdOpening?.Invoke(this, args); break;
            case AdEvent.Closed: OnAdClosed?.Invoke(this, args); break;
            case AdEvent.LeavingApplication: OnAdLeavingApplication?.Invoke(this, args); break;
        }
    }

    private protected void StartLoad(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        AdUnitId = unitId ?? "";
        Service.BeginLoad(this);
    }
}
