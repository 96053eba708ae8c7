using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// The track generator in play, with every item and building slot of the pattern asked for:
/// one whole recycle of a floor (all of its frames), a reset with the start-up layout it starts,
/// and an idle frame of the same world for comparison.
/// </summary>
[MemoryDiagnoser]
public class TrackBench
{
    private TrackFixture _fx = null!;
    private PatternSystem _ps = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fx = new TrackFixture(3, 3, TrackFixture.UseBusiestContent, seed: 42);
        _ps = _fx.Track;
        _fx.RunUntilLoaded();
        // Two turns of the ring and a restart, so every floor has carried its busiest load once.
        for (int i = 0; i < 8; i++) RecycleBusiestFloor();
        ResetedAndStartUpLayout();
        _fx.RunFrames(61);
    }

    [GlobalCleanup]
    public void Cleanup() => _fx.Dispose();

    /// <summary>Runner reaches the check; frames run until the refilled floor stands at the front.</summary>
    [Benchmark]
    public int RecycleBusiestFloor()
    {
        _fx.MoveRunnerTo(_fx.SpawnZ);
        float front = _ps.posFloorLast.Z;
        int frames = 0;
        while (_ps.posFloorLast.Z == front)
        {
            _fx.RunFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>A reset of a fully laid track and the four frames that lay it out again.</summary>
    [Benchmark]
    public void ResetedAndStartUpLayout()
    {
        _ps.Reseted();
        _fx.MoveRunnerTo(0f);
        _fx.RunFrames(4);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _fx.RunFrame();
}
