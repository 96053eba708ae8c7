using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Ads;

/// <summary>
/// Banner, interstitial and rewarded-video advertisements, served by the local <see cref="HouseAds"/> provider.
/// Loads finish after a short delay; every event is queued and raised inside <see cref="Step"/>, on the main thread.
/// While an interstitial or the rewarded video is shown it covers the screen and <see cref="SuspendsGame"/> is true:
/// the engine then runs no game phases, only this step (which reads the card's close button, Esc and a pad's B) and drawing.
/// What to draw is in <see cref="Overlay"/>.
/// </summary>
public sealed class AdService
{
    public const string NoFillMessage = "no fill";
    public const string DisabledMessage = "ads disabled";

    [ThreadStatic] private static AdService? t_current;

    private struct PendingLoad { public Advertisement Ad; public int Ticket; public double Due; }
    private struct QueuedEvent { public Advertisement Ad; public AdEvent Event; public EventArgs Args; }

    private readonly Engine _engine;
    // Room for every advertisement's load and events at once: the first ad loaded in a run grows nothing.
    private readonly List<PendingLoad> _loads = new(8);
    private List<QueuedEvent> _events = new(8);
    private List<QueuedEvent> _delivering = new(8);
    private AdFailedToLoadEventArgs? _failure;
    // The reasons that recur all session long, made once.
    private readonly AdFailedToLoadEventArgs _noFill = new(NoFillMessage), _disabled = new(DisabledMessage);
    private readonly List<BannerView> _banners = new();
    private Reward? _reward;

    private Advertisement? _shown;
    private double _shownAt;
    private bool _openedThisStep;
    private bool _pressedClose;
    private double _lastInterstitialFill = double.NegativeInfinity;
    private long _lastStepFrame = -1;
    private double _time;

    internal AdService(Engine engine)
    {
        _engine = engine;
        RewardBasedVideo = new RewardBasedVideoAd(this);
        t_current = this;
    }

    /// <summary>
    /// The ad service of the engine built or stepped last on this thread: what the constructors without a
    /// service argument and <see cref="RewardBasedVideoAd.Instance"/> use. The program has one engine on its main thread.
    /// </summary>
    public static AdService Current => t_current ?? throw new InvalidOperationException("no engine has been created on this thread");

    /// <summary>The provider's settings and card contents.</summary>
    public HouseAds House { get; } = new();

    /// <summary>Every load fails with "ads disabled" (the command line's no-ads switch).</summary>
    public bool Disabled { get; set; }

    /// <summary>For tests: while set, every load fails (after the usual delay) with this message.</summary>
    public string? ForcedFailure { get; set; }

    /// <summary>The one shared rewarded video.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>What to draw over the game: the banner strip and the shown card.</summary>
    public AdOverlay Overlay { get; } = new();

    /// <summary>True while a full-screen advertisement covers the game: no game frames run.</summary>
    public bool SuspendsGame => _shown != null;

    /// <summary>The full-screen advertisement shown now, or null.</summary>
    public Advertisement? Shown => _shown;

    /// <summary>Whether the shown card's close button (and Esc) work yet.</summary>
    public bool CanClose => _shown != null && _time - _shownAt >= House.CloseDelay - 1e-6;

    /// <summary>Seconds counted by the advertisement steps.</summary>
    public double Time => _time;

    /// <summary>Banners created and not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);
    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    /// <summary>Closes the shown card as the player would, once it may be closed; returns whether it closed.</summary>
    public bool CloseShown()
    {
        if (!CanClose) return false;
        Close(rewarded: false);
        RebuildOverlay();
        return true;
    }

    // ---------------------------------------------------------------- called by the advertisements

    internal void BeginLoad(Advertisement ad)
    {
        if (ad.Format == AdFormat.Banner && !_banners.Contains((BannerView)ad)) _banners.Add((BannerView)ad);
        ad.Loaded = false;
        ad.Loading = true;
        int ticket = ++ad.LoadTicket;
        if (Disabled)
        {
            ad.Loading = false;
            Queue(ad, AdEvent.FailedToLoad, _disabled);
            return;
        }
        _loads.Add(new PendingLoad { Ad = ad, Ticket = ticket, Due = _time + Math.Max(0f, House.LoadDelay) });
    }

    internal void Show(Advertisement ad)
    {
        if (ad.IsDestroyed || !ad.Loaded || _shown != null) return;
        ad.Loaded = false;
        _shown = ad;
        _shownAt = _time;
        _openedThisStep = true;
        _pressedClose = false;
        if (ad.Format == AdFormat.Interstitial) _lastInterstitialFill = _time;
        Queue(ad, AdEvent.Opening, EventArgs.Empty);
        if (ad.Format == AdFormat.RewardedVideo) Queue(ad, AdEvent.Started, EventArgs.Empty);
        RebuildOverlay();
    }

    internal void Destroy(Advertisement ad)
    {
        if (ad.IsDestroyed) return;
        ad.IsDestroyed = true;
        ad.Loaded = false;
        ad.Loading = false;
        ad.LoadTicket++;
        if (ad is BannerView b) _banners.Remove(b);
        RebuildOverlay();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Finishes due loads, runs the shown card (its close button, Esc, the video's countdown),
    /// raises the queued events and rebuilds <see cref="Overlay"/>. Called once per frame, also while the game is suspended.</summary>
    public void Step(float deltaTime)
    {
        t_current = this;
        // While suspended the clock stands still: keep the music fed in place of the skipped draw phase.
        long frame = _engine.Clock.frameCount;
        if (frame == _lastStepFrame) _engine.Audio.Step();
        _lastStepFrame = frame;

        if (deltaTime > 0f) _time += deltaTime;
        FinishLoads();
        RunShown();
        Deliver();
        RebuildOverlay();
    }

    private void FinishLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var p = _loads[i];
            if (p.Due > _time + 1e-9) continue;
            _loads.RemoveAt(i--);
            var ad = p.Ad;
            if (ad.IsDestroyed || p.Ticket != ad.LoadTicket) continue;
            ad.Loading = false;
            string? failure = Disabled ? DisabledMessage : ForcedFailure;
            if (failure == null && ad.Format == AdFormat.Interstitial)
            {
                if (_time - _lastInterstitialFill < House.InterstitialInterval) failure = NoFillMessage;
                else _lastInterstitialFill = _time;
            }
            if (failure != null)
            {
                // A handful of reasons recur all session long (no fill between interstitials): their arguments are kept.
                AdFailedToLoadEventArgs why;
                if (string.Equals(failure, NoFillMessage, StringComparison.Ordinal)) why = _noFill;
                else if (string.Equals(failure, DisabledMessage, StringComparison.Ordinal)) why = _disabled;
                else
                {
                    if (_failure?.Message != failure) _failure = new AdFailedToLoadEventArgs(failure);
                    why = _failure;
                }
                Queue(ad, AdEvent.FailedToLoad, why);
                continue;
            }
            ad.Loaded = true;
            Queue(ad, AdEvent.Loaded, EventArgs.Empty);
        }
    }

    private void RunShown()
    {
        if (_shown == null) return;
        if (_openedThisStep)
        {
            // The input of the frame that opened the card belongs to the game.
            _openedThisStep = false;
            return;
        }
        if (_shown.Format == AdFormat.RewardedVideo && _time - _shownAt >= House.RewardedDuration - 1e-6)
        {
            Close(rewarded: true);
            return;
        }
        if (!CanClose) { _pressedClose = false; return; }
        var input = _engine.Input;
        // Escape, or a pad's B, as the back of every panel is: a player without a mouse closes the card too.
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) { Close(rewarded: false); return; }
        var close = Overlay.CloseButton;
        var p = input.pointerGuiPosition;
        bool inside = close.Contains(p.X, p.Y);
        if (input.pointerDown) _pressedClose = inside;
        if (input.pointerUp)
        {
            bool click = _pressedClose && inside;
            _pressedClose = false;
            if (click) Close(rewarded: false);
        }
    }

    private void Close(bool rewarded)
    {
        var ad = _shown!;
        _shown = null;
        _pressedClose = false;
        if (rewarded)
        {
            if (_reward == null || _reward.Type != House.RewardType || _reward.Amount != House.RewardAmount)
                _reward = new Reward(House.RewardType, House.RewardAmount);
            Queue(ad, AdEvent.Rewarded, _reward);
        }
        Queue(ad, AdEvent.Closed, EventArgs.Empty);
    }

    private void Queue(Advertisement ad, AdEvent e, EventArgs args) =>
        _events.Add(new QueuedEvent { Ad = ad, Event = e, Args = args });

    private void Deliver()
    {
        if (_events.Count == 0) return;
        // Events raised by handlers (a new load failing at once) wait for the next step.
        (_delivering, _events) = (_events, _delivering);
        for (int i = 0; i < _delivering.Count; i++)
        {
            var q = _delivering[i];
            if (q.Ad.IsDestroyed && q.Event != AdEvent.Closed) continue;
            try { q.Ad.Raise(q.Event, q.Args); }
            catch (Exception ex) when (ex is not EngineFaultException) { _engine.ReportException(ex, null, $"advertisement {q.Event} handler"); }
        }
        _delivering.Clear();
    }

    // ---------------------------------------------------------------- drawing

    private static readonly string[] Numbers = BuildNumbers(100);
    private static string[] BuildNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    private void RebuildOverlay()
    {
        Overlay.Clear();
        float w = _engine.Screen.width, h = _engine.Screen.height;
        for (int i = 0; i < _banners.Count; i++)
            if (_banners[i].IsVisible) DrawBanner(_banners[i], w, h);
        if (_shown != null) DrawCard(_shown, w, h);
    }

    private void DrawBanner(BannerView b, float w, float h)
    {
        float scale = Math.Max(1f, h / 480f);
        float bh = b.Size.Height * scale;
        float bw = b.Size.IsFullWidth ? w : Math.Min(w, b.Size.Width * scale);
        bool top = b.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        float y = b.Position == AdPosition.Center ? (h - bh) * 0.5f : top ? 0f : h - bh;
        float x = b.Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => w - bw,
            _ => (w - bw) * 0.5f,
        };
        bool fullStrip = b.Position is AdPosition.Top or AdPosition.Bottom;
        var strip = fullStrip ? new Rect(0, y, w, bh) : new Rect(x, y, bw, bh);
        Overlay.BannerStrip = strip;
        var house = House;
        Overlay.Add(AdDrawKind.Fill, strip, house.BannerColor);
        var content = new Rect(x, y, bw, bh);
        if (house.BannerPicture != null)
            Overlay.Add(AdDrawKind.Image, new Rect(content.x + bh * 0.1f, y + bh * 0.1f, bh * 0.8f, bh * 0.8f), Color.White, texture: house.BannerPicture);
        // Texts of 23 pixels or more on an 800 × 600 window (capitals of 14), 27 at 1280 × 720: the strip reads at a glance.
        Overlay.Add(AdDrawKind.Text, content, house.BannerTextColor, house.BannerText, (int)(bh * 0.38f));
        Overlay.Add(AdDrawKind.Text, new Rect(strip.x + 4, y + 4, bh * 0.6f, bh * 0.45f), house.BannerTextColor, house.AdTag, (int)(bh * 0.37f));
    }

    private void DrawCard(Advertisement ad, float w, float h)
    {
        var house = House;
        bool rewarded = ad.Format == AdFormat.RewardedVideo;
        Overlay.Add(AdDrawKind.Fill, new Rect(0, 0, w, h), house.ScreenColor);
        float pw = Math.Min(w * 0.8f, h * 1.3f), ph = h * 0.72f;
        var panel = new Rect((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
        Overlay.Add(AdDrawKind.Fill, panel, house.PanelColor);
        Overlay.Add(AdDrawKind.Text, new Rect(panel.x + 8, panel.y + 6, h * 0.07f, h * 0.05f), house.BodyColor, house.AdTag, (int)(h * 0.039f));

        var picture = rewarded ? house.RewardedPicture : house.InterstitialPicture;
        float textTop = panel.y + ph * 0.22f;
        if (picture != null)
        {
            float boxW = pw * 0.8f, boxH = ph * 0.45f;
            float aspect = (float)picture.width / picture.height;
            float iw = Math.Min(boxW, boxH * aspect), ih = iw / aspect;
            Overlay.Add(AdDrawKind.Image, new Rect(panel.x + (pw - iw) * 0.5f, panel.y + ph * 0.06f + (boxH - ih) * 0.5f, iw, ih), Color.White, texture: picture);
            textTop = panel.y + ph * 0.56f;
        }
        Overlay.Add(AdDrawKind.Text, new Rect(panel.x, textTop, pw, ph * 0.14f), house.TitleColor,
            rewarded ? house.RewardedTitle : house.InterstitialTitle, (int)(h * 0.06f));
        Overlay.Add(AdDrawKind.Text, new Rect(panel.x, textTop + ph * 0.15f, pw, ph * 0.12f), house.BodyColor,
            rewarded ? house.RewardedBody : house.InterstitialBody, (int)(h * 0.039f));

        if (rewarded)
        {
            int left = Math.Clamp((int)Math.Ceiling(house.RewardedDuration - (_time - _shownAt) - 1e-6), 0, Numbers.Length - 1);
            Overlay.Add(AdDrawKind.Text, new Rect(panel.x, panel.yMax - ph * 0.14f, pw, ph * 0.1f), house.TitleColor, Numbers[left], (int)(h * 0.05f));
        }

        float s = Math.Max(32f, h * 0.07f);
        var close = new Rect(w - s * 1.4f, s * 0.4f, s, s);
        Overlay.CloseButton = close;
        bool usable = CanClose;
        Overlay.Add(AdDrawKind.Fill, close, usable ? house.CloseColor : house.CloseWaitingColor);
        string label = usable ? "X" : Numbers[Math.Clamp((int)Math.Ceiling(house.CloseDelay - (_time - _shownAt) - 1e-6), 0, Numbers.Length - 1)];
        Overlay.Add(AdDrawKind.Text, close, house.ScreenColor, label, (int)(s * 0.6f));
    }
}
