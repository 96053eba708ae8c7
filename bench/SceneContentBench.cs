using AvenueRunner.Content;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// The real content folder: making the music loop from its recipe; making the content snapshot (parsing every
/// file, making every texture, sound, mesh, material and clip) in order on one thread and side by side on all;
/// placing the snapshot into a fresh engine; and one frame of the placed scene once the street has loaded.
/// </summary>
[MemoryDiagnoser]
public class SceneContentBench
{
    private IReadOnlyList<(string Name, byte[] Bytes)> _files = null!;
    private ContentSnapshot _snapshot = null!;
    private Engine _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _files = ContentFiles.Read(ContentFiles.Locate());
        _snapshot = ContentSnapshots.Of(_files);
        _loaded = NewEngine();
        GameSetup.Register(_loaded, _snapshot);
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
    public int MakeSnapshotInOrder() => ContentSnapshot.Make(_files, GameSetup.Recipes, parallel: false).MadeCount;

    [Benchmark]
    public int MakeSnapshotSideBySide() => ContentSnapshot.Make(_files, GameSetup.Recipes, parallel: true).MadeCount;

    [Benchmark]
    public void PlaceSnapshot()
    {
        using var e = NewEngine();
        GameSetup.Place(e, _snapshot);
    }

    [Benchmark(Baseline = true)]
    public void LoadedFrame() => _loaded.RunFrame();
}
