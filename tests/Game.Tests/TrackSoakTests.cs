using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class TrackSoakTests
{
    [Fact]
    public void Ten_minutes_of_running_keep_every_pooled_object_accounted_for_at_every_frame()
    {
        const int frames = 10 * 60 * 60;
        const float speed = 20f;
        using var fx = new TrackFixture(3, 4);
        var ps = fx.Track;
        var invariant = new TrackInvariant(ps);
        fx.RunUntilLoaded();

        int recycles = 0, resets = 0, lastReset = 0;
        float lastFront = ps.posFloorLast.Z;
        for (int frame = 1; frame <= frames; frame++)
        {
            fx.MoveRunnerTo(fx.RunnerZ + speed * TrackFixture.FrameSeconds);
            // Now and then the run restarts, at moments that fall anywhere in the recycle cycle.
            if (frame % 7919 == 0)
            {
                ps.Reseted();
                fx.MoveRunnerTo(0f);
                resets++;
                lastReset = frame;
                lastFront = 160f;
            }
            fx.RunFrame();
            var violation = invariant.Violation();
            if (violation != null) Assert.Fail($"frame {frame}: {violation}");
            if (ps.posFloorLast.Z > lastFront)
            {
                recycles++;
                lastFront = ps.posFloorLast.Z;
            }
            // The track never falls behind: the floor furthest ahead is always in front of the runner.
            if (frame - lastReset > 10 && frame % 60 == 0)
                Assert.True(ps.posFloorLast.Z - 32f > fx.RunnerZ, $"frame {frame}: the last floor is at {ps.posFloorLast.Z - 32f}, the runner at {fx.RunnerZ}");
        }
        Assert.Equal(4, resets);
        Assert.InRange(recycles, 300, 400); // 12,000 units at one floor per 32
        Assert.Equal(frames, invariant.Checks);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }
}
