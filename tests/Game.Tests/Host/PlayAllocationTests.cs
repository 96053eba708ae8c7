using System.Diagnostics;
using AvenueRunner.Autoplay;
using AvenueRunner.Game.Tests.Content;
using AvenueRunner.Reporting;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>
/// The real game played by the bot, measured as the report measures it. Once the first runs have made what play
/// keeps (the bursts' pools, the number texts, the routine bodies, the lists sized by the busiest moments), a
/// later run allocates nothing on the main thread while it is under way: pickups, bursts, magnet pulls,
/// power-up timers, shakes, floors recycled and the HUD's numbers included.
/// </summary>
[Collection("GameStatics")]
public class PlayAllocationTests
{
    /// <summary>The bot playing the real game, measured frame by frame as a session's report measures it.</summary>
    private sealed class MeasuredPlay : IDisposable
    {
        public readonly RealGame Game = new();
        public readonly SessionWatch Watch;

        public MeasuredPlay(bool ads)
        {
            Game.Engine.Ads.Disabled = !ads;
            // As in a session: the test backend's record of every sound played is not the game's.
            Game.Engine.Audio.RecordPlays = false;
            Watch = new SessionWatch(Game.Engine, Stopwatch.GetTimestamp());
            Watch.Apart = new MeasuredApart(new AutoplayBot(0.8, seed: 4));
            Game.Engine.Input.AddSource(Watch.Apart);
        }

        public void Frame()
        {
            Watch.BeforeFrame();
            Game.Engine.RunFrame();
            Watch.AfterFrame(0);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>What a session reports from its very first run: the first frame of the run, the first pickup and
    /// burst, the first magnet pull, the first jump's sound, the first fade and the first ad loaded all come after
    /// the load has made what they use.</summary>
    [Fact]
    public void The_first_runs_allocate_nothing_in_play()
    {
        using var play = new MeasuredPlay(ads: true);
        var watch = play.Watch;
        for (int i = 0; i < 40_000 && watch.Figures.RunsStarted < 3; i++) play.Frame();

        var f = watch.Figures;
        Assert.True(f.RunsStarted >= 2, $"only {f.RunsStarted} runs started");
        Assert.True(f.CoinsCollected >= 10, $"{f.CoinsCollected} coins collected");
        Assert.Equal(0, play.Game.Engine.ExceptionCount);
        Assert.True(f.PlayBytesAllocated == 0,
            $"{f.PlayBytesAllocated} B allocated over the first {f.PlayFrames} frames in play (largest frame {f.PlayBytesMaxFrame} B)");
    }

    [Fact]
    public void Later_runs_allocate_nothing_in_play()
    {
        using var game = new RealGame();
        game.Engine.Ads.Disabled = true;
        // As in a session: the test backend's record of every sound played is not the game's.
        game.Engine.Audio.RecordPlays = false;
        var watch = new SessionWatch(game.Engine, Stopwatch.GetTimestamp());
        watch.Apart = new MeasuredApart(new AutoplayBot(0.8, seed: 4));
        game.Engine.Input.AddSource(watch.Apart);
        void Frame()
        {
            watch.BeforeFrame();
            game.Engine.RunFrame();
            watch.AfterFrame(0);
        }

        // The first runs warm up (the magnet's busiest pull so far sizes the contact and routine lists); the
        // measured stretch starts with the fourth.
        for (int i = 0; i < 80_000 && watch.Figures.RunsStarted < 4; i++) Frame();
        Assert.Equal(4, watch.Figures.RunsStarted);
        var before = watch.Figures;
        long bytes = before.PlayBytesAllocated, frames = before.PlayFrames, floors = before.FloorsRecycled;
        double coins = before.CoinsCollected;
        for (int i = 0; i < 20_000 && watch.Figures.PlayFrames - frames < 1800; i++) Frame();

        var f = watch.Figures;
        Assert.True(f.PlayFrames - frames >= 1800, $"only {f.PlayFrames - frames} frames in play");
        // The stretch did what play does, so nothing was measured over an idle screen.
        Assert.True(f.CoinsCollected - coins >= 10, $"{f.CoinsCollected - coins} coins collected");
        Assert.True(f.FloorsRecycled - floors >= 3, $"{f.FloorsRecycled - floors} floors recycled");
        Assert.Equal(0, game.Engine.ExceptionCount);
        // Nothing at all: the contact and routine lists, the character's children (the bursts hang there) and the
        // visible lists have room made at load. A list that grows, a burst cloned per pickup, a text per number or
        // an enumerator per start would each show here.
        long allocated = f.PlayBytesAllocated - bytes;
        Assert.True(allocated == 0, $"{allocated} B allocated over {f.PlayFrames - frames} frames in play");
    }
}
