using System.Collections.Concurrent;
using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Rendering;
using Xunit.Abstractions;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The player sees what is coming: along a street that lays every item pattern after every other, a runner of
/// each character kept in each running position, at every speed the run reaches, shows every obstacle in its
/// lane at least half uncovered (by the runner and the coins) a second or more before contact, through the
/// real chase camera and its real projection on the two screen sizes the game is played at.
/// </summary>
[Collection("GameStatics")]
public sealed class SightlineTests
{
    public const float NeededSeconds = 1f;
    private static readonly (int Width, int Height)[] Screens = { (1280, 720), (800, 600) };
    private static readonly Pos[] Lanes = { Pos.Left, Pos.Middle, Pos.Right };

    private readonly ITestOutputHelper _out;

    public SightlineTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Every_obstacle_in_the_runners_lane_shows_half_of_itself_a_second_before_contact()
    {
        using var c = new StreetContent();
        var e = c.Engine;
        for (int i = 0; i < 900 && !c.Track.loadingComplete; i++) e.RunFrame();
        Assert.True(c.Track.loadingComplete);

        var cameraObject = c.Loader.GetObject("mainCamera");
        var follow = cameraObject.GetComponent<CameraFollow>()!;
        var lens = cameraObject.GetComponent<Camera>()!;
        _out.WriteLine($"camera: angle {follow.angle}, distance {follow.distance}, height {follow.height}, field of view {lens.fieldOfView}");
        var sequence = SightStreet.EveryPair(c.Track.patternItem.Count);
        var street = SightStreet.Lay(c.Track, sequence, c.Track.nextPosFloor);
        var speeds = Speeds(c);

        var runners = new List<(RunnerSilhouette Shape, RunnerTuning Tuning, float Ground)>();
        foreach (var character in c.Characters)
        {
            var tuning = RunnerTuning.FromTemplate(character);
            runners.Add((RunnerSilhouette.Sample(e, character), tuning, PassabilityTests.GroundY(c, tuning)));
        }
        Assert.NotEmpty(runners);

        // One camera and one stand-in for the runner per worker: the follow step only moves its own camera.
        var jobs = new List<(int Runner, Pos Lane, Camera Lens, CameraFollow Follow, Platform.Scene.SceneObject Proxy)>();
        for (int r = 0; r < runners.Count; r++)
            foreach (var lane in Lanes)
            {
                var cam = e.Clone(cameraObject, cameraObject.Transform.position);
                jobs.Add((r, lane, cam.GetComponent<Camera>()!, cam.GetComponent<CameraFollow>()!, e.CreateObject("Runner stand-in")));
            }

        var results = new ConcurrentBag<(int Runner, float Speed, Pos Lane, LaneSightRun.Met Met)>();
        Parallel.ForEach(jobs, job =>
        {
            var (shape, tuning, ground) = runners[job.Runner];
            foreach (var speed in speeds)
            {
                var run = new LaneSightRun(street, shape, new RunnerStepModel(tuning, speed, ground), job.Lens, job.Follow, job.Proxy, Screens);
                foreach (var m in run.Run(job.Lane)) results.Add((job.Runner, speed, job.Lane, m));
            }
        });

        var failures = new List<string>();
        for (int r = 0; r < runners.Count; r++)
        {
            _out.WriteLine($"{runners[r].Shape.Name}: shortest sight of an obstacle in the lane, seconds, by speed ({string.Join(", ", Screens.Select(s => $"{s.Width}x{s.Height}"))})");
            foreach (var speed in speeds)
            {
                var here = results.Where(x => x.Runner == r && x.Speed == speed).ToList();
                Assert.NotEmpty(here);
                var line = new List<string>();
                for (int a = 0; a < Screens.Length; a++)
                {
                    var worst = here.MinBy(x => x.Met.Seconds[a]);
                    line.Add($"{worst.Met.Seconds[a]:0.00}");
                    foreach (var x in here.Where(x => x.Met.Seconds[a] < NeededSeconds))
                        failures.Add($"{runners[r].Shape.Name}, speed {speed}, {x.Lane} lane, {Screens[a].Width}x{Screens[a].Height}: " +
                            $"{x.Met.Obstacle.Name} seen {x.Met.Seconds[a]:0.00} s before contact");
                }
                _out.WriteLine($"  {speed,5}: {string.Join("  ", line)}");
            }
        }
        foreach (var f in failures.OrderBy(x => x).Take(60)) _out.WriteLine(f);
        Assert.True(failures.Count == 0, $"{failures.Count} obstacles seen too late:\n" + string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }

    private static List<float> Speeds(StreetContent c)
    {
        var (start, step, cap, _) = c.Speeds;
        var list = new List<float>();
        for (int k = 0; start + k * step < cap - 1e-3f && step > 0f; k++) list.Add(start + k * step);
        list.Add(cap);
        return list;
    }
}
