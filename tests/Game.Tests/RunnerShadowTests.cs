/*
 * Follows a jump frame by frame to check the shadow's place and scale against the runner's. The
 * shadow is added to the character template before the run starts, then looked up under the runner
 * that StartRun returns, so the test watches the running character's shadow and not the
 * template's.
 */
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Input;

namespace AvenueRunner.Game.Tests;

/// <summary>The soft shadow under the runner: it stays on the road under the runner and shrinks as it jumps.</summary>
[Collection("GameStatics")]
public sealed class RunnerShadowTests
{
    [Fact]
    public void The_shadow_stays_on_the_road_under_the_runner_and_shrinks_as_it_rises()
    {
        // Captured from the callback so the test can prove that the callback ran; otherwise a
        // missing shadow would show up later as a null lookup.
        RunnerShadow? template = null;
        using var f = new RunFixture(character: c =>
        {
            var o = c.Engine.CreateTemplate("Shadow", c.Owner);
            template = o.AddComponent<RunnerShadow>();
        });
        Assert.NotNull(template);
        var runner = f.StartRun();
        var shadow = runner.Owner.GetComponentInChildren<RunnerShadow>()!;
        f.Frames(30);
        float highest = 0f, smallest = 1f;
        // Input is booked by frame number, so the jump key is booked for the next frame to run.
        f.Backend.Timeline.Tap(f.Engine.Clock.frameCount + 1, Key.W);
        for (int i = 0; i < 90; i++)
        {
            f.Frames(1);
            var r = runner.Transform.position;
            var s = shadow.Transform.position;
            Assert.True(MathF.Abs(s.X - r.X) < 1e-4f && MathF.Abs(s.Z - r.Z) < 1e-4f, $"the shadow at {s}, the runner at {r}");
            // Height is compared with groundHeight and not with the runner, so the shadow must
            // stay down while the runner is in the air.
            Assert.Equal(shadow.groundHeight, s.Y, 4);
            highest = MathF.Max(highest, r.Y);
            smallest = MathF.Min(smallest, shadow.Transform.localScale.X);
        }
        // Without a real rise the shrink check would mean nothing, so the jump must pass 1 m
        // first.
        Assert.True(highest > 1f, $"the runner rose only {highest} m");
        Assert.True(smallest < 0.8f && smallest >= shadow.smallestScale, $"the shadow shrank to {smallest}");
        Assert.True(runner.characterController.isGrounded);
        Assert.InRange(shadow.Transform.localScale.X, 0.95f, 1f);   // full size again on landing
    }
}
