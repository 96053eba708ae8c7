/*
 * Draws from EngineRandom under fixed seeds, so a failure repeats on the next run. Integer ranges
 * are half-open and float ranges closed, and both are judged by drawing thousands of values and
 * looking at bounds and coverage. The replay test then compares two generators of one seed draw by
 * draw.
 */
namespace AvenueRunner.Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(0, 5)] // the pattern draw of the track uses [0, count)
    public void Integer_ranges_exclude_the_maximum_and_reach_every_other_value(int min, int max)
    {
        var random = new EngineRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -2 to 2 the values are -2, -1, 0 and 1, so the count must be 4.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) =>
        Assert.Equal(min, new EngineRandom(1).Range(min, max));

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(-3.7f, -3.6f)]
    public void Float_ranges_stay_in_the_closed_range_and_spread_over_it(float min, float max)
    {
        var random = new EngineRandom(7);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        float span = max - min;
        // For -1 to 1, some draw must fall below -0.98 and another above 0.98.
        Assert.True(lo < min + span * 0.01f && hi > max - span * 0.01f, $"draws only covered [{lo}, {hi}]");
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void One_seed_replays_the_same_sequence()
    {
        var a = new EngineRandom(2024);
        var b = new EngineRandom(2024);
        for (int i = 0; i < 100; i++)
        {
            // Integer and float draws alternate, so both kinds must advance the two generators
            // alike.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
        Assert.Equal(2024, a.Seed);
    }
}
