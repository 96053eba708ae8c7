using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// The frame that reloads the real game after a run: "TitleScene" (the heads-up display's exit) and "Shop"
/// (the any-key control). Each iteration first plays a few seconds of a run on the scene the last reload
/// placed, then measures the one frame that ends with the reload. <see cref="Snapshot"/> false rebuilds the
/// content at every load — parsing the files and making every texture, sound and mesh — as every load did
/// before the content snapshot; true places the process's one snapshot.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SceneReloadBench
{
    private Engine _engine = null!;

    [Params(GameScenes.TitleScene, GameScenes.Shop)]
    public string Scene { get; set; } = GameScenes.TitleScene;

    [Params(false, true)]
    public bool Snapshot { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var files = ContentFiles.Read(ContentFiles.Locate());
        _engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 3 });
        _engine.Log.EchoInfo = false;
        _engine.Log.EchoToStderr = false;
        // No interstitial over the run: while one is shown the frame stops short of the reload.
        _engine.Ads.Disabled = true;
        if (Snapshot) GameSetup.Register(_engine, ContentSnapshots.Of(files));
        else GameScenes.Register(_engine, e => GameSetup.Place(e, ContentSnapshot.Make(files, GameSetup.Recipes, parallel: false)));
        _engine.LoadSceneNow(GameSetup.MainScene);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [IterationSetup]
    public void PlayARun()
    {
        // The splash until the street is laid, then four seconds of a run on the game screen.
        for (int i = 0; i < 1200 && !(PatternSystem.instance?.loadingComplete ?? false); i++) _engine.RunFrame();
        ScenesManager.instance!.Load(SceneEnum.Game);
        for (int i = 0; i < 240; i++) _engine.RunFrame();
        _engine.LoadScene(Scene);
        if (_engine.Ads.SuspendsGame) throw new InvalidOperationException("an advertisement covers the game");
    }

    [Benchmark]
    public void ReloadFrame()
    {
        int loads = _engine.SceneLoadCount;
        _engine.RunFrame();
        if (_engine.SceneLoadCount != loads + 1) throw new InvalidOperationException("the frame did not reload the scene");
    }
}
