using System.Numerics;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>A fresh headless world for the front-end tests, with the game's statics forgotten.</summary>
public sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(int width = 1280, int height = 720)
    {
        GameStatics.Forget();
        Backend = new HeadlessBackend(width, height);
        Engine = new Engine(Backend, new EngineOptions { StrictExceptions = true, Seed = 1 });
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public InputTimeline Input => Backend.Timeline;

    /// <summary>The number of the frame the next <see cref="Frames"/> call runs first.</summary>
    public long NextFrame => Engine.Clock.frameCount + 1;

    public SceneObject Obj(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Obj(name, parent).AddComponent<T>();

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/> of them.</summary>
    public void FramesUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit && !done(); i++) Engine.RunFrame();
        Assert.True(done(), "the awaited state did not come");
    }

    /// <summary>A track generator that only reports loading: its hooks never run.</summary>
    public PatternSystem Track(float percent, bool complete)
    {
        var o = Engine.CreateObject("track", deferHooks: true);
        var track = o.AddComponent<PatternSystem>();
        track.Enabled = false;
        Engine.FinishBuilding(o);
        track.loadingPercent = percent;
        track.loadingComplete = complete;
        PatternSystem.instance = track;
        return track;
    }

    public static AudioClip Click() => new("click", new float[441]);

    /// <summary>Presses and releases the pointer at <paramref name="guiPoint"/> over two frames.</summary>
    public void Tap(Vector2 guiPoint)
    {
        Input.PointerDown(NextFrame, guiPoint).PointerUp(NextFrame + 1, guiPoint);
        Frames(2);
    }

    public static Vector2 Centre(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    public void Dispose()
    {
        Engine.Dispose();
        GameStatics.Forget();
    }
}
