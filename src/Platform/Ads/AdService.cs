namespace AvenueRunner.Platform.Ads;

/// <summary>Banner, interstitial and rewarded-video advertisements.</summary>
public sealed class AdService
{
    private readonly Engine _engine;
    internal AdService(Engine engine) { _engine = engine; }

    /// <summary>True while a full-screen advertisement covers the game: no game frames run.</summary>
    public bool SuspendsGame => false;

    /// <summary>Events, simulated loads and the full-screen card's own input.</summary>
    internal void Step(float realDeltaTime) { _ = _engine; _ = realDeltaTime; }
}
