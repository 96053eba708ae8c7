/*
 * Checks what the engine does when a component hook, a tween callback or a routine throws. By
 * default the exception is counted and logged with its source and object, and frames go on; with
 * StrictExceptions the frame ends in an EngineFaultException. Tests spawn components, plant a
 * throwing callback, run frames and then compare ExceptionCount and the message. Nested calls get
 * special care: a fault that passes through several guarded callbacks must be counted once and
 * named after the innermost.
 */
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class FaultTests
{
    private static Engine Strict() => new(new HeadlessBackend(), new EngineOptions { StrictExceptions = true });

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_component_and_object_and_the_frame_goes_on()
    {
        using var engine = World.New();
        // Bad is spawned ahead of Good, and Good's update is still expected in both frames, so a
        // throwing component does not hold up the others. Bad itself is called again in frame 2,
        // hence a count of 2.
        engine.Spawn<Probe>("Bad", static p => p.onUpdate = static _ => throw new InvalidOperationException("broken"));
        engine.Spawn<Probe>("Good");

        engine.RunFrames(2);
        Assert.Equal(2, engine.ExceptionCount);
        Assert.Equal("InvalidOperationException in update of Probe on 'Bad': broken", engine.FirstExceptionMessage);
        Assert.Contains(engine.Log.Lines, static l => l.Level == LogLevel.Error && l.Text.StartsWith("InvalidOperationException in update of Probe on 'Bad'"));
        Assert.Equal(new[] { "1:Good:update", "2:Good:update" }, Trace.Of(engine).FindAll(static s => s.EndsWith("Good:update")));
    }

    [Fact]
    public void In_strict_mode_the_first_exception_ends_the_frame_as_an_engine_fault()
    {
        using var engine = Strict();
        engine.Spawn<Probe>("Bad", static p => p.onUpdate = static _ => throw new InvalidOperationException("broken"));

        var fault = Assert.Throws<EngineFaultException>(engine.RunFrame);
        // The exception that was thrown is kept as the inner one, so its type and stack are not
        // lost.
        Assert.IsType<InvalidOperationException>(fault.InnerException);
        Assert.Equal(1, engine.ExceptionCount);
    }

    [Fact]
    public void In_strict_mode_a_fault_in_a_hook_run_from_another_hook_is_reported_once_under_its_own_name()
    {
        using var engine = Strict();
        var inner = engine.Spawn<Probe>("Inner");
        engine.RunFrame();
        inner.onUpdate = null;
        var outer = engine.Spawn<Probe>("Outer");
        engine.RunFrame();
        // Outer's update deactivates Inner, whose disable hook throws.
        outer.onUpdate = _ => inner.Owner.SetActive(false);
        // The throwing hook sits on Inner2, a child of Inner: switching Inner off reaches it
        // through the hierarchy, while Outer's update is still running.
        engine.Spawn<Thrower>("Inner2", parent: inner.Owner);

        var fault = Assert.Throws<EngineFaultException>(engine.RunFrame);
        // The exception leaves the disable hook and then Outer's update, yet is counted once and
        // keeps the name of the hook that threw.
        Assert.Equal(1, engine.ExceptionCount);
        Assert.StartsWith("InvalidOperationException in disable hook of Thrower on 'Inner2'", fault.Message);
    }

    public sealed class Thrower : Scene.Component
    {
        protected internal override void OnDisable() => throw new InvalidOperationException("disable failed");
    }

    [Fact]
    public void A_fault_in_a_routine_started_from_a_tween_stops_strict_mode_once_under_the_routine_s_name()
    {
        using var engine = Strict();
        var probe = engine.Spawn<Probe>("Runner");
        engine.RunFrame();
        // Calling Broken() only creates the iterator; its body throws when the routine is stepped.
        // The message must therefore name the routine on Runner, not the tween that started it.
        engine.Tweens.Value(0f, 1f, 0.5f, _ => probe.StartRoutine(Broken())).SetOwner(probe.Owner);

        var fault = Assert.Throws<EngineFaultException>(() => engine.RunFrames(3));
        Assert.Equal(1, engine.ExceptionCount);
        Assert.StartsWith("InvalidOperationException in routine of Probe on 'Runner'", fault.Message);
    }

    [Fact]
    public void A_failing_tween_is_logged_with_the_object_it_belongs_to_and_play_goes_on()
    {
        using var engine = World.New();
        var probe = engine.Spawn<Probe>("Fader");
        engine.Tweens.Value(0f, 1f, 0.5f, static _ => throw new InvalidOperationException("no image")).SetOwner(probe.Owner);

        engine.RunFrames(3);
        // One exception over three frames means the failing callback ran once, while the probe's
        // own update ran in all three.
        Assert.Equal(1, engine.ExceptionCount);
        Assert.Equal("InvalidOperationException in tween on 'Fader': no image", engine.FirstExceptionMessage);
        Assert.Equal(3, Trace.Of(engine).FindAll(static s => s.EndsWith("Fader:update")).Count);
    }

    /// <summary>
    /// As an iterator it throws at its first MoveNext, not at the call, so the fault arises inside
    /// the routine's step.
    /// </summary>
    private static System.Collections.IEnumerator Broken()
    {
        throw new InvalidOperationException("broken step");
#pragma warning disable CS0162 // the iterator needs a yield to be one
        yield break;
#pragma warning restore CS0162
    }
}
