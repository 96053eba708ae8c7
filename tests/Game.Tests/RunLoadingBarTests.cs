/*
 * Steers the driver's loading bar by setting its progress values, then reads the interface's draw
 * commands after a frame. The fixture is created unloaded so that the bar is still on screen. The
 * shown percentage follows the track's over several frames, so a test that needs an exact value
 * sets both. Expected rectangles come from the driver's own layout helper, not from fixed pixels.
 */
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests;

/// <summary>The driver's loading bar, drawn while the track loads.</summary>
[Collection("GameStatics")]
public sealed class RunLoadingBarTests
{
    /// <summary>
    /// Copies the commands, so frames run later cannot change a list already taken.
    /// </summary>
    private static List<DrawCommand> Commands(RunFixture f) => f.Engine.Interface.DrawList.ToList();

    [Fact]
    public void The_fill_is_uncovered_by_a_clipping_group_and_the_label_rounds()
    {
        using var f = new RunFixture(loaded: false);
        var fill = new Texture("fill", 4, 4);
        var frame = new Texture("frame", 4, 4);
        f.Driver.textureProgressBar_Color = fill;
        f.Driver.textureProgressBar_Frame = frame;
        f.Driver.useShowPercent = true;
        f.Track.loadingPercent = 0f;
        f.Frames(2);
        // Shown and target percentages are made equal, so the easing has nothing left to move and
        // the frame draws exactly 37.4.
        f.Driver.percentCount = 37.4f;
        f.Track.loadingPercent = 37.4f;
        f.Frames(1);
        var cmds = Commands(f);
        var cal = f.Driver.calOnGUI;
        var bar = f.Driver.rect_progressbar;
        var full = cal.SetGUI_Left(bar.x, bar.y, bar.width, bar.height);
        // Only the clip is narrowed, to 37.4% of the bar's width; the label rounds the same value
        // to 37%.
        var group = cal.SetGUI_Left(bar.x, bar.y, bar.width * 37.4f / 100f, bar.height);
        var clip = cmds.First(c => c.Kind == DrawCommandKind.ClipPush);
        Assert.Equal(group, clip.Rect);
        var drawnFill = cmds.First(c => c.Kind == DrawCommandKind.Texture && c.Texture == fill);
        // The fill keeps the full bar's size, placed at the group's corner.
        Assert.Equal(new Rect(group.x, group.y, full.width, cal.SetGUI(bar.x, bar.y, bar.width, bar.height).height), drawnFill.Rect);
        Assert.Equal(full, cmds.First(c => c.Kind == DrawCommandKind.Texture && c.Texture == frame).Rect);
        Assert.Contains(cmds, c => c.Kind == DrawCommandKind.Text && c.Text == "37%");
    }

    [Fact]
    public void The_percentage_eases_towards_the_track_and_the_bar_goes_once_loaded()
    {
        using var f = new RunFixture(loaded: false);
        f.Track.loadingPercent = 100f;
        f.Frames(1);
        // Put back to zero after the first frame, so the next one measures a single easing step.
        f.Driver.percentCount = 0f;
        f.Frames(1);
        // One frame covers 5/60 of the 100 still to go, about 8.333.
        Assert.Equal(100f * (5f / 60f), f.Driver.percentCount, 3);
        Assert.Contains(Commands(f), c => c.Kind == DrawCommandKind.FilledRect || c.Kind == DrawCommandKind.Texture); // plain box fill
        f.Track.loadingComplete = true;
        f.Frames(1);
        // The clipping group uncovers the fill, so its absence shows that the bar is no longer
        // drawn.
        Assert.DoesNotContain(Commands(f), c => c.Kind == DrawCommandKind.ClipPush);
    }

    [Fact]
    public void The_authoring_preview_draws_the_full_bar_reading_100()
    {
        using var f = new RunFixture(loaded: false);
        // The preview is drawn with the clock not playing, and needs its own flag as well.
        f.Engine.Clock.isPlaying = false;
        f.Driver.previewProgressBar = true;
        f.Driver.useShowPercent = true;
        f.Frames(1);
        var cmds = Commands(f);
        var bar = f.Driver.rect_progressbar;
        // At 100% the clip is as wide as the whole bar, whatever the track has loaded.
        Assert.Equal(f.Driver.calOnGUI.SetGUI_Left(bar.x, bar.y, bar.width, bar.height), cmds.First(c => c.Kind == DrawCommandKind.ClipPush).Rect);
        Assert.Contains(cmds, c => c.Kind == DrawCommandKind.Text && c.Text == "100%");
    }
}
