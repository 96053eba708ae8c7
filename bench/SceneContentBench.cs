using AvenueRunner.Content;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// The real content folder: making the music loop from its recipe, building the whole scene (every
/// texture, mesh, sound and template), and one frame of the built scene once the street has loaded.
/// </summary>
[MemoryDiagnoser]
public class SceneContentBench
{
    private IReadOnlyList<(string Name, byte[] Bytes)> _files = null!;
    private Engine _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _files = ContentFiles.Read(ContentFiles.Locate());
        _loaded = NewEngine();
        GameSetup.Register(_loaded, ContentSnapshots.Of(_files));
        _loaded.LoadSceneNow(GameSetup.MainScene);
        // Loading, the splash and the title's first seconds.
        for (int i = 0; i < 600; i++) _loaded.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _loaded.Dispose();

    private static Engine NewEngine()
    {
        var e = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 3 });
        e.Log.EchoInfo = false;
        e.Log.EchoToStderr = false;
        return e;
    }

    [Benchmark]
    public int MusicLoop() => SoundRecipes.Music(112f, 48, new[] { 0, 4, 9, 5 }, 16, 5).Length;

    [Benchmark]
    public void BuildScene()
    {
        using var e = NewEngine();
        GameSetup.Place(e, Platform.Content.ContentSnapshot.Make(_files, GameSetup.Recipes));
    }

    [Benchmark(Baseline = true)]
    public void LoadedFrame() => _loaded.RunFrame();
}
