/*
 * Checks the frame cap, the full-screen request and the hiding of screen elements. The cap is read
 * straight from a Screen, while the other two need a running engine, since requests and pointer
 * events take effect as frames run.
 */
using System.Numerics;
using AvenueRunner.Platform.Interface;
using static AvenueRunner.Platform.Tests.InterfaceTestKit;

namespace AvenueRunner.Platform.Tests;

/// <summary>What the player's settings ask of the engine's screen and interface: a frame cap over the game's own
/// request, full screen on request, and the screen-space elements hidden under a panel.</summary>
public class ScreenSettingsTests
{
    /// <summary>
    /// A cap replaces the request rather than limiting it: 144 wins over 60. Only null means no
    /// cap, so 0 is passed on as a value. The game's request is kept underneath and returns once
    /// the cap is null.
    /// </summary>
    [Theory]
    [InlineData(60, null, 60)]
    [InlineData(Screen.FollowMonitor, null, Screen.FollowMonitor)]
    [InlineData(60, 144, 144)]
    [InlineData(60, 0, 0)]
    [InlineData(0, Screen.FollowMonitor, Screen.FollowMonitor)]
    public void The_players_cap_stands_in_for_the_games_request_until_it_is_taken_back(int target, int? cap, int paced)
    {
        var screen = new Screen { targetFrameRate = target, frameRateCap = cap };
        Assert.Equal(paced, screen.frameRate);
        screen.frameRateCap = null;
        Assert.Equal(target, screen.frameRate);
    }

    [Fact]
    public void A_full_screen_request_is_made_by_the_next_frame_and_then_no_longer_pending()
    {
        using var e = NewEngine();
        e.RunFrame();
        e.Screen.RequestFullScreen(true);
        Assert.True(e.Screen.fullScreenPending);
        // Asking changes nothing by itself; the mode switches during the next frame.
        Assert.False(e.Screen.fullScreen);
        e.RunFrame();
        Assert.True(e.Screen.fullScreen);
        Assert.False(e.Screen.fullScreenPending);
        e.Screen.RequestFullScreen(false);
        e.RunFrame();
        Assert.False(e.Screen.fullScreen);
    }

    [Fact]
    public void Hidden_screen_elements_draw_nothing_take_no_click_and_a_press_under_way_is_let_go()
    {
        using var e = NewEngine();
        var o = e.CreateObject("pause picture");
        o.Transform.position = new Vector3(0f, 1f, 0f);
        var picture = o.AddComponent<ScreenTexture>();
        (picture.texture, picture.pixelInset) = (Tex("pause"), R(0, 0, 100, 100));
        var seen = o.AddComponent<PointerRecorder>().Seen;
        // Lies inside the picture's 100 by 100 rectangle, so the pointer events would reach it if
        // it were shown.
        var at = V(50, 50);
        e.RunFrame();
        Assert.Single(e.Commands(DrawCommandKind.Texture, DrawLayer.ScreenElements));

        // Pointer events are booked for absolute frame numbers, so they must be set before that
        // frame runs.
        e.Timeline().PointerDown(e.Clock.frameCount + 1, at);
        e.RunFrame();
        e.Interface.screenElementsHidden = true;
        // Releases the press under way in the first hidden frame, then makes a full click in the
        // next two.
        e.Timeline().PointerUp(e.Clock.frameCount + 1, at).PointerDown(e.Clock.frameCount + 2, at).PointerUp(e.Clock.frameCount + 3, at);
        e.Frames(3);
        Assert.Empty(e.Commands(layer: DrawLayer.ScreenElements));
        // The element hears neither the release nor the later click, as the recorder holds only
        // the press from before the hiding.
        Assert.Equal(new[] { "press" }, seen);

        e.Interface.screenElementsHidden = false;
        e.RunFrame();
        Assert.Single(e.Commands(DrawCommandKind.Texture, DrawLayer.ScreenElements));
        // Showing the elements again must not deliver late what happened while they were hidden.
        Assert.Equal(new[] { "press" }, seen);
    }
}
