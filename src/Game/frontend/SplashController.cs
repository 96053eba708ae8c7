using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>Fills the splash bar while the track builds, and moves on once it is ready.</summary>
public class SplashController : Component
{
    public UiSlider process;

    protected override void OnUpdate()
    {
        var track = PatternSystem.instance;
        // A generator left over from a scene that was replaced is gone, not ready.
        if (track == null || !track.IsAlive()) return;
        process.value = track.loadingPercent * 0.01f;
        if (track.loadingComplete)
            ScenesManager.instance!.Load(GameScenes.ScreenAfterLoading(Engine.CurrentScene));
    }
}
