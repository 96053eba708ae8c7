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
        engine.RunFrames(2);
        Assert.True(engine.Input.pointerUp);
        Assert.False(engine.Input.pointerHeld);
        Assert.Equal(new Vector2(400, 550), engine.Input.pointerPosition);
    }
}
