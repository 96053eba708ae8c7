/*
 * Runs the real content in a RealGame, advances it by a set number of frames and then judges it by
 * what the engine recorded: exceptions, log counts, found components, played clips and drawn
 * commands. The tests also read statics such as GameAttribute.gameAttribute and
 * PatternSystem.instance, which belong to the process and not to one game. They therefore share
 * the "GameStatics" collection, whose tests do not run in parallel, and dispose their game before
 * another starts.
 */
using AvenueRunner.Content;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The real content folder loads and plays, and survives the reloads the game asks for.</summary>
[Collection("GameStatics")]
public sealed class SceneContentTests
{
    [Fact]
    public void The_real_content_loads_and_runs_thousands_of_frames_without_an_exception_or_a_problem_in_the_log()
    {
        using var game = new RealGame();

        // At 60 frames a second this is 50 seconds of game time.
        game.Frames(3000);

        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(game.Engine.Log.WarningCount == 0 && game.Engine.Log.ErrorCount == 0, game.Problems());
    }

    [Fact]
    public void Every_scene_name_the_game_loads_rebuilds_the_scene_and_the_kept_managers_stay_single()
    {
        using var game = new RealGame();
        game.Frames(120);

        // The title comes up twice, so returning to a scene already left is covered as well as
        // entering a new one.
        foreach (var name in new[] { GameScenes.TitleScene, GameScenes.Shop, GameScenes.TitleScene, GameScenes.Home })
        {
            game.Engine.LoadScene(name);
            game.Frames(120);
            Assert.Equal(name, game.Engine.CurrentScene);
        }

        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(game.Engine.Log.ErrorCount == 0, game.Problems());
        // Assert.Single fails on none as well as on two, so it catches both a manager lost in a
        // reload and a second copy made by it.
        Assert.Single(game.Engine.FindComponents<GameAttribute>());
        Assert.Single(game.Engine.FindComponents<AdmobManger>());
        Assert.Single(game.Engine.FindComponents<HUDFPS>());
        // The statics must point at the surviving component; one left on an object from an earlier
        // load would fail here.
        Assert.Same(game.Engine.FindComponent<GameAttribute>(), GameAttribute.gameAttribute);
        Assert.Same(game.Engine.FindComponent<AdmobManger>(), AdmobManger.inst);
    }

    [Fact]
    public void The_music_starts_once_when_the_street_has_loaded()
    {
        using var game = new RealGame();
        long loadedAt = -1;
        // Stepping one frame at a time makes loadedAt the exact frame on which loading was first
        // seen complete; -1 means not yet, and the wait ends after 1200 frames.
        for (int i = 0; i < 1200 && loadedAt < 0; i++)
        {
            game.Frames(1);
            if (PatternSystem.instance is { loadingComplete: true })
                loadedAt = game.Engine.Clock.frameCount;
        }
        Assert.True(loadedAt > 0, "the street never finished loading");
        game.Frames(600);

        var music = game.Engine.FindComponent<SoundManager>()!.bgmSound!;
        var started = Assert.Single(game.Engine.Audio.PlayedClips, p => p.music);
        Assert.Same(music.clip, started.clip);
        // Not before half a second (30 frames), not before the street is ready, and no later than needed.
        Assert.True(started.frame >= 30 && started.frame >= loadedAt, $"started at frame {started.frame}, loaded at {loadedAt}");
        // Loaded at frame 10, the music must start on frames 30 to 32; loaded at 200, on 200 or
        // 201.
        Assert.True(started.frame <= Math.Max(loadedAt, 31) + 1, $"started at frame {started.frame}, loaded at {loadedAt}");
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_look_is_applied_again_when_the_scene_is_rebuilt()
    {
        using var game = new RealGame();
        var authored = game.Engine.FindComponent<SceneLook>()!;
        var settings = game.Engine.Rendering.Settings;
        // Spoils both values first, so they can match the authored ones again only if the reload
        // writes them. This proves something only while the authored values differ from these.
        settings.fogEndDistance = 5f;
        settings.ambientLight = default;

        game.Engine.LoadScene("TitleScene");
        game.Frames(1);

        Assert.Equal(authored.fogEndDistance, settings.fogEndDistance);
        Assert.Equal(authored.ambientLight, settings.ambientLight);
    }

    [Fact]
    public void The_driver_waits_for_the_game_screen_in_play_and_shows_its_full_loading_bar_in_the_authoring_view()
    {
        // The braces dispose the playing game before the authoring one is created, so the two
        // never share the statics.
        using (var game = new RealGame())
        {
            game.Frames(600);
            var driver = game.Engine.FindComponent<GameController>()!;
            Assert.False(driver.Owner.activeInHierarchy);
            Assert.Null(Runner.Controller.instace);
        }
        using (var authoring = new RealGame(playMode: false))
        {
            authoring.Frames(2);
            var driver = authoring.Engine.FindComponent<GameController>()!;
            var drawn = authoring.Engine.Interface.DrawList;
            Assert.Contains(drawn, c => c.Kind == Platform.Interface.DrawCommandKind.Text && c.Text == "100%");
            Assert.Contains(drawn, c => c.Texture == driver.textureProgressBar_Frame);
            Assert.Contains(drawn, c => c.Texture == driver.textureProgressBar_Color);
            Assert.Null(Runner.Controller.instace);
        }
    }

    [Fact]
    public void Played_by_the_bot_the_runs_sound_every_effect_by_name_and_the_music_once()
    {
        using var game = new RealGame();
        // Without ads: the bot then never waits on a full-screen card.
        game.Engine.Ads.Disabled = true;
        game.Engine.Input.AddSource(new Autoplay.AutoplayBot(0.8, seed: 4));

        game.Frames(15000);

        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(game.Engine.Log.ErrorCount == 0, game.Problems());
        var played = game.Engine.Audio.PlayedClips;
        var sounds = game.Engine.FindComponent<SoundManager>()!;
        // Each name is resolved to its clip and compared by reference, so a sound counts only if
        // that very clip was played as an effect, not as music.
        foreach (var name in new[] { "GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll" })
        {
            var clip = sounds.sound_List[sounds.FindSound(name)].audioClip;
            Assert.Contains(played, p => !p.music && ReferenceEquals(p.clip, clip));
        }
        // Holds over all 15000 frames: a second start of the music at any point fails.
        var music = Assert.Single(played, p => p.music);
        Assert.Same(sounds.bgmSound!.clip, music.clip);
        Assert.Contains(game.Engine.Log.Lines, l => l.Text.StartsWith("SaveCoin", StringComparison.Ordinal));
    }
}
