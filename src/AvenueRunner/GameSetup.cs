using AvenueRunner.Content;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;

namespace AvenueRunner;

/// <summary>Builds the game into a fresh engine: reads the content, registers the game's scene and loads it.</summary>
public static class GameSetup
{
    public const string MainScene = "Game";

    /// <summary>Called once, before the first frame. Throws <see cref="ContentException"/> when content is bad.</summary>
    public static void Build(Engine engine, HostOptions options)
    {
        _ = options;
        var files = ContentFiles.Read(ContentFiles.Locate());
        Action<Engine> build = e => BuildScene(e, files);
        engine.RegisterScene(MainScene, build);
        engine.LoadSceneNow(MainScene);
    }

    /// <summary>Builds every object of the content into <paramref name="engine"/>; the files are already read.</summary>
    public static ContentLoader BuildScene(Engine engine, IReadOnlyList<(string Name, byte[] Bytes)> files)
    {
        var loader = new ContentLoader(engine, typeof(Game.Run.GameAttribute).Assembly);
        ContentKinds.Register(loader);
        foreach (var (name, bytes) in files) loader.Load(name, bytes);
        loader.Complete();
        return loader;
    }
}
