using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;

namespace AvenueRunner;

/// <summary>Builds the game into a fresh engine: reads the content, registers the game's scene and loads it.</summary>
public static class GameSetup
{
    /// <summary>The name the game scene is first loaded under.</summary>
    public const string MainScene = GameScenes.Home;

    /// <summary>Called once, before the first frame. Throws <see cref="Platform.Content.ContentException"/> when content is bad.</summary>
    public static void Build(Engine engine, HostOptions options)
    {
        engine.Ads.Disabled = options.NoAds;
        var files = ContentFiles.Read(ContentFiles.Locate());
        Register(engine, files);
        engine.LoadSceneNow(MainScene);
        var memory = engine.CreateObject("Memory");
        memory.AddComponent<CompactAfterLoading>();
        engine.KeepAcrossLoads(memory);
        if (!engine.Clock.isPlaying) AuthoringView.ShowGameScreen(engine);
    }

    /// <summary>
    /// Registers the game scene under every name the game loads. The files are read once: each load
    /// (the first, and every "TitleScene" or "Shop" reload) rebuilds the scene from the same bytes, so a
    /// file edited or removed while the game runs cannot change the game halfway.
    /// </summary>
    public static void Register(Engine engine, IReadOnlyList<(string Name, byte[] Bytes)> files)
    {
        var kept = files.ToArray();
        GameScenes.Register(engine, e => BuildScene(e, kept));
    }

    /// <summary>Builds every object of the content into <paramref name="engine"/>; the files are already read.</summary>
    public static ContentLoader BuildScene(Engine engine, IReadOnlyList<(string Name, byte[] Bytes)> files)
    {
        var loader = new ContentLoader(engine, typeof(Game.Run.GameAttribute).Assembly, typeof(GameSetup).Assembly);
        ContentKinds.Register(loader);
        foreach (var (name, bytes) in files) loader.Load(name, bytes);
        loader.Complete();
        return loader;
    }
}
