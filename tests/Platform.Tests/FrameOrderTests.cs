/*
 * Pins down the order in which the engine runs component hooks, routines and destruction within a
 * frame. Each test builds an engine with World.New, spawns Probe components whose hooks write to
 * Trace, steps the engine by hand and compares the lines of one frame. What happens before the
 * first RunFrame is logged as frame 0. The order of the Spawn calls matters, because updates
 * follow creation order.
 */
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class FrameOrderTests
{
    [Fact]
    public void Creation_and_enable_run_at_once_then_start_before_the_first_update_then_routines_after_updates()
    {
        using var engine = World.New();
        // Spawn runs this setup before the object's hooks are released, so onStart is in place
        // when start-up comes.
        engine.Spawn<Probe>("A", p => p.onStart = static p => p.StartRoutine(p.Steps("r", 2)));
        Assert.Equal(new[] { "A:create", "A:enable" }, Trace.InFrame(engine, 0));

        engine.RunFrame();
        // The routine's first step runs inside the start call; it is not resumed again in the same frame.
        Assert.Equal(new[] { "A:start", "A:r0", "A:update", "A:interface" }, Trace.InFrame(engine, 1));
        engine.RunFrame();
        Assert.Equal(new[] { "A:update", "A:r1", "A:interface" }, Trace.InFrame(engine, 2));
        engine.RunFrame();
        // Two steps take three frames: the third resume finds the loop finished and traces
        // "r-end".
        Assert.Equal(new[] { "A:update", "A:r-end", "A:interface" }, Trace.InFrame(engine, 3));
    }

    [Fact]
    public void Updates_run_in_creation_order_which_survives_disable_and_enable()
    {
        using var engine = World.New();
        engine.Spawn<Probe>("A");
        var b = engine.Spawn<Probe>("B");
        engine.Spawn<Probe>("C");
        engine.RunFrame();
        b.Enabled = false;
        b.Enabled = true;
        Trace.Clear(engine);

        engine.RunFrame();
        // B starts nothing new (start-up ran once) and keeps its place between A and C.
        Assert.Equal(new[] { "A:update", "B:update", "C:update" }, Updates(engine, 2));
    }

    [Fact]
    public void A_component_created_during_the_updates_gets_its_hooks_at_once_but_starts_next_frame()
    {
        using var engine = World.New();
        bool spawned = false;
        engine.Spawn<Probe>("A", p => p.onUpdate = p =>
        {
            // The update hook runs every frame, so without this flag A would spawn another Late in
            // frame 2 and add its lines to the trace.
            if (spawned) return;
            spawned = true;
            p.Engine.Spawn<Probe>("Late");
        });

        engine.RunFrame();
        // Its interface pass, like its update, waits for its start-up.
        Assert.Equal(new[] { "A:start", "A:update", "Late:create", "Late:enable", "A:interface" }, Trace.InFrame(engine, 1));
        // Late:start comes before A:update although A is older, because pending start-ups all run
        // before the first update of the frame.
        engine.RunFrame();
        Assert.Equal(new[] { "Late:start", "A:update", "Late:update", "A:interface", "Late:interface" }, Trace.InFrame(engine, 2));
    }

    [Fact]
    public void A_component_added_during_the_start_phase_starts_next_frame()
    {
        using var engine = World.New();
        engine.Spawn<Probe>("A", p => p.onStart = static p => p.Engine.Spawn<Probe>("FromStart"));

        engine.RunFrame();
        var frame1 = Trace.InFrame(engine, 1);
        Assert.DoesNotContain("FromStart:start", frame1);
        Assert.DoesNotContain("FromStart:update", frame1);
        engine.RunFrame();
        // A started in frame 1, so FromStart is the only one left to start, and its line comes
        // first, ahead of A's update.
        Assert.Equal("FromStart:start", Trace.InFrame(engine, 2)[0]);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        using var engine = World.New();
        var victim = engine.Spawn<Probe>("Victim");
        victim.Owner.Tag = "Target";
        // Starts as true so that the test fails if the killer's hook never gets as far as setting
        // it.
        bool goneRightAfterTheCall = true;
        engine.Spawn<Probe>("Killer", p => p.onUpdate = p =>
        {
            // Waiting for frame 2 keeps the start-up lines of both probes out of the frame that is
            // compared.
            if (p.Engine.Clock.frameCount != 2) return;
            p.Destroy(victim.Owner);
            goneRightAfterTheCall = victim.Owner.IsDestroyed || p.Engine.FindWithTag("Target") == null;
        });
        engine.RunFrame();

        engine.RunFrame();
        Assert.False(goneRightAfterTheCall);
        // The victim updated before the killer in frame 2 and is only gone at the end of it.
        Assert.Equal(new[] { "Victim:update", "Killer:update", "Victim:interface", "Killer:interface", "Victim:disable", "Victim:destroyed" },
            Trace.InFrame(engine, 2));
        Assert.True(victim.Owner.IsDestroyed);
        Assert.False(victim.Owner.IsAlive());
        Assert.Null(engine.FindWithTag("Target"));
        // The killer is still alive and may be the probe found, so the expression gives null for
        // any probe but the victim.
        Assert.Null(engine.FindComponent<Probe>() is { } p && p.Who == "Victim" ? p : null);

        engine.RunFrame();
        Assert.DoesNotContain(Trace.InFrame(engine, 3), static s => s.StartsWith("Victim", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_that_much_game_time()
    {
        using var engine = World.New();
        var victim = engine.Spawn<Probe>("Victim");
        engine.RunFrame();
        engine.Destroy(victim.Owner, delay: 0.5f);

        int frames = 0;
        // 0.5 s at 1/60 s a frame is 30 frames; 31 is accepted too, since the summed float steps
        // may fall just short of 0.5. The limit of 100 ends the loop if the victim is never
        // destroyed.
        while (!victim.Owner.IsDestroyed && frames < 100) { engine.RunFrame(); frames++; }
        // 0.5 s of 1/60 s frames, counted from the frame after the request.
        Assert.InRange(frames, 30, 31);
    }

    /// <summary>
    /// Keeps only the update lines of a frame, so a test of their order is not affected by the
    /// interface lines.
    /// </summary>
    private static List<string> Updates(Engine engine, long frame) =>
        Trace.InFrame(engine, frame).FindAll(static s => s.EndsWith(":update", StringComparison.Ordinal));
}
