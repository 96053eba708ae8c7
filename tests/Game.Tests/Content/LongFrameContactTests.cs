using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using Xunit.Abstractions;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The real street run at top speed by a runner that never dodges: whatever the frame length, every
/// obstacle it runs through in its lane raises a contact, long frames included.
/// </summary>
[Collection("GameStatics")]
public sealed class LongFrameContactTests(ITestOutputHelper output)
{
    private const float TopSpeed = 20f;
    private const float Distance = 1500f;
    // Less lateral overlap than this is a graze at the obstacle's edge, not running into it.
    private const float LaneOverlap = 0.05f;

    /// <summary>Put on the runner's own object: the obstacles its own volume touched since they were last crossed.</summary>
    public sealed class ObstacleLog : Component
    {
        public readonly HashSet<Item> met = new();

        protected override void OnContact(Collider other)
        {
            var item = other.Owner.GetComponent<Item>();
            if (item != null && IsObstacle(item.typeItem)) met.Add(item);
        }
    }

    private static bool IsObstacle(Item.TypeItem t) =>
        t is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;

    public static TheoryData<string, int, float> FramePatterns => new()
    {
        // name, every how many frames a long one comes, and its length
        { "every frame 1/3 s", 1, 1f / 3f },
        { "every 10th frame 1/3 s", 10, 1f / 3f },
        { "every frame 1/60 s", 1, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void A_runner_that_never_dodges_meets_every_obstacle_in_its_lane(string pattern, int every, float longFrame)
    {
        using var game = new RealGame();
        game.Engine.Ads.Disabled = true;
        for (int i = 0; i < 3000 && PatternSystem.instance is not { loadingComplete: true }; i++) game.Frames(1);
        Assert.True(PatternSystem.instance is { loadingComplete: true }, "the street never finished loading");
        ScenesManager.instance!.Load(SceneEnum.Game);
        for (int i = 0; i < 600 && !(Controller.instace != null && GameAttribute.gameAttribute is { isPlaying: true }); i++) game.Frames(1);
        var runner = Controller.instace!;
        var run = GameAttribute.gameAttribute!;
        var log = runner.Owner.AddComponent<ObstacleLog>();
        var body = runner.Owner.GetComponent<CharacterMover>()!;
        var items = game.Engine.FindComponents<Item>();
        var ahead = new Dictionary<Item, bool>();
        var lastZ = new Dictionary<Item, float>();

        int crossed = 0, missed = 0;
        long frame = 0;
        float startZ = runner.Transform.position.Z;
        while (runner.Transform.position.Z < startZ + Distance && frame < 100_000)
        {
            frame++;
            game.Backend.FrameSeconds = frame % every == 0 ? longFrame : 1f / 60f;
            run.speed = TopSpeed;
            run.ageless = true; // obstacles cost nothing, so the run goes on through all of them
            game.Engine.RunFrame();

            var (rMin, rMax) = body.WorldBounds;
            foreach (var item in items)
            {
                var volume = item.Owner.GetComponent<BoxCollider>();
                if (!IsObstacle(item.typeItem) || volume == null || !volume.IsRegistered) continue;
                var (min, max) = volume.WorldBounds;
                bool isAhead = rMin.Z <= max.Z;
                // A pooled obstacle placed on a floor or parked again jumps: that is no crossing.
                bool jumped = !lastZ.TryGetValue(item, out float z) || MathF.Abs(z - max.Z) > 10f;
                bool placed = item.itemActive && item.Transform.position.Y > -50f;
                bool inLane = MathF.Min(max.X, rMax.X) - MathF.Max(min.X, rMin.X) > LaneOverlap
                              && MathF.Min(max.Y, rMax.Y) > MathF.Max(min.Y, rMin.Y);
                if (!jumped && placed && inLane && ahead.TryGetValue(item, out bool wasAhead) && wasAhead && !isAhead)
                {
                    crossed++;
                    if (!log.met.Remove(item))
                    {
                        missed++;
                        output.WriteLine($"frame {frame}: no contact with {item.Owner.Name} at z {min.Z:0.00}..{max.Z:0.00}, x {min.X:0.00}..{max.X:0.00}");
                    }
                }
                ahead[item] = isAhead;
                lastZ[item] = max.Z;
            }
        }

        output.WriteLine($"{pattern}: {crossed} obstacles crossed in the runner's lane, {missed} without a contact, over {frame} frames");
        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(crossed >= 30, $"only {crossed} obstacles crossed");
        Assert.Equal(0, missed);
    }
}
