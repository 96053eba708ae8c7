using AvenueRunner.Game.Run;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using static AvenueRunner.Game.Tests.Fixtures.TrackFixture;

namespace AvenueRunner.Game.Tests;

/// <summary>Which item pattern a floor takes: the start-up floors from their own short lists, recycled floors by
/// the weights of the stage the run's distance has reached.</summary>
[Collection("GameStatics")]
public sealed class TrackPatternChoiceTests
{
    // Pattern p carries p + 1 coins, so a floor's item count tells its pattern.
    private static void Numbered(PatternSystem ps, int patterns)
    {
        ps.patternItem = new();
        for (int p = 0; p < patterns; p++)
        {
            var pattern = new PatternSystem.SetItem();
            for (int s = 0; s <= p; s++) Set(pattern, Lane.Middle, s, 1);
            ps.patternItem.Add(pattern);
        }
        ps.patternBuilding = new() { new PatternSystem.SetBuilding() };
    }

    private static PatternSystem.OpeningFloor Opening(params int[] patterns) => new() { patterns = patterns };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the start-up floors then all take the default pattern, lists or not
    public void Start_up_floors_draw_from_their_own_lists_and_differ_from_run_to_run(bool random)
    {
        using var fx = new TrackFixture(1, 1, ps =>
        {
            Numbered(ps, 6);
            ps.defaulPattern = 5;
            ps.isRandomPattern = random;
            // The fourth floor has no list: it draws from every pattern.
            ps.openingPatterns = new() { Opening(1, 2), Opening(3), Opening(0, 4) };
        });
        var seen = new HashSet<int>[4];
        for (int f = 0; f < 4; f++) seen[f] = new HashSet<int>();
        fx.RunUntilLoaded();
        for (int run = 0; run < 40; run++)
        {
            if (run > 0)
            {
                fx.Track.Reseted();
                fx.RunFrames(5);
            }
            for (int f = 0; f < 4; f++) seen[f].Add(fx.Track.queneFloor[f].getItem.Count - 1);
        }
        if (!random)
        {
            Assert.All(seen, s => Assert.Equal(new[] { 5 }, s.ToArray()));
            return;
        }
        Assert.Equal(new[] { 1, 2 }, seen[0].Order());
        Assert.Equal(new[] { 3 }, seen[1].Order());
        Assert.Equal(new[] { 0, 4 }, seen[2].Order());
        Assert.True(seen[3].Count >= 4, $"the floor without a list took only {string.Join(", ", seen[3])}");
    }

    [Fact]
    public void Recycled_floors_draw_by_the_weights_of_the_stage_the_run_has_reached()
    {
        using var fx = new TrackFixture(1, 1, ps =>
        {
            Numbered(ps, 4);
            ps.patternStages = new()
            {
                new PatternSystem.PatternStage { fromDistance = 100f, weights = new[] { 0f, 3f, 1f, 0f } },
                new PatternSystem.PatternStage { fromDistance = 500f, weights = new[] { 0f, 0f, 0f, 2f } },
            };
        });
        var run = fx.Engine.CreateObject("Run").AddComponent<GameAttribute>();
        fx.RunUntilLoaded();
        Assert.Same(run, GameAttribute.gameAttribute);

        int[] Draws(float distance)
        {
            run.distance = distance;
            var counts = new int[4];
            for (int i = 0; i < 4000; i++)
            {
                fx.Track.ChoosePatterns();
                counts[fx.Track.randomItem]++;
            }
            return counts;
        }

        // Before the first stage every pattern is as likely as the others.
        Assert.All(Draws(50f), n => Assert.InRange(n, 850, 1150));
        var early = Draws(100f);
        Assert.Equal(0, early[0] + early[3]);
        Assert.InRange(early[1], 2850, 3150);
        var late = Draws(499.9f);
        Assert.Equal(4000, late[1] + late[2]);
        Assert.Equal(new[] { 0, 0, 0, 4000 }, Draws(500f));
        Assert.Equal(new[] { 0, 0, 0, 4000 }, Draws(20000f));
    }
}
