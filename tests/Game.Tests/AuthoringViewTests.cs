using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Content;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Game.Tests;

/// <summary>The real content opened as --authoring opens it: the previews show and nothing plays.</summary>
[Collection("GameStatics")]
public class AuthoringViewTests
{
    [Fact]
    public void The_real_game_screen_shows_its_previews_and_markers_and_nothing_plays()
    {
        using var g = new RealGame(playMode: false);
        AuthoringView.ShowGameScreen(g.Engine);
        var hud = g.Engine.FindComponent<GUIManager>()!;
        var pauseAt = hud.menuButtonSet[0].guiTexture!;
        g.Frames(5);
        var r = pauseAt.DrawnRect();
        var centre = new System.Numerics.Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        g.Backend.Timeline.PointerDown(g.Engine.Clock.frameCount + 1, centre).PointerUp(g.Engine.Clock.frameCount + 2, centre);
        g.Frames(55);
        Assert.True(g.Problems() == "", g.Problems());

        // Nothing plays: no track is built, no character or run started, no advertisement, no music,
        // and a click on the display's pause button paused nothing.
        var track = g.Engine.FindComponent<PatternSystem>()!;
        Assert.False(track.loadingComplete);
        Assert.Equal(0f, track.loadingPercent);
        Assert.Null(g.Engine.FindWithTag("Player"));
        Assert.Null(Controller.instace);
        Assert.Null(PlayGuiManager.instace);
        var run = g.Engine.FindComponent<GameAttribute>()!;
        Assert.False(run.isPlaying || run.pause);
        Assert.False(g.Engine.Ads.SuspendsGame);
        Assert.Empty(g.Engine.Ads.Overlay.Items);
        Assert.Empty(g.Engine.Audio.PlayedClips);

        // The loading bar's preview: full, and its label reads 100%.
        var commands = g.Engine.Interface.DrawList.AsSpan().ToArray();
        Assert.Contains(commands, c => c.Kind == DrawCommandKind.Text && c.Text == "100%");

        // The heads-up display's preview: every power-up with a one-second countdown, every button and picture laid out.
        Assert.Same(hud, GUIManager.instance);
        Assert.NotEmpty(hud.itemStateSet);
        foreach (var e in hud.itemStateSet)
        {
            Assert.True(e.guiTexture!.Enabled && e.guiText!.Enabled, e.name);
            Assert.Equal("1s", e.guiText.text);
            Assert.True(e.guiTexture.pixelInset.width > 0f, e.name);
        }
        foreach (var b in hud.menuButtonSet) Assert.True(b.guiTexture!.Enabled, b.name);
        foreach (var s in hud.scoreSet) Assert.True(s.guiTexture!.Enabled, s.name);

        // The start-line markers, drawn only here.
        var markers = g.Engine.FindComponents<PointSelection>();
        Assert.Equal(3, markers.Count);
        Assert.Equal(3, g.Engine.Objects.Count(o => o.Name == "point marker" && o.activeInHierarchy));
    }
}
