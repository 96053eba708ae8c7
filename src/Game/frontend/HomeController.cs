using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>The title screen's buttons; the content binds them.</summary>
public class HomeController : Component
{
    public void ShopButtonClick() => ScenesManager.instance!.Load(SceneEnum.Shop);

    public void PlayButtonClick() => ScenesManager.instance!.Load(SceneEnum.Game);
}
