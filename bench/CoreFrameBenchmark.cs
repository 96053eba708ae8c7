using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>One engine frame of a scene with 1,000 objects, each updating and running a routine. Target: 0 B per frame.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    private Engine _engine = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new HeadlessBackend());
        for (int i = 0; i < Objects; i++)
        {
            var o = _engine.CreateObject("Walker" + i);
            o.Transform.position = new Vector3(i % 5 - 2, 0, i);
            o.AddComponent<CoreWalker>();
        }
        // Past start-up and the first list growth: the steady state is what is measured.
        for (int i = 0; i < 120; i++) _engine.RunFrame();
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
