using AvenueRunner.Autoplay;
using AvenueRunner.Game.Tests.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Reporting;

namespace AvenueRunner.Game.Tests.Host;

/// <summary>The session's heap upkeep in the real game: the garbage a menu leaves (pictures read back for upload)
/// is collected there, and nothing is collected while a run is under way, whatever it leaves.</summary>
[Collection("GameStatics")]
public class HeapUpkeepTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_menus_garbage_is_collected_there_and_a_runs_never_while_it_is_under_way(bool inRun, int sweeps)
    {
        using var game = new RealGame();
        game.Engine.Ads.Disabled = true;
        var holder = game.Engine.CreateObject("Memory");
        var upkeep = holder.AddComponent<HeapUpkeep>();
        game.Engine.KeepAcrossLoads(holder);
        if (inRun) game.Engine.Input.AddSource(new AutoplayBot(0.8, seed: 4));
        // The street loaded and compacted for, then the title (where the run's flags are set too) or a run.
        game.FramesUntil(() => PatternSystem.instance is { loadingComplete: true }
            && (inRun ? Controller.instace != null && GameAttribute.gameAttribute is { isPlaying: true, life: > 0f }
                      : ScreenProbe.Current() == SceneEnum.Title), 6000);
        game.Frames(2);
        int before = upkeep.GarbageSweeps;

        for (int i = 0; i < 4; i++) GC.KeepAlive(new byte[HeapUpkeep.ScreenGarbageBytes / 2]);
        game.Frames(1);

        Assert.Equal(sweeps, upkeep.GarbageSweeps - before);
    }
}
