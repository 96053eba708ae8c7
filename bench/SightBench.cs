using System.Numerics;
using AvenueRunner.Autoplay;
using AvenueRunner.Content;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Sight;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// What the sight watch adds after every frame, on the real game stopped in the middle of a run the bot is
/// playing: a frame in which every obstacle ahead was seen before (most frames), and one in which every obstacle
/// ahead is measured afresh against the runner and the coins (the frame after a floor is laid, at its worst).
/// </summary>
[MemoryDiagnoser]
public class SightBench
{
    private Engine _engine = null!;
    private SightWatch _sight = null!;
    private Controller _runner = null!;
    private Vector3 _at;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 3 });
        _engine.Log.EchoInfo = false;
        _engine.Log.EchoToStderr = false;
        GameSetup.Register(_engine, ContentSnapshots.Of(ContentFiles.Read(ContentFiles.Locate())));
        _engine.LoadSceneNow(GameSetup.MainScene);
        _sight = new SightWatch(_engine);
        _engine.Input.AddSource(new AutoplayBot(1.0, 3, (_sight, 0.3)));
        for (int i = 0; i < 60 * 120 && !(GameAttribute.gameAttribute is { distance: > 300f } && Controller.instace != null); i++)
        {
            _engine.RunFrame();
            _sight.AfterFrame();
        }
        _runner = Controller.instace ?? throw new InvalidOperationException("the bot never got a run under way");
        _at = _runner.Transform.position;
        int obstacles = 0, seen = 0;
        foreach (var floor in PatternSystem.instance!.queneFloor)
            foreach (var item in floor.getItem)
                if (item.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle && item.Transform.position.Z > _at.Z)
                {
                    obstacles++;
                    if (_sight.SecondsSeen(item) >= 0) seen++;
                }
        if (seen == 0) throw new InvalidOperationException($"none of the {obstacles} obstacles ahead was seen");
        Console.WriteLine($"// {obstacles} obstacles ahead, {seen} seen, at z {_at.Z:0.0}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void EveryObstacleSeenBefore() => _sight.AfterFrame();

    [Benchmark]
    public void EveryObstacleMeasured()
    {
        // Two metres back reads as a runner put back on its start line: everything laid is looked at afresh.
        _runner.Transform.position = _at - new Vector3(0f, 0f, 2f);
        _sight.AfterFrame();
        _runner.Transform.position = _at;
        _sight.AfterFrame();
    }
}
