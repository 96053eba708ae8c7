using AvenueRunner.Platform;

namespace AvenueRunner;

/// <summary>Builds the game into a fresh engine: registers its scenes and loads the first one.</summary>
public static class GameSetup
{
    public const string MainScene = "Game";

    /// <summary>Called once, before the first frame. Throws <see cref="ContentException"/> when content is bad.</summary>
    public static void Build(Engine engine, HostOptions options)
    {
        _ = options;
        // The game's scene is built from content once it exists; until then the scene is empty.
        engine.RegisterScene(MainScene, static _ => { });
        engine.LoadSceneNow(MainScene);
    }
}
