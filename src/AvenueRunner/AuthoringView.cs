using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform;

namespace AvenueRunner;

/// <summary>
/// What <c>--authoring</c> shows. Nothing switches screens in the authoring view, so each screen would stand
/// as authored (the game screen switched off until play opens it). The game screen is the one whose
/// components have authoring previews — the loading bar, the heads-up display — so it is put up, the way
/// the screen switcher would, but without its fade (which would stay black, since nothing plays).
/// </summary>
public static class AuthoringView
{
    public static void ShowGameScreen(Engine engine)
    {
        var switcher = engine.FindComponent<ScenesManager>();
        if (switcher == null) return;
        foreach (var screen in switcher.scenes)
        {
            bool show = screen.scene == SceneEnum.Game;
            foreach (var o in screen.objs) o?.SetActive(show);
            foreach (var g in screen.canvas)
            {
                if (g == null) continue;
                g.alpha = show ? 1f : 0f;
                g.interactable = show;
                g.blocksRaycasts = show;
            }
        }
    }
}
