/*
 * Runs an engine on chosen raw frame lengths and checks its clock: the clamp of a frame, the
 * smoothed frame time, and the count and log of clamped frames.
 */
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class ClockTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f / 3f, 1f / 3f)]
    [InlineData(2.5f, 1f / 3f)] // a stall never simulates a long frame
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_time_is_clamped_to_a_third_of_a_second(float raw, float expected)
    {
        using var engine = World.New(raw);
        engine.RunFrames(3);
        Assert.Equal(expected, engine.Clock.deltaTime, 6);
        // Game time adds up the clamped lengths: a raw 2.5 s gives 3 * 1/3 = 1 s. Frames of
        // negative or NaN length add 0 but are still counted.
        Assert.Equal(3 * expected, engine.Clock.time, 5);
        Assert.Equal(3, engine.Clock.frameCount);
    }

    [Fact]
    public void Smoothed_frame_time_follows_a_change_over_several_frames()
    {
        using var engine = World.New(0.01f);
        engine.RunFrames(5);
        Assert.Equal(0.01f, engine.Clock.smoothDeltaTime, 6);

        ((Headless.HeadlessBackend)engine.Backend).FrameSeconds = 0.03f;
        engine.RunFrame();
        float first = engine.Clock.smoothDeltaTime;
        // Strictly between the old 0.01 and the new 0.03: one frame moves the value part of the
        // way.
        Assert.InRange(first, 0.0101f, 0.0299f);
        engine.RunFrames(40);
        Assert.Equal(0.03f, engine.Clock.smoothDeltaTime, 4);
    }

    [Fact]
    public void Each_clamped_frame_is_logged_once_with_its_real_length_and_counted()
    {
        using var engine = World.New();
        var backend = (Headless.HeadlessBackend)engine.Backend;
        // A third of a second exactly is the longest frame played as it is.
        foreach (float raw in new[] { 1f / 60f, 2.5f, 1f / 3f, 0.5f, 1f / 60f })
        {
            backend.FrameSeconds = raw;
            engine.RunFrame();
        }

        // Only 2.5 and 0.5 exceed a third of a second. They are the second and fourth lengths and
        // frames count from 1, hence frames 2 and 4 in the log.
        Assert.Equal(2, engine.Clock.clampedFrameCount);
        var lines = engine.Log.Lines.Where(l => l.Text.StartsWith("Long frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { 2L, 4L }, lines.Select(l => l.Frame));
        Assert.Equal("Long frame: 2.500 s of real time, played as 0.333 s", lines[0].Text);
        Assert.Contains("0.500 s", lines[1].Text);
    }
}
