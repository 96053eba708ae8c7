/*
 * Checks how the game's scenes are set up from content: that registered scene names build from a
 * snapshot of the files, that reloading the real game reuses the assets already made, and that the
 * command line can turn advertisements off. The first test feeds two small JSON files through
 * GameSetup.Register, the second compares the assets drawn before and after each load, and the
 * third runs the whole program and reads the log it leaves in a temporary directory.
 */
using AvenueRunner.Game.Tests.Fixtures;
using System.Text;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Tests in one xUnit collection run one after another, which matters because the game keeps static
/// state that Dispose clears through GameStatics.Forget.
/// </summary>
[Collection("GameStatics")]
public sealed class GameSetupTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory case, so no run reads a log
    /// written by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("setup-test-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GameStatics.Forget();
    }

    private static (string, byte[]) File(string name, string json) => (name, Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Every_name_the_game_loads_builds_the_scene_from_the_files_read_once()
    {
        using var engine = new Engine(options: new EngineOptions { StrictExceptions = true });
        var files = new List<(string, byte[])>
        {
            File("a.json", """{ "objects": [ { "id": "first", "name": "First", "components": [ { "type": "UiRect" } ] } ] }"""),
            File("b.json", """{ "objects": [ { "name": "Second", "parent": "@first", "components": [ { "type": "UiRect" } ] } ] }"""),
        };
        GameSetup.Register(engine, ContentSnapshot.Make(files, GameSetup.Recipes));
        // Whatever happens to the list afterwards, the scene keeps being built from what was read.
        files.Clear();

        foreach (var name in GameScenes.Names)
        {
            engine.LoadSceneNow(name);
            Assert.Equal(name, engine.CurrentScene);
            var built = engine.FindComponents<Platform.Interface.UiRect>();
            // The count stays at two on every pass only if loading a scene removes the objects of
            // the one before.
            Assert.Equal(2, built.Count);
            Assert.Single(built, t => t.Owner.Name == "Second" && t.Owner.Parent?.Name == "First");
        }

        engine.LoadScene("Level2");
        Assert.Equal(1, engine.Log.Count("Scene \"Level2\" does not exist; nothing was loaded."));
    }

    /// <summary>The content assets (frozen meshes, materials and textures) the scene's renderers and pictures draw with.</summary>
    private static HashSet<object> SharedAssets(Engine engine)
    {
        // Compares by identity, so an equal copy made again on reload would count as a different
        // asset and break the set comparison.
        var set = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Add(Platform.Scene.ISharedAsset? a)
        {
            // A null asset matches none of these patterns and is left out, as are assets that are
            // not frozen.
            if (a is Platform.Rendering.Mesh { IsFrozen: true } or Platform.Rendering.Material { IsFrozen: true } or Platform.Rendering.Texture { IsFrozen: true })
                set.Add(a);
        }
        foreach (var r in engine.FindComponents<Platform.Rendering.MeshRenderer>())
        {
            Add(r.mesh);
            Add(r.material);
            Add(r.material?.texture);
        }
        foreach (var t in engine.FindComponents<Platform.Interface.ScreenTexture>()) Add(t.texture);
        return set;
    }

    [Fact]
    public void A_reload_of_the_real_game_draws_with_the_same_content_and_makes_none_again()
    {
        using var game = new RealGame();
        game.Frames(5);
        var snapshot = RealGame.Snapshot;
        int made = snapshot.MadeCount;
        var first = SharedAssets(game.Engine);
        // Guards the later comparison, since two nearly empty sets could match without proving
        // anything.
        Assert.True(first.Count > 50, $"only {first.Count} content assets in use");

        foreach (var name in new[] { GameScenes.TitleScene, GameScenes.Shop })
        {
            var before = game.Engine.FindComponent<Game.Track.PatternSystem>();
            game.Engine.LoadScene(name);
            game.Frames(5);
            Assert.Equal(name, game.Engine.CurrentScene);
            // A new PatternSystem shows the scene really was rebuilt, so matching assets cannot
            // come from a load that did nothing.
            Assert.NotSame(before, game.Engine.FindComponent<Game.Track.PatternSystem>());
            var again = SharedAssets(game.Engine);
            Assert.True(first.SetEquals(again), $"{name}: {again.Count} content assets in use, {first.Count} before");
        }
        Assert.Equal(made, snapshot.MadeCount);
    }

    [Theory]
    [InlineData(false, "HandleAdLoaded event received")]
    [InlineData(true, "HandleFailedToReceiveAd event received with message: ads disabled")]
    public void The_no_ads_switch_makes_every_advertisement_load_fail(bool noAds, string logged)
    {
        var args = new List<string> { "--headless", "--frames", "120", "--data-dir", _dir };
        if (noAds) args.Add("--no-ads");

        int code = Program.Run(args.ToArray(), new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        string log = System.IO.File.ReadAllText(Path.Combine(_dir, "avenue-runner.log"));
        Assert.Contains(logged, log);
        Assert.Equal(!noAds, log.Contains("HandleRewardBasedVideoLoaded event received"));
    }
}
