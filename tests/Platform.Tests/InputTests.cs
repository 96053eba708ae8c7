/*
 * Checks that scripted keys and pointer moves reach the input state in the right frame and in the
 * right coordinates. A headless backend plays a timeline whose frames count from 1, and each
 * RunFrame takes in the events of the next one before the test reads engine.Input. The last test
 * adds a source of its own, which writes to the same state after the timeline's events.
 */
using System.Numerics;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;

using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class InputTests
{
    [Fact]
    public void Scripted_keys_go_down_stay_held_and_go_up_in_their_frames()
    {
        var backend = new HeadlessBackend();
        // A is held through frames 2 and 3 and goes up in 4. With holdFrames 0, Space goes down
        // and up within frame 6.
        backend.Timeline.KeyDown(2, Key.A).KeyUp(4, Key.A).Tap(6, Key.Space, holdFrames: 0);
        using var engine = new Engine(backend);
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            engine.RunFrame();
            var i = engine.Input;
            seen.Add($"{(i.GetKeyDown(Key.A) ? "D" : "")}{(i.GetKey(Key.A) ? "H" : "")}{(i.GetKeyUp(Key.A) ? "U" : "")}{(i.anyKeyDown ? "*" : "")}");
        }
        Assert.Equal(new[] { "", "DH*", "H", "U", "", "*" }, seen);
        // A press and release inside one frame still count as both.
        Assert.True(engine.Input.GetKeyDown(Key.Space));
        Assert.True(engine.Input.GetKeyUp(Key.Space));
        Assert.False(engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void The_pointer_reads_in_pixels_from_the_bottom_left_and_in_interface_space_from_the_top_left()
    {
        var backend = new HeadlessBackend(800, 600);
        // The y of 50 counts from the top, so it reads as 600 - 50 = 550 from the bottom. Two
        // steps cover 300 pixels, which puts x at 100 + 150 = 250 in frame 2.
        backend.Timeline.Drag(1, new Vector2(100, 50), new Vector2(400, 50), steps: 2);
        using var engine = new Engine(backend);

        engine.RunFrame();
        Assert.True(engine.Input.pointerDown);
        Assert.Equal(new Vector2(100, 550), engine.Input.pointerPosition);
        Assert.Equal(new Vector2(100, 50), engine.Input.pointerGuiPosition);
        engine.RunFrame();
        Assert.False(engine.Input.pointerDown);
        Assert.True(engine.Input.pointerHeld);
        Assert.Equal(250, engine.Input.pointerPosition.X);
        // The release falls in frame 4, the last of these two, with the pointer already at the end
        // of the drag.
        engine.RunFrames(2);
        Assert.True(engine.Input.pointerUp);
        Assert.False(engine.Input.pointerHeld);
        Assert.Equal(new Vector2(400, 550), engine.Input.pointerPosition);
    }

    /// <summary>Holds the pointer from frame 2 and drags it right, as a bot would.</summary>
    private sealed class DragSource : IInputSource
    {
        public readonly List<string> Seen = new();

        public void Feed(Engine engine, InputState input)
        {
            // What the devices left in the state before this source ran.
            Seen.Add($"{engine.Clock.frameCount + 1}:{(input.GetKeyDown(Key.W) ? "W" : "-")}");
            // While sources feed, frameCount still holds the number of finished frames, so the
            // running frame is one more.
            long frame = engine.Clock.frameCount + 1;
            if (frame == 2) input.PointerPressGui(new Vector2(100, 100));
            else if (frame == 3) input.PointerMoveGui(new Vector2(160, 100));
            else if (frame == 4) input.PointerReleaseGui(new Vector2(160, 100));
        }
    }

    [Fact]
    public void An_added_source_feeds_after_the_devices_and_its_events_read_like_theirs()
    {
        var backend = new HeadlessBackend(800, 600);
        backend.Timeline.Tap(3, Key.W);
        using var engine = new Engine(backend);
        var source = new DragSource();
        engine.Input.AddSource(source);

        var seen = new List<string>();
        for (int f = 1; f <= 5; f++)
        {
            engine.RunFrame();
            var i = engine.Input;
            seen.Add($"{(i.pointerDown ? "D" : "")}{(i.pointerHeld ? "H" : "")}{(i.pointerUp ? "U" : "")}{i.pointerGuiPosition.X}");
        }
        // The pointer keeps its last position after the release, hence the plain "160" in frame 5.
        Assert.Equal(new[] { "0", "DH100", "H160", "U160", "160" }, seen);
        // The scripted key of frame 3 was already in the state when the source ran.
        Assert.Equal("3:W", source.Seen[2]);

        // Five frames left five entries in Seen; the sixth frame must add none.
        Assert.True(engine.Input.RemoveSource(source));
        engine.RunFrame();
        Assert.Equal(5, source.Seen.Count);
    }
}
