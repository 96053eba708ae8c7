using AvenueRunner.Game.Tests.Fixtures;
using System.Text;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

[Collection("GameStatics")]
public sealed class GameSetupTests : IDisposable
{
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
            Assert.Equal(2, built.Count);
            Assert.Single(built, t => t.Owner.Name == "Second" && t.Owner.Parent?.Name == "First");
        }

        engine.LoadScene("Level2");
        Assert.Equal(1, engine.Log.Count("Scene \"Level2\" does not exist; nothing was loaded."));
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
