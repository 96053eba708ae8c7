/*
 * Checks the figures a session's report is built from: frame-time quantiles, runs, deaths, offers,
 * coins, distances, stalled frames and obstacle contacts. Tests with an engine call BeforeFrame,
 * RunFrame and AfterFrame in that order for each frame, then compare Figures with what they made
 * happen. Finish closes the watch, and comes before Work or the first death's distance is read.
 * Static game state outlives a test, so GameStatics.Forget is called before a new engine or
 * fixture is made.
 */
using System.Diagnostics;
using System.Numerics;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Reporting;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>
/// Shares its collection with the other tests that touch the game's static state, so that xUnit
/// does not run them at the same time.
/// </summary>
[Collection("GameStatics")]
public class SessionWatchTests
{
    /// <summary>
    /// The quantile is the value at that rank in sorted order. Of 100 frames with one of 50 ms, the
    /// 99th is still 1 ms; with two of 50 ms it is 50. For 50 frames of 2 ms and 50 of 8, the
    /// median is the 50th, so 2 rather than the mean of 5.
    /// </summary>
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
        // The array holds pairs, a count followed by a length in milliseconds, hence the step of
        // two.
        for (int i = 0; i < frames.Length; i += 2)
            for (int n = 0; n < frames[i]; n++) times.Add(frames[i + 1] / 1000.0);

        Assert.Equal(median, times.Quantile(0.5) * 1000, 1);
        Assert.Equal(p99, times.Quantile(0.99) * 1000, 1);
        // The longest frame is checked to six decimals and the quantiles to one, so only the
        // longest has to be exact.
        Assert.Equal(max, times.MaxSeconds * 1000, 6);
    }

    [Fact]
    public void No_frames_give_zero_times()
    {
        // A session may run no frames, and an empty set must then give 0 rather than fail or give
        // a value that is not a number.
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
        var watch = new SessionWatch(f.Engine, Stopwatch.GetTimestamp(), stalls: StallSignal.Quiet());
        // Counts the frames stepped, to compare later with the invariant checks and the work
        // samples: one of each per frame.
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
        // Ends the runner's life and steps until the offer or the result is fully opaque. It gives
        // up after 300 frames, so the caller has to check which one is shown.
        void Die()
        {
            f.Run.life = 0f;
            for (int i = 0; i < 300 && !Shown(f.Play.savemeGroup) && !Shown(f.Play.resultGroup); i++) Frames(1);
        }

        f.StartRun();
        Frames(180);
        Assert.Equal(1, watch.Figures.RunsStarted);
        Assert.True(f.Run.distance > 0f);
        // The fraction tells two figures apart: 12.9 coins are collected, but only 12 whole ones
        // are banked.
        f.Run.coin += 12.9f;
        Frames(1);
        // Read with no frame between it and the death, and rounded to two decimals as the watch
        // rounds its own figure, so the two can be compared exactly.
        double firstDeath = Math.Round(f.Run.distance, 2);

        Die();
        Assert.True(Shown(f.Play.savemeGroup));
        Frames(30);
        f.Play.ClickOnSaveMeButtonUsingCoin();
        // Gives the offer time to go away. Were it still opaque, the next Die would stop at once
        // without stepping a frame.
        Frames(120);
        Die();
        Frames(200); // the second offer's countdown runs out
        Assert.True(Shown(f.Play.resultGroup));
        // The distance and score are read before the restart, which begins a new run.
        double distance = f.Run.distance;
        int shownScore = int.Parse(f.Play.resultScoreLabel.text);

        f.Play.ClickOnRestartButton();
        Frames(30);

        // The start and the restart make two runs; the revival goes on with the first.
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
        watch.Finish();
        Assert.Equal(watched, watch.Work.Count);
        Assert.Equal(0, watch.Figures.InvariantViolations);
        // A second Finish must change nothing: the first death's distance, read below, has to stay
        // as the death left it.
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
        // With no death to set the distance, Finish takes it from where the run stands.
        watch.Finish();
        Assert.False(watch.Figures.FirstDeathSeen);
        Assert.True(f.Run.distance > 10f);
        Assert.Equal(Math.Round(f.Run.distance, 2), watch.Figures.FirstDeathDistance);
    }

    /// <summary>Makes one frame long, as a stop of the process would, and may tell the stall signal it went on.</summary>
    public sealed class StopsAt : Component
    {
        public StallSignal? stalls;
        public long frame;
        public bool continuesInside;
        protected override void OnUpdate()
        {
            if (Engine.Clock.frameCount != frame) return;
            // Much longer than a frame of this nearly empty engine, so the frame stands out as one
            // with a stop in it would.
            Thread.Sleep(40);
            // The time given lies between the watch's BeforeFrame and AfterFrame for this frame.
            if (continuesInside) stalls!.Continued(Stopwatch.GetTimestamp());
        }
    }

    /// <summary>
    /// When the signal says the process went on, relative to the long frame. Length alone does not
    /// make a frame stalled; a signal in or just after it does.
    /// </summary>
    public enum ContinueHeard { InsideTheFrame, JustAfterTheFrame, LongBeforeAnyFrame, Never }

    [Theory]
    [InlineData(ContinueHeard.InsideTheFrame, 1)]
    [InlineData(ContinueHeard.JustAfterTheFrame, 1)] // the signal's thread ran a little late
    [InlineData(ContinueHeard.LongBeforeAnyFrame, 0)]
    [InlineData(ContinueHeard.Never, 0)] // a long frame of real work
    public void A_long_frame_the_process_was_stopped_in_is_left_out_of_the_frame_work(ContinueHeard heard, int stalled)
    {
        GameStatics.Forget();
        using var engine = new Platform.Engine();
        var stalls = StallSignal.Quiet();
        var watch = new SessionWatch(engine, Stopwatch.GetTimestamp(), stalls: stalls);
        const long StoppedIn = 5;
        var stop = engine.CreateObject("stop").AddComponent<StopsAt>();
        stop.stalls = stalls;
        stop.frame = StoppedIn;
        stop.continuesInside = heard == ContinueHeard.InsideTheFrame;
        // Ten seconds back, in Stopwatch ticks. That is before the watch was made, so it must not
        // be matched to any frame.
        if (heard == ContinueHeard.LongBeforeAnyFrame) stalls.Continued(Stopwatch.GetTimestamp() - 10 * Stopwatch.Frequency);

        for (long i = 1; i <= 10; i++)
        {
            watch.BeforeFrame();
            engine.RunFrame();
            watch.AfterFrame(0);
            // AfterFrame has already closed frame 5 here, so the watch must still be able to leave
            // out a frame it has just measured.
            if (heard == ContinueHeard.JustAfterTheFrame && i == StoppedIn) stalls.Continued(Stopwatch.GetTimestamp());
        }
        watch.Finish();

        Assert.Equal(stalled, watch.Figures.StalledFrames);
        // A stalled frame is missing from the work samples: 9 of the 10 remain, or all 10 when
        // none was stalled.
        Assert.Equal(10 - stalled, watch.Work.Count);
    }

    /// <summary>
    /// At a third of a second a frame and top speed, the runner's own volume runs through every obstacle in its
    /// lane: each is counted once; the obstacle in another lane, the coin, and the look-ahead volume's contacts are not.
    /// </summary>
    [Fact]
    public void Obstacle_contacts_count_the_runners_own_volume_meeting_obstacles_only()
    {
        GameStatics.Forget();
        using var f = new RunFixture();
        var watch = new SessionWatch(f.Engine, Stopwatch.GetTimestamp(), stalls: StallSignal.Quiet());
        f.Run.starterSpeed = 20f;
        f.StartRun();
        // Lets the runner go on through the obstacles instead of dying at the first.
        f.Run.ageless = true;
        // Set after StartRun, so only the frames of the run itself are this long. The runner
        // covers so much ground in each that contacts must be found along the way, not just where
        // a frame ends.
        f.Backend.FrameSeconds = 1f / 3f;
        foreach (float z in new[] { 5f, 12f, 19f, 26f })
            f.MakeItem(Items.Item.TypeItem.Obstacle, new Vector3(0f, 0.5f, z));
        // The fifth obstacle expected, of another type: four plain ones and this one make the
        // count of 5.
        f.MakeItem(Items.Item.TypeItem.Obstacle_Roll, new Vector3(0f, 0.5f, 33f));
        f.MakeItem(Items.Item.TypeItem.Obstacle, new Vector3(-1.8f, 0.5f, 15f));
        f.MakeItem(Items.Item.TypeItem.Coin, new Vector3(0f, 0.5f, 9f));

        for (int i = 0; i < 60 && f.Runner.Transform.position.Z < 45f; i++)
        {
            watch.BeforeFrame();
            f.Engine.RunFrame();
            watch.AfterFrame(0);
        }

        // The loop also ends after 60 frames, so this makes sure the runner got past the last
        // obstacle, at 33.
        Assert.True(f.Runner.Transform.position.Z >= 45f);
        Assert.Equal(5, watch.Figures.ObstacleContacts);
        // The coin was really met and picked up, so its absence from the contacts is not for want
        // of touching it.
        Assert.Equal(1f, f.Run.coin);
    }
}
