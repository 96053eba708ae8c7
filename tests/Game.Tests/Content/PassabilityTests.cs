using System.Collections.Concurrent;
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Physics;
using Xunit.Abstractions;
using Cmd = AvenueRunner.Game.Runner.Controller.DirectionInput;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Every item pattern of the real content leaves the runner a way through, alone and after every other
/// pattern, at every speed the run can reach, for every runner: a search over the player's lane, jump
/// and roll commands on a step model that is held to the real controller and mover frame by frame.
/// </summary>
[Collection("GameStatics")]
public sealed class PassabilityTests
{
    private const float FloorHalf = 16f;
    private readonly ITestOutputHelper _out;

    public PassabilityTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<object[]> Patterns()
    {
        using var c = new StreetContent();
        for (int p = 0; p < c.Track.patternItem.Count; p++) yield return new object[] { p };
    }

    // ------------------------------------------------------------------ the model is the game

    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "lane changes both ways", new[] { (5, Cmd.Left), (40, Cmd.Right), (44, Cmd.Right), (90, Cmd.Left) } },
        new object[] { "jump, drop early, jump again", new[] { (5, Cmd.Up), (20, Cmd.Down), (60, Cmd.Up) } },
        new object[] { "jump while changing lane", new[] { (5, Cmd.Right), (8, Cmd.Up), (30, Cmd.Left), (34, Cmd.Left) } },
        new object[] { "roll, roll again mid-roll, roll in the air", new[] { (5, Cmd.Down), (20, Cmd.Down), (80, Cmd.Up), (90, Cmd.Down) } },
        new object[] { "turn cuts a roll short", new[] { (5, Cmd.Down), (12, Cmd.Left), (50, Cmd.Down) } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_step_model_follows_the_real_runner_frame_by_frame(string script, (int Frame, Cmd Command)[] commands)
    {
        using var content = new StreetContent();
        var tuning = content.Tunings[0];
        using var f = new RunFixture(character: c => { c.touchInput = false; c.gravity = tuning.Gravity; c.jumpValue = tuning.JumpValue; });
        var runner = f.StartRun();
        f.Frames(3);
        Assert.True(runner.characterController.isGrounded, script);
        var fixtureTuning = RunnerTuning.FromTemplate(f.CharacterTemplate);
        var model = new RunnerStepModel(fixtureTuning, f.Run.speed, runner.Transform.position.Y);
        var s = RunnerState.StandingAt(Pos.Middle, runner.Transform.position.Z, runner.Transform.position.Y);

        long first = f.Engine.Clock.frameCount + 1;
        foreach (var (frame, cmd) in commands) f.Backend.Timeline.Tap(first + frame, KeyFor(cmd));
        var at = new Dictionary<int, Cmd>();
        foreach (var (frame, cmd) in commands) at[frame] = cmd;
        for (int i = 0; i <= 150; i++)
        {
            f.Frames(1);
            model.Step(ref s, at.TryGetValue(i, out var cmd) ? cmd : Cmd.Null);
            var p = runner.Transform.position;
            string where = $"{script}, frame {i}";
            Assert.True(MathF.Abs(p.X - s.X) < 1e-3f, $"{where}: x {p.X} real, {s.X} model");
            Assert.True(MathF.Abs(p.Y - s.Y) < 1e-3f, $"{where}: y {p.Y} real, {s.Y} model");
            Assert.True(MathF.Abs(p.Z - s.Z) < 1e-3f, $"{where}: z {p.Z} real, {s.Z} model");
            Assert.True(runner.characterController.isGrounded == s.Grounded, $"{where}: grounded {runner.characterController.isGrounded} real");
            Assert.True(runner.isRoll == s.IsRoll, $"{where}: isRoll {runner.isRoll} real");
            Assert.True(runner.positionStand == s.Stand, $"{where}: position {runner.positionStand} real");
        }
    }

    private static Key KeyFor(Cmd c) => c switch
    {
        Cmd.Left => Key.A,
        Cmd.Right => Key.D,
        Cmd.Up => Key.W,
        _ => Key.S,
    };

    [Fact]
    public void The_runner_stands_on_the_authored_floor_where_the_model_puts_it()
    {
        using var content = new StreetContent();
        foreach (var tuning in content.Tunings)
        {
            float y = GroundY(content, tuning);
            Assert.InRange(y, -0.01f, 0.2f);
        }
    }

    /// <summary>The height at which the tuning's capsule comes to rest on a clone of the real floor.</summary>
    private static float GroundY(StreetContent content, RunnerTuning tuning)
    {
        var e = content.Engine;
        var floor = e.Clone(content.Track.floor_Pref!, new Vector3(0f, 0f, 500f));
        var o = e.CreateObject("Probe", deferHooks: true);
        o.Transform.position = new Vector3(0f, 0.5f, 500f);
        o.AddComponent<MovingBody>();
        var mover = o.AddComponent<CharacterMover>();
        mover.radius = tuning.MoverRadius;
        mover.height = tuning.MoverHeight;
        mover.center = tuning.MoverCenter;
        e.FinishBuilding(o);
        for (int i = 0; i < 30; i++) mover.Move(new Vector3(0f, -0.1f, 0f));
        Assert.True(mover.isGrounded, "the capsule does not come to rest on the floor");
        float y = o.Transform.position.Y;
        e.Destroy(o);
        e.Destroy(floor);
        return y;
    }

    // ------------------------------------------------------------------ the proof

    private static List<float> Speeds(StreetContent c)
    {
        var (start, step, cap, _) = c.Speeds;
        var list = new List<float>();
        for (int k = 0; start + k * step < cap - 1e-3f && step > 0f; k++) list.Add(start + k * step);
        list.Add(cap);
        return list;
    }

    private void Describe(StreetContent c)
    {
        var (start, step, cap, authored) = c.Speeds;
        _out.WriteLine($"speeds {start} to {cap} by {step}{(authored ? "" : " (code defaults: the run managers are not authored yet)")}");
        foreach (var t in c.Tunings)
            _out.WriteLine($"runner {t.Name}: gravity {t.Gravity}, jump {t.JumpValue}, roll clip {t.RollClipLength} s" +
                (t.IsProvisional ? " (provisional: no character is authored yet)" : ""));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_has_a_way_through_from_every_lane_at_every_speed(int pattern)
    {
        using var c = new StreetContent();
        Describe(c);
        var failures = new ConcurrentBag<string>();
        var hazards = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
        foreach (var tuning in c.Tunings)
        {
            float ground = GroundY(c, tuning);
            Parallel.ForEach(Speeds(c), speed =>
            {
                foreach (var lane in new[] { Pos.Left, Pos.Middle, Pos.Right })
                {
                    var search = new RouteSearch(new RunnerStepModel(tuning, speed, ground), hazards);
                    float leadIn = MathF.Max(0f, tuning.LookAheadMax.Z) + 4f;
                    // Crossing into the next floor settled is what lets any pattern follow this one.
                    if (!search.FindWay(lane, -FloorHalf - leadIn, -FloorHalf, new[] { FloorHalf }, FloorHalf))
                        failures.Add($"pattern {pattern}, {tuning.Name}, speed {speed}, from {lane}: stuck at z {search.FurthestZ:0.0} by {search.LastBlocker}");
                }
            });
        }
        foreach (var m in failures.OrderBy(x => x)) _out.WriteLine(m);
        Assert.True(failures.IsEmpty, $"{failures.Count} ways blocked:\n" + string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_has_a_way_through_into_every_next_pattern_at_every_speed(int pattern)
    {
        using var c = new StreetContent();
        Describe(c);
        var failures = new ConcurrentBag<string>();
        var speeds = Speeds(c);
        foreach (var tuning in c.Tunings)
        {
            float ground = GroundY(c, tuning);
            Parallel.For(0, c.Track.patternItem.Count, next =>
            {
                var hazards = StreetLayout.Lay(c.Track, new[] { pattern, next }, 0f);
                foreach (var speed in speeds)
                    foreach (var lane in new[] { Pos.Left, Pos.Middle, Pos.Right })
                    {
                        var search = new RouteSearch(new RunnerStepModel(tuning, speed, ground), hazards);
                        float leadIn = MathF.Max(0f, tuning.LookAheadMax.Z) + 4f;
                        if (!search.FindWay(lane, -FloorHalf - leadIn, -FloorHalf, Array.Empty<float>(), 3f * FloorHalf))
                            failures.Add($"patterns {pattern} then {next}, {tuning.Name}, speed {speed}, from {lane}: stuck at z {search.FurthestZ:0.0} by {search.LastBlocker}");
                    }
            });
        }
        foreach (var m in failures.OrderBy(x => x)) _out.WriteLine(m);
        Assert.True(failures.IsEmpty, $"{failures.Count} ways blocked:\n" + string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }
}
