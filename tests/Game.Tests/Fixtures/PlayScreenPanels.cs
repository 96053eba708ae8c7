/*
 * Builds a play screen in code by hanging named panels under one root object and assigning them to
 * the public fields of PlayGuiManager. Build creates the root with its hooks deferred, fills in
 * the groups before the texts, buttons and slider that sit inside them, and calls FinishBuilding
 * at the end.
 */
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>The play screen with every panel, text, button and slider it drives, as content would author it.</summary>
public static class PlayScreenPanels
{
    public static PlayGuiManager Build(Engine engine, SceneObject? parent = null)
    {
        // Hooks are held back until FinishBuilding, so PlayGuiManager does not start while its
        // fields are still unset.
        var root = engine.CreateObject("PlayGuiManager", parent, deferHooks: true);
        var play = root.AddComponent<PlayGuiManager>();
        // Groups go directly under the root, while Text takes its parent, so a label can sit
        // inside the panel it belongs to.
        CanvasGroup Group(string name) => engine.CreateObject(name, root).AddComponent<CanvasGroup>();
        UiText Text(string name, SceneObject under) => engine.CreateObject(name, under).AddComponent<UiText>();

        play.blackScreen = Group("black screen");
        play.playGroup = Group("play");
        play.pauseGroup = Group("pause");
        play.resultGroup = Group("result");
        play.savemeGroup = Group("save me");
        play.goldText = Text("gold", play.playGroup.Owner);
        play.scoreText = Text("score", play.playGroup.Owner);
        // The pay button and its price share this parent, which keeps the coin offer apart from
        // the video button beside it.
        var coinOffer = engine.CreateObject("coin offer", play.savemeGroup.Owner);
        play.saveMeUsingGold = engine.CreateObject("pay", coinOffer).AddComponent<UiButton>();
        play.goldTextOfSaveMe = Text("price", coinOffer);
        play.saveMeUsingWatchVideo = engine.CreateObject("watch video", play.savemeGroup.Owner).AddComponent<UiButton>();
        play.savemeSlider = engine.CreateObject("countdown", play.savemeGroup.Owner).AddComponent<UiSlider>();
        play.resultScoreLabel = Text("result score", play.resultGroup.Owner);
        play.resultCoinLabel = Text("result coins", play.resultGroup.Owner);
        play.resultHighScore = engine.CreateObject("new best", play.resultGroup.Owner);
        play.resultBest = engine.CreateObject("best", play.resultGroup.Owner);
        play.resultBestLabel = Text("best score", play.resultBest);
        play.resultRankLabel = Text("result rank", play.resultGroup.Owner);
        play.resumeCountGroup = Group("resume count");
        play.resumeCountText = Text("resume count number", play.resumeCountGroup.Owner);
        engine.FinishBuilding(root);
        return play;
    }
}
