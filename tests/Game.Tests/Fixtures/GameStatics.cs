using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>The game's statics, all in one list, forgotten between tests so one world's managers never leak into the next.</summary>
public static class GameStatics
{
    public static void Forget()
    {
        GameAttribute.gameAttribute = null;
        GameController.instace = null;
        Controller.instace = null;
        CameraFollow.instace = null;
        GUIManager.instance = null;
        SoundManager.instance = null;
        PatternSystem.instance = null;
        PlayGuiManager.instace = null;
        ScenesManager.instance = null;
        Building.instance = null;
        Item.instance = null;
        // The real content carries an ad manager; one left by a game run elsewhere (the host tests) belongs
        // to a disposed world, and the play screen would ask it for an interstitial.
        AdmobManger.inst = null;
        AdmobManger.isBannerShow = false;
    }
}
