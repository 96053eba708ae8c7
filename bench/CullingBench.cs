using AvenueRunner.Autoplay;
using AvenueRunner.Content;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// A frame of the real game as the bot plays it (runs, deaths, the result and title screens between runs, as in
/// a headless session), with and without its culling of the street for the main camera: about 1,500 renderers,
/// most of them parked pool clones or in the floors' and buildings' static groups. The difference is what culling
/// costs a frame: what moved in it (the runner's posed parts, spinning coins, items laid on a recycled floor) and
/// the view from where the camera went.
/// </summary>
[MemoryDiagnoser]
[IterationTime(100)]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 20)]
public class CullingBench
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 11 });
        _engine.Log.EchoInfo = false;
        _engine.Log.EchoToStderr = false;
        // No interstitial between runs: while one covers the game nothing moves.
        _engine.Ads.Disabled = true;
        GameSetup.Register(_engine, ContentSnapshots.Of(ContentFiles.Read(ContentFiles.Locate())));
        _engine.LoadSceneNow(GameSetup.MainScene);
        _engine.Input.AddSource(new AutoplayBot(0.9, seed: 4));
        // Into the first run and twenty seconds along it, past the first recycles.
        for (int i = 0; i < 3000; i++) _engine.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void Frame()
    {
        _engine.Rendering.PrepareInFrame = true;
        _engine.RunFrame();
    }

    [Benchmark]
    public void FrameWithoutCulling()
    {
        _engine.Rendering.PrepareInFrame = false;
        _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
