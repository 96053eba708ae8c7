using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Sight;
using Lane = AvenueRunner.Game.Tests.Fixtures.TrackFixture.Lane;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>What the watch finds the player could see: a generated street run straight down the middle lane
/// through the chase camera, with a barrier on every floor in the middle and one on the left.</summary>
[Collection("GameStatics")]
public sealed class SightWatchTests
{
    /// <summary>Coins and barriers drawn as plain boxes; item template 1 is the coin, 2 the barrier.</summary>
    internal static Action<Engine, PatternSystem> Street(params (Lane Lane, int Slot, int Template)[] cells) => (e, track) =>
    {
        var building = e.CreateTemplate("B0");
        building.AddComponent<Building>();
        var floor = e.CreateTemplate("Floor");
        e.CreateTemplate("Road", floor);
        var spawn = e.CreateTemplate("Spawn");
        e.CreateTemplate("Check", spawn).AddComponent<ColliderSpawnCheck>();
        track.building_Pref = [building];
        track.item_Pref = [Drawn(e, "Coin", Item.TypeItem.Coin, new Vector3(0.68f, 0.68f, 0.1f), 0.7f),
            Drawn(e, "Barrier", Item.TypeItem.Obstacle, new Vector3(1.5f, 0.9f, 0.5f), 0.45f)];
        track.floor_Pref = floor;
        track.spawnObj_Pref = spawn;
        track.patternBuilding = [TrackFixture.Buildings([1, 0, 0, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0, 0])];
        var p = new PatternSystem.SetItem();
        foreach (var (lane, slot, template) in cells) TrackFixture.Set(p, lane, slot, template);
        track.patternItem = [p];
    };

    /// <summary>An item template drawn as one box of <paramref name="size"/> that touches the runner in the same box.</summary>
    internal static SceneObject Drawn(Engine e, string name, Item.TypeItem kind, Vector3 size, float centreY)
    {
        var t = e.CreateTemplate(name);
        t.Tag = "Item";
        var volume = t.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = size;
        volume.center = new Vector3(0f, centreY, 0f);
        var item = t.AddComponent<Item>();
        item.typeItem = kind;
        item.scoreAdd = 1f;
        item.decreaseLife = 1;
        var look = e.CreateTemplate("Look", t);
        look.Transform.localPosition = new Vector3(0f, centreY, 0f);
        look.AddComponent<MeshRenderer>().mesh = Meshes.Box(size);
        return t;
    }

    /// <summary>The run state and chase camera of a fixture on <paramref name="street"/>, with a camera that draws.</summary>
    internal static RunFixture Start(Action<Engine, PatternSystem> street, float speed)
    {
        GameStatics.Forget();
        var f = new RunFixture(track: street);
        f.Camera.Owner.AddComponent<Camera>();
        for (int i = 0; i < 2000 && !f.Track.loadingComplete; i++) f.Frames(1);
        Assert.True(f.Track.loadingComplete);
        f.Run.starterSpeed = speed;
        f.StartRun();
        return f;
    }

    private static SightWatch RunDownTheMiddle(RunFixture f, int floors)
    {
        var sight = new SightWatch(f.Engine);
        f.Run.ageless = true;   // straight through whatever is in the way
        for (int i = 0; i < 60 * 60 && f.Runner.Transform.position.Z < (floors + 1) * 32f; i++)
        {
            f.Frames(1);
            sight.AfterFrame();
        }
        return sight;
    }

    public static TheoryData<string, (Lane, int, int)[], float, float> Coins => new()
    {
        // what, cells beside the two barriers (middle and left, slot 8), the shortest sight's bounds in seconds
        { "coins in another lane", new[] { (Lane.Right, 12, 1), (Lane.Right, 13, 1), (Lane.Right, 14, 1), (Lane.Right, 15, 1) }, 1.5f, 10f },
        { "a column of coins right in front of the barrier", new[] { (Lane.Middle, 9, 1), (Lane.Middle, 10, 1), (Lane.Middle, 11, 1), (Lane.Middle, 12, 1),
            (Lane.Middle, 13, 1), (Lane.Middle, 14, 1), (Lane.Middle, 15, 1), (Lane.Middle, 16, 1) }, 0f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void An_obstacle_is_seen_once_half_of_it_shows_past_the_coins_and_counts_when_met_in_the_runners_lane(
        string what, (Lane, int, int)[] coins, float shortest, float longest)
    {
        var cells = coins.Concat(new[] { (Lane.Middle, 8, 2), (Lane.Left, 8, 2) }).ToArray();
        using var f = Start(Street(cells), 10f);
        var sight = RunDownTheMiddle(f, 4);
        // One barrier met on each floor: the middle one; the one on the left is passed, not met.
        Assert.InRange(sight.ObstaclesMet, 4, 5);
        Assert.NotNull(sight.MinSeconds);
        Assert.True(sight.MinSeconds >= shortest && sight.MinSeconds <= longest, $"{what}: {sight.MinSeconds:0.00} s, {sight.Worst}");
    }

    [Fact]
    public void The_obstacle_that_ends_the_run_is_met_too()
    {
        using var f = Start(Street((Lane.Middle, 8, 2)), 10f);
        var sight = new SightWatch(f.Engine);
        for (int i = 0; i < 10 * 60 && f.Run.life > 0f; i++)
        {
            f.Frames(1);
            sight.AfterFrame();
        }
        Assert.True(f.Run.life <= 0f, "the runner never reached the barrier");
        Assert.Equal(1, sight.ObstaclesMet);
        Assert.True(sight.MinSeconds > 1.0, sight.Worst);
    }

    [Fact]
    public void What_was_seen_is_forgotten_when_the_track_is_laid_again()
    {
        using var f = Start(Street((Lane.Middle, 8, 2)), 10f);
        var sight = new SightWatch(f.Engine);
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            sight.AfterFrame();
        }
        var first = f.Track.queneFloor[0].getItem[0];
        Assert.True(sight.SecondsSeen(first) > 0.2, "the barrier ahead was not seen");
        // A restart lays every floor again; nothing laid anew has been seen for long yet.
        f.Run.Reset();
        f.Frames(1);
        sight.AfterFrame();
        foreach (var floor in f.Track.queneFloor)
            foreach (var item in floor.getItem) Assert.True(sight.SecondsSeen(item) < 0.02, $"{item.Owner.Name} seen for {sight.SecondsSeen(item)} s");
    }
}
