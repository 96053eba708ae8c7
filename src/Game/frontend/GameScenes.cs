using AvenueRunner.Platform;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// The scene names the game loads by name, and what each means. The whole game is one scene; every
/// name here rebuilds it, and the splash then leads to the screen the name asks for once the track has
/// loaded again. The host registers the game scene under all of <see cref="Names"/>; any other name is
/// unknown to the engine, which logs an error and loads nothing.
/// </summary>
public static class GameScenes
{
    /// <summary>The game scene itself, as the project's list of scene names calls it.</summary>
    public const string Home = "Home";
    /// <summary>Loaded by the heads-up display's exit buttons: back to the title.</summary>
    public const string TitleScene = "TitleScene";
    /// <summary>Loaded by the any-key control: straight on to the shop.</summary>
    public const string Shop = "Shop";

    public static readonly IReadOnlyList<string> Names = [Home, TitleScene, Shop];

    /// <summary>Registers <paramref name="build"/> as the scene behind every name of <see cref="Names"/>.</summary>
    public static void Register(Engine engine, Action<Engine> build)
    {
        foreach (var name in Names) engine.RegisterScene(name, build);
    }

    /// <summary>The screen the splash leads to once loading is complete, after the scene was loaded as
    /// <paramref name="sceneName"/> (null before any load).</summary>
    public static SceneEnum ScreenAfterLoading(string? sceneName) =>
        sceneName == Shop ? SceneEnum.Shop : SceneEnum.Title;
}
