using AvenueRunner.Platform.Content;

namespace AvenueRunner.Content;

/// <summary>
/// What the game's components rely on in the finished content, beyond what a field can say of itself
/// (its type and its declared bounds): references that must be there, counts that must agree between
/// fields and files, indices that must be in range. Each rule runs once every file is placed and before
/// any hook, so content the game cannot play stops loading with its file and line instead of hanging on
/// the splash, running without a runner, or quietly laying the street wrong.
/// </summary>
public static class SceneRules
{
    public static void Register(ContentRecipes recipes) => recipes.AddCheck(Check);

    public static void Check(ContentLoader loader)
    {
        var at = new RuleSite(loader);
        TrackRules.Check(at);
        RunnerRules.Check(at);
        ScreenRules.Check(at);
        RecordsRules.Check(at);
        SettingsRules.Check(at);
    }
}
