namespace AvenueRunner.Game.Frontend;

/// <summary>The screens of the one game scene.</summary>
public enum SceneEnum
{
    None = 0,
    Splash = 1,
    Title = 2,
    Shop = 3,
    Game = 4,
}
