using AvenueRunner.Autoplay;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// What autoplay and the report add to every frame of play, on a track whose every item slot is filled
/// (four floors of 155 items): the bot's choice of command, and the check of the track's pools.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBench
{
    private TrackFixture _fx = null!;
    private BotDriver _driver = null!;
    private Controller _runner = null!;
    private GameAttribute _run = null!;
    private TrackInvariant _invariant = null!;
    private long _frame;

    [GlobalSetup]
    public void Setup()
    {
        _fx = new TrackFixture(3, 3, TrackFixture.UseBusiestContent, seed: 42);
        _fx.RunUntilLoaded();
        _runner = _fx.Runner.AddComponent<Controller>();
        _run = _fx.Engine.CreateObject("Run").AddComponent<GameAttribute>();
        _fx.RunFrames(2);
        _run.speed = 12f;
        _driver = new BotDriver(0.9, new Random(1));
        _invariant = new TrackInvariant(_fx.Track);
        // Every pooled item seen once, as after the first minutes of play.
        for (int z = 0; z < 128; z += 2)
        {
            _fx.MoveRunnerTo(z);
            _driver.Decide(_runner, _run, _fx.Track, ++_frame);
        }
        _fx.MoveRunnerTo(20f);
    }

    [GlobalCleanup]
    public void Cleanup() => _fx.Dispose();

    [Benchmark]
    public Controller.DirectionInput BotDecides() => _driver.Decide(_runner, _run, _fx.Track, ++_frame);

    [Benchmark]
    public string? PoolInvariantCheck() => _invariant.Violation();
}
