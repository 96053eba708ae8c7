using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The real content folder loads and plays, and survives the reloads the game asks for.</summary>
[Collection("GameStatics")]
public sealed class SceneContentTests
{
    [Fact]
    public void The_real_content_loads_and_runs_thousands_of_frames_without_an_exception_or_a_problem_in_the_log()
    {
        using var game = new RealGame();

        game.Frames(3000);

        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(game.Engine.Log.WarningCount == 0 && game.Engine.Log.ErrorCount == 0, game.Problems());
    }

    [Fact]
    public void Every_scene_name_the_game_loads_rebuilds_the_scene_and_the_kept_managers_stay_single()
    {
        using var game = new RealGame();
        game.Frames(120);

        foreach (var name in new[] { GameScenes.TitleScene, GameScenes.Shop, GameScenes.TitleScene, GameScenes.Home })
        {
            game.Engine.LoadScene(name);
            game.Frames(120);
            Assert.Equal(name, game.Engine.CurrentScene);
        }

        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(game.Engine.Log.ErrorCount == 0, game.Problems());
        Assert.Single(game.Engine.FindComponents<GameAttribute>());
        Assert.Single(game.Engine.FindComponents<AdmobManger>());
        Assert.Single(game.Engine.FindComponents<HUDFPS>());
        Assert.Same(game.Engine.FindComponent<GameAttribute>(), GameAttribute.gameAttribute);
        Assert.Same(game.Engine.FindComponent<AdmobManger>(), AdmobManger.inst);
    }
}
