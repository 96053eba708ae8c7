using AvenueRunner.Content;
using AvenueRunner.Platform.Content;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// A warm launch's content: the snapshot of the real content folder made with every generated picture and sound
/// already in the cache, on one thread, as the game makes it while its window opens.
/// </summary>
[MemoryDiagnoser]
public class WarmContentBench
{
    private IReadOnlyList<(string Name, byte[] Bytes)> _files = null!;
    private string _folder = null!;
    private GeneratedAssetCache _cache = null!;

    [GlobalSetup]
    public void Setup()
    {
        _files = ContentFiles.Read(ContentFiles.Locate());
        _folder = Path.Combine(Path.GetTempPath(), "warm-content-bench-" + Guid.NewGuid().ToString("N"));
        _cache = new GeneratedAssetCache(_folder);
        ContentSnapshot.Make(_files, GameSetup.Recipes, cache: _cache);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int MakeSnapshotFromWarmCache() => ContentSnapshot.Make(_files, GameSetup.Recipes, cache: _cache).MadeCount;
}
