using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>The title screen's buttons; the content binds them.</summary>
public class HomeController : Component
{
    public void ShopButtonClick() => ScenesManager.instance!.Load(SceneEnum.Shop);

    public void PlayButtonClick() => ScenesManager.instance!.Load(SceneEnum.Game);

    /// <summary>Ends the program the way closing its window does: the host stops before the next frame, saves and
    /// shuts down.</summary>
    public void QuitButtonClick()
    {
        Engine.Log.Info("Quit from the title.");
        Engine.Backend.RequestQuit();
    }
}
