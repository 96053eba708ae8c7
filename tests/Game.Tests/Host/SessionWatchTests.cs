using System.Diagnostics;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Reporting;

namespace AvenueRunner.Game.Tests.Host;

[Collection("GameStatics")]
public class SessionWatchTests
{
    [Theory]
    // milliseconds of the frames (count × length), then the median, 99th percentile and longest, in ms
    [InlineData(new[] { 99, 1, 1, 50 }, 1.0, 1.0, 50.0)]
    [InlineData(new[] { 98, 1, 2, 50 }, 1.0, 50.0, 50.0)]
    [InlineData(new[] { 50, 2, 50, 8 }, 2.0, 8.0, 8.0)]
    [InlineData(new[] { 99, 1, 1, 3000 }, 1.0, 1.0, 3000.0)]
    [InlineData(new[] { 90, 1, 10, 3000 }, 1.0, 3000.0, 3000.0)]
    public void Frame_times_give_the_median_the_99th_percentile_and_the_longest(int[] frames, double median, double p99, double max)
    {
        var times = new FrameTimes();
        for (int i = 0; i < frames.Length; i += 2)
            for (int n = 0; n < frames[i]; n++) times.Add(frames[i + 1] / 1000.0);

        Assert.Equal(median, times.Quantile(0.5) * 1000, 1);
        Assert.Equal(p99, times.Quantile(0.99) * 1000, 1);
        Assert.Equal(max, times.MaxSeconds * 1000, 6);
    }

    [Fact]
    public void No_frames_give_zero_times()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.Quantile(0.5));
        Assert.Equal(0, times.Quantile(0.99));
    }

    /// <summary>
    /// Two runs on the play screen: a death with the offer paid, a second death whose offer runs out into the
    /// result, then a restart. The watch counts each from the game's state alone.
    /// </summary>
    [Fact]
    public void The_watch_counts_runs_deaths_offers_revivals_results_and_banked_coins()
    {
        GameStatics.Forget();
        using var f = new RunFixture();
        f.Engine.Preferences.SetInt("Coin", 1200); // 800 left after the first revival: enough for the 600 of the second offer
        var watch = new SessionWatch(f.Engine, Stopwatch.GetTimestamp());
        long watched = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, watched++)
            {
                watch.BeforeFrame();
                f.Engine.RunFrame();
                watch.AfterFrame(0);
            }
        }
        bool Shown(Platform.Interface.CanvasGroup g) => g.alpha == 1f;
        void Die()
        {
            f.Run.life = 0f;
            for (int i = 0; i < 300 && !Shown(f.Play.savemeGroup) && !Shown(f.Play.resultGroup); i++) Frames(1);
        }

        f.StartRun();
        Frames(180);
        Assert.Equal(1, watch.Figures.RunsStarted);
        Assert.True(f.Run.distance > 0f);
        f.Run.coin += 12.9f;
        Frames(1);
        double firstDeath = Math.Round(f.Run.distance, 2);

        Die();
        Assert.True(Shown(f.Play.savemeGroup));
        Frames(30);
        f.Play.ClickOnSaveMeButtonUsingCoin();
        Frames(120);
        Die();
        Frames(200); // the second offer's countdown runs out
        Assert.True(Shown(f.Play.resultGroup));
        double distance = f.Run.distance;
        int shownScore = int.Parse(f.Play.resultScoreLabel.text);

        f.Play.ClickOnRestartButton();
        Frames(30);

        Assert.Equal(2, watch.Figures.RunsStarted);
        Assert.Equal(2, watch.Figures.Deaths);
        Assert.Equal(2, watch.Figures.SaveMeOffers);
        Assert.Equal(1, watch.Figures.RevivalsPaid);
        Assert.Equal(1, watch.Figures.ResultsShown);
        Assert.Equal(12, watch.Figures.CoinsBanked);
        Assert.Equal(12.9, watch.Figures.CoinsCollected, 3);
        Assert.Equal(shownScore, watch.Figures.BestScore);
        Assert.Equal(distance, watch.Figures.TotalDistance, 3);
        Assert.True(watch.Figures.PlayFrames > 300 && watch.Figures.PlayFrames < 600, $"{watch.Figures.PlayFrames} frames in play");
        Assert.Equal(watched, watch.Figures.InvariantChecks);
        Assert.Equal(watched, watch.Work.Count);
        Assert.Equal(0, watch.Figures.InvariantViolations);
        watch.Finish();
        Assert.True(watch.Figures.FirstDeathSeen);
        Assert.Equal(firstDeath, watch.Figures.FirstDeathDistance);
    }

    [Fact]
    public void Without_a_death_the_first_death_distance_is_how_far_the_run_got()
    {
        GameStatics.Forget();
        using var f = new RunFixture();
        var watch = new SessionWatch(f.Engine, Stopwatch.GetTimestamp());
        f.StartRun();
        for (int i = 0; i < 240; i++)
        {
            watch.BeforeFrame();
            f.Engine.RunFrame();
            watch.AfterFrame(0);
        }
        watch.Finish();
        Assert.False(watch.Figures.FirstDeathSeen);
        Assert.True(f.Run.distance > 10f);
        Assert.Equal(Math.Round(f.Run.distance, 2), watch.Figures.FirstDeathDistance);
    }
}
