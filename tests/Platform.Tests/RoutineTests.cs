/*
 * Checks when routines step, wait, nest, stop and fail by running a small engine frame by frame.
 * Each test spawns a Probe and runs one frame first, so a routine started next takes its first
 * step in frame 1 and the expected numbers count from there. Results are read from handles, frame
 * counts and the trace, whose entries have the form frame:object:mark, as in 2:P:i1. Steps(name,
 * n) leaves one numbered mark per frame, starting at 0, and ends in the frame after its last mark.
 */
using System.Collections;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class RoutineTests
{
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();

        var h = p.StartRoutine(p.Steps("r", 3));
        // No frame runs between the start and this check, so the mark can only come from the start
        // call itself.
        Assert.Equal("1:P:r0", Trace.Of(engine)[^1]);
        Assert.True(h.IsRunning);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_and_its_caller_goes_on_in_the_same_step()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        // Drops the marks of the warm-up frame, because the whole remaining list is compared
        // below.
        Trace.Clear(engine);

        p.StartRoutine(Outer(p));
        engine.RunFrames(3);
        // The inner routine has two marks and ends in frame 3; the outer one goes on in that same
        // frame rather than one later. The filter removes the Probe's own per-frame entries.
        Assert.Equal(new[] { "1:P:o-before", "1:P:i0", "2:P:i1", "3:P:i-end", "3:P:o-after" },
            Trace.Of(engine).FindAll(static s => !s.EndsWith("update") && !s.EndsWith("interface")));

        static IEnumerator Outer(Probe p)
        {
            Trace.Add(p.Engine, p.Who, "o-before");
            yield return p.Steps("i", 2);
            Trace.Add(p.Engine, p.Who, "o-after");
        }
    }

    [Fact]
    public void Waiting_for_a_started_routine_resumes_once_it_ended()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        var worker = p.StartRoutine(p.Steps("w", 4)); // ends in frame 1 + 4
        long resumedIn = -1;
        // Started after the worker and while it still runs, so the wait has to span frames 2 to 5.
        p.StartRoutine(Waiter());
        engine.RunFrames(8);

        Assert.Equal(5, resumedIn);

        IEnumerator Waiter()
        {
            yield return worker;
            resumedIn = engine.Clock.frameCount;
        }
    }

    /// <summary>
    /// The wait ends in the first frame whose summed time reaches the request: 0.25 s at 0.1 s a
    /// frame gives 0.1, 0.2, 0.3, so 3 frames. Zero seconds still costs one frame.
    /// </summary>
    public static TheoryData<float, float, int> SecondWaits => new()
    {
        // seconds, frame seconds, frames until the routine goes on
        { 0.5f, 1f / 60f, 30 },
        { 1f, 1f / 60f, 60 },
        { 0.1f, 1f / 30f, 3 },
        { 0.25f, 0.1f, 3 },
        { 0f, 1f / 60f, 1 },
        // A stall counts as at most 1/3 s.
        { 1f, 5f, 3 },
    };

    [Theory]
    [MemberData(nameof(SecondWaits))]
    public void WaitSeconds_lasts_the_scaled_frame_time_it_asks_for(float seconds, float frameSeconds, int expectedFrames)
    {
        using var engine = World.New(frameSeconds);
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        var wait = new WaitSeconds(seconds);
        var marks = new List<long>();
        p.StartRoutine(Twice());
        // Both waits plus two spare frames, so a wait that runs slightly long shows up as a wrong
        // frame number and not as a missing mark.
        engine.RunFrames(2 * expectedFrames + 2);

        // The same cached instance waits its full length each time it is yielded.
        Assert.Equal(new long[] { 1, 1 + expectedFrames, 1 + 2 * expectedFrames }, marks);

        IEnumerator Twice()
        {
            marks.Add(engine.Clock.frameCount);
            yield return wait;
            marks.Add(engine.Clock.frameCount);
            yield return wait;
            marks.Add(engine.Clock.frameCount);
        }
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_component_and_no_other()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        var q = engine.Spawn<Probe>("Q");
        engine.RunFrame();
        var a = p.StartRoutine(p.Steps("a", 10));
        var b = p.StartRoutine(p.Steps("b", 10));
        var other = q.StartRoutine(q.Steps("c", 10));
        engine.RunFrame();

        // Both routines of P have steps left here, so only the stop can account for their handles
        // no longer running.
        p.StopAllRoutines();
        Trace.Clear(engine);
        engine.RunFrame();

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(other.IsRunning);
        // c0 came in the start call and c1 in frame 2, so Q's routine carries on with c2 in frame
        // 3.
        Assert.Equal(new[] { "3:Q:c2" }, Trace.Of(engine).FindAll(static s => !s.EndsWith("update") && !s.EndsWith("interface")));
    }

    [Fact]
    public void A_routine_can_stop_itself_and_start_others_which_step_once_in_that_frame()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        // Assigned before the start because the iterator captures it, and the real handle arrives
        // only when StartRoutine returns.
        RoutineHandle self = default;
        self = p.StartRoutine(Starter());
        engine.RunFrames(3);

        Assert.False(self.IsRunning);
        Assert.Equal(new[] { "2:P:s0", "3:P:s1", "4:P:s2" },
            Trace.Of(engine).FindAll(static s => s.Contains(":P:s", StringComparison.Ordinal) && !s.EndsWith("start")));
        Assert.DoesNotContain(Trace.Of(engine), static s => s.Contains("after-stop"));

        IEnumerator Starter()
        {
            // The first step runs inside StartRoutine, while self is still default. Yielding once
            // lets the assignment happen before self is used to stop the routine.
            yield return null;
            p.StartRoutine(p.Steps("s", 5));
            p.StopRoutine(self);
            yield return null;
            Trace.Add(engine, "P", "after-stop"); // a stopped routine never goes on past its next yield
        }
    }

    [Fact]
    public void A_stale_handle_stops_nothing_even_when_its_routine_slot_was_reused()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        var first = p.StartRoutine(p.Steps("a", 1));
        engine.RunFrames(2); // "a" ends and its slot returns to the pool
        var second = p.StartRoutine(p.Steps("b", 10));
        // Both handles point to the same routine object, so the checks below hold only if a handle
        // is told apart by more than that reference.
        Assert.Same(first.Routine, second.Routine);

        p.StopRoutine(first);
        engine.StopRoutineFromOutside(first);
        Assert.True(second.IsRunning);
        engine.RunFrame();
        // b0 was left in frame 3 by the start call; b1 in frame 4 shows that the reused routine
        // still steps.
        Assert.Contains("4:P:b1", Trace.Of(engine));
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine_and_is_logged()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        var bad = p.StartRoutine(Throws());
        var good = p.StartRoutine(p.Steps("g", 5));
        engine.RunFrames(2);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(1, engine.ExceptionCount);
        Assert.Contains("routine of Probe on 'P'", engine.FirstExceptionMessage);

        static IEnumerator Throws()
        {
            // Moves the throw out of the start call and into frame 2, where the engine is stepping
            // routines.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
