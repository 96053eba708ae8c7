using System.Numerics;
using AvenueRunner.Autoplay;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Sight;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The bot's steering on a real generated street whose every floor needs each kind of move: tall blockers
/// that only a lane change avoids (first on the left and middle, then on the middle and right), a jump-over
/// barrier and a roll-under barrier across the whole road.
/// </summary>
[Collection("GameStatics")]
public class BotDriverTests
{
    /// <summary>Feeds the driver's commands as key taps, as the bot does on the game screen.</summary>
    private sealed class Steering : IInputSource
    {
        private readonly BotDriver _driver;
        private readonly BotHands _hands = new();
        public readonly HashSet<Controller.DirectionInput> Used = new();

        private readonly SightWatch? _sight;

        public Steering(double skill, (SightWatch Watch, double Reaction)? sight = null)
        {
            _driver = new BotDriver(skill, new Random(3), sight);
            _sight = sight?.Watch;
        }

        public void Feed(Engine engine, InputState input)
        {
            // What the last frame showed, as the host's watch sees it between frames.
            _sight?.AfterFrame();
            if (!_hands.Busy)
            {
                var runner = Controller.instace;
                var run = GameAttribute.gameAttribute;
                if (runner == null || run == null || run.life <= 0f) return;
                var command = _driver.Decide(runner, run, PatternSystem.instance!, engine.Clock.frameCount + 1);
                if (command == Controller.DirectionInput.Null) return;
                Used.Add(command);
                _hands.Tap(command switch
                {
                    Controller.DirectionInput.Left => Key.A,
                    Controller.DirectionInput.Right => Key.D,
                    Controller.DirectionInput.Up => Key.W,
                    _ => Key.S,
                });
            }
            _hands.Step(input);
        }
    }

    private static void ObstacleStreet(Engine e, PatternSystem track)
    {
        var building = e.CreateTemplate("B0");
        building.AddComponent<Building>();
        var floor = e.CreateTemplate("Floor");
        e.CreateTemplate("Road", floor);
        var spawn = e.CreateTemplate("Spawn");
        e.CreateTemplate("Check", spawn).AddComponent<ColliderSpawnCheck>();

        var coin = Template(e, "Coin", Item.TypeItem.Coin, new Vector3(0.8f, 0.8f, 0.3f), 0.5f);
        var tall = Template(e, "Blocker", Item.TypeItem.Obstacle, new Vector3(1.7f, 2.8f, 1f), 1.4f);
        var low = Template(e, "Barrier", Item.TypeItem.Obstacle, new Vector3(1.7f, 0.9f, 0.8f), 0.45f);
        var high = Template(e, "RollBar", Item.TypeItem.Obstacle_Roll, new Vector3(1.7f, 1.2f, 0.5f), 1.8f);

        track.building_Pref = [building];
        track.item_Pref = [coin, tall, low, high];
        track.floor_Pref = floor;
        track.spawnObj_Pref = spawn;
        track.patternBuilding = [TrackFixture.Buildings([1, 0, 0, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0, 0])];
        var p = new PatternSystem.SetItem();
        // Slot s lies at z = 15 - s on its floor: the blockers come first, the barriers after them.
        TrackFixture.Set(p, TrackFixture.Lane.Left, 2, 2);
        TrackFixture.Set(p, TrackFixture.Lane.Middle, 2, 2);
        TrackFixture.Set(p, TrackFixture.Lane.Right, 6, 1);
        foreach (var lane in new[] { TrackFixture.Lane.Left, TrackFixture.Lane.Middle, TrackFixture.Lane.Right })
        {
            TrackFixture.Set(p, lane, 12, 3);
            TrackFixture.Set(p, lane, 20, 4);
        }
        TrackFixture.Set(p, TrackFixture.Lane.Middle, 17, 2);
        TrackFixture.Set(p, TrackFixture.Lane.Right, 17, 2);
        TrackFixture.Set(p, TrackFixture.Lane.Left, 24, 1);
        track.patternItem = [p];
        track.defaulPattern = 0;
    }

    /// <summary>A street of one pattern over the real items' sizes: roadworks (1.6 × 2.8 × 2.4) and roll bars across the road.</summary>
    private static Action<Engine, PatternSystem> Street(params (TrackFixture.Lane Lane, int Slot, int Template)[] cells) => (e, track) =>
    {
        ObstacleStreet(e, track);
        var tall = Template(e, "Roadworks", Item.TypeItem.Obstacle, new Vector3(1.6f, 2.8f, 2.4f), 1.4f);
        var roll = Template(e, "RollBar", Item.TypeItem.Obstacle_Roll, new Vector3(1.6f, 2.1f, 0.4f), 1.05f);
        track.item_Pref = [track.item_Pref[0], tall, roll];
        var p = new PatternSystem.SetItem();
        foreach (var (lane, slot, template) in cells) TrackFixture.Set(p, lane, slot, template);
        track.patternItem = [p];
    };

    private const TrackFixture.Lane L = TrackFixture.Lane.Left, M = TrackFixture.Lane.Middle, R = TrackFixture.Lane.Right;

    public static TheoryData<string, float, (TrackFixture.Lane, int, int)[]> Tight => new()
    {
        // Roadworks on the left and middle, then on the middle and right 9.6 m further: two lanes across in
        // 0.6 s, which is enough only when the lane left behind is let go of as soon as the box clears it.
        { "two lanes across between roadworks", 16f, new[] { (L, 22, 2), (M, 22, 2), (M, 10, 2), (R, 10, 2) } },
        // Roll bars across the road, then roadworks on the left and middle: a step to the right taken while
        // still rolling would end the roll under the bar.
        { "a roll, then a step across", 9f, new[] { (L, 20, 3), (M, 20, 3), (R, 20, 3), (L, 12, 2), (M, 12, 2) } },
        { "coins on the left, a roll, then roadworks on the left and middle", 9f,
            new[] { (L, 26, 1), (L, 25, 1), (L, 24, 1), (L, 23, 1), (L, 20, 3), (M, 20, 3), (R, 20, 3), (L, 14, 2), (M, 14, 2) } },
    };

    [Theory]
    [MemberData(nameof(Tight))]
    public void With_full_skill_the_bot_gets_through_tight_spots(string what, float speed, (TrackFixture.Lane, int, int)[] cells)
    {
        var (f, _) = Start(1.0, speed, Street(cells));
        using var _f = f;
        for (int i = 0; i < 60 * 60 && f.Runner.Transform.position.Z < 6 * 32f; i++)
        {
            f.Frames(1);
            Assert.True(f.Run.life > 0f, $"{what}: the bot lost its life at z = {f.Runner.Transform.position.Z:0.0}, x = {f.Runner.Transform.position.X:0.00}");
        }
    }

    private static Platform.Scene.SceneObject Template(Engine e, string name, Item.TypeItem kind, Vector3 size, float centreY) =>
        Host.SightWatchTests.Drawn(e, name, kind, size, centreY);

    private static (RunFixture Fixture, Steering Steering) Start(double skill, float speed, Action<Engine, PatternSystem>? street = null,
        double? reaction = null)
    {
        GameStatics.Forget();
        var f = new RunFixture(track: street ?? ObstacleStreet);
        f.Camera.Owner.AddComponent<Platform.Rendering.Camera>();
        for (int i = 0; i < 2000 && !f.Track.loadingComplete; i++) f.Frames(1);
        Assert.True(f.Track.loadingComplete);
        f.Run.starterSpeed = speed;
        f.StartRun();
        var steering = new Steering(skill, reaction is { } r ? (new SightWatch(f.Engine), r) : null);
        f.Engine.Input.AddSource(steering);
        return (f, steering);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(9f)]
    [InlineData(13f)]
    [InlineData(18f)]
    public void With_full_skill_the_bot_steps_round_blockers_jumps_and_rolls_through_a_whole_street(float speed)
    {
        var (f, steering) = Start(1.0, speed);
        using var _ = f;
        float end = 10 * 32f;
        for (int i = 0; i < 120 * 60 && f.Runner.Transform.position.Z < end; i++)
        {
            f.Frames(1);
            Assert.True(f.Run.life > 0f, $"the bot lost its life at z = {f.Runner.Transform.position.Z:0.0}, x = {f.Runner.Transform.position.X:0.00}");
        }
        Assert.True(f.Runner.Transform.position.Z >= end);
        Assert.True(f.Run.coin > 0f, "no coin was taken");
        Assert.Equal(
            new[] { Controller.DirectionInput.Left, Controller.DirectionInput.Right, Controller.DirectionInput.Up, Controller.DirectionInput.Down },
            steering.Used.Order());
    }

    [Theory]
    [InlineData(0.3, 13f, true)]
    [InlineData(0.6, 9f, true)]
    // Nothing ahead has been on screen for three seconds when the run is two seconds from its first barrier.
    [InlineData(3.0, 13f, false)]
    public void A_bot_with_a_reaction_time_acts_only_on_what_has_been_on_screen_that_long(double reaction, float speed, bool survives)
    {
        var (f, _) = Start(1.0, speed, reaction: reaction);
        using var _f = f;
        float end = 6 * 32f;
        for (int i = 0; i < 60 * 60 && f.Run.life > 0f && f.Runner.Transform.position.Z < end; i++) f.Frames(1);
        Assert.True(survives == f.Run.life > 0f, $"reaction {reaction} s at speed {speed}: life {f.Run.life} at z = {f.Runner.Transform.position.Z:0.0}");
        if (!survives) Assert.True(f.Runner.Transform.position.Z < 32f, "the first barrier was seen in time");
    }

    [Fact]
    public void With_no_skill_the_bot_overlooks_every_obstacle_and_the_run_ends_on_the_first_floor()
    {
        var (f, steering) = Start(0.0, 5f);
        using var _ = f;
        for (int i = 0; i < 30 * 60 && f.Run.life > 0f; i++) f.Frames(1);
        Assert.True(f.Run.life <= 0f);
        Assert.True(f.Runner.Transform.position.Z < 32f);
        Assert.DoesNotContain(Controller.DirectionInput.Up, steering.Used);
    }
}
