/*
 * Pins down which hooks and routines run when objects are activated, deactivated or moved and when
 * components are enabled or disabled. Each test builds its own engine, changes state between
 * frames and compares the trace, whose entries read frame:object:event. A hook raised directly by
 * a state change carries the number of the last frame run, while start, update and interface carry
 * the number of the frame that runs them.
 */
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class ActivationTests
{
    [Fact]
    public void Deactivating_an_ancestor_disables_at_once_and_stops_routines_reactivating_enables_again_and_start_runs_once()
    {
        using var engine = World.New();
        var root = engine.CreateObject("Root");
        var child = engine.Spawn<Probe>("Child", parent: root);
        engine.RunFrame();
        var handle = child.StartRoutine(child.Steps("r", 100));
        engine.RunFrames(2);
        // Drops the start-up entries so that the lists below can be compared whole.
        Trace.Clear(engine);

        root.SetActive(false);
        Assert.Equal(new[] { "3:Child:disable" }, Trace.Of(engine));
        // The child's own flag is untouched; only the state combined with its ancestors changes.
        Assert.True(child.Owner.activeSelf);
        Assert.False(child.Owner.activeInHierarchy);
        Assert.False(handle.IsRunning);
        Assert.False(engine.Routines.IsRunning(child));

        engine.RunFrames(2);
        Assert.Equal(new[] { "3:Child:disable" }, Trace.Of(engine)); // no update, no routine step while inactive

        root.SetActive(true);
        engine.RunFrame();
        // Enable again, no second start-up, and the stopped routine stays stopped.
        Assert.Equal(new[] { "3:Child:disable", "5:Child:enable", "6:Child:update", "6:Child:interface" }, Trace.Of(engine));
    }

    [Fact]
    public void An_object_made_inactive_gets_no_hook_until_activated()
    {
        using var engine = World.New();
        var o = engine.CreateObject("Sleeper", deferHooks: true);
        o.AddComponent<Probe>();
        // Deferred hooks are held until FinishBuilding, and by then the object is inactive, so not
        // even create is raised.
        o.SetActive(false);
        engine.FinishBuilding(o);
        engine.RunFrames(2);
        Assert.Empty(Trace.Of(engine));

        o.SetActive(true);
        engine.RunFrame();
        // Create and enable come from SetActive itself, after frame 2; start waits for frame 3.
        Assert.Equal(new[] { "2:Sleeper:create", "2:Sleeper:enable", "3:Sleeper:start", "3:Sleeper:update", "3:Sleeper:interface" }, Trace.Of(engine));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_it()
    {
        using var engine = World.New();
        var parked = engine.CreateObject("Parked");
        parked.SetActive(false);
        var p = engine.Spawn<Probe>("Mover");
        engine.RunFrame();

        p.Transform.SetParent(parked.Transform);
        Assert.False(p.Owner.activeInHierarchy);
        // No frame has run since the move, so the disable was raised inside SetParent.
        Assert.Contains("1:Mover:disable", Trace.Of(engine));

        // The mover's own flag stayed true, so leaving the inactive parent is enough to enable it.
        p.Transform.ClearParent();
        Assert.True(p.Owner.activeInHierarchy);
        Assert.Contains("1:Mover:enable", Trace.Of(engine)[^1]);
    }

    [Fact]
    public void Disabling_a_component_stops_its_routines_and_a_disabled_component_cannot_start_one()
    {
        using var engine = World.New();
        var p = engine.Spawn<Probe>("P");
        engine.RunFrame();
        var h = p.StartRoutine(p.Steps("r", 100));

        p.Enabled = false;
        Assert.False(h.IsRunning);
        Assert.True(p.Owner.activeInHierarchy);

        // Refusal still returns a usable handle: it isn't running, its first step never ran, and
        // one warning is logged.
        var refused = p.StartRoutine(p.Steps("x", 1));
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain("1:P:x0", Trace.Of(engine));
        Assert.Equal(1, engine.Log.WarningCount);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_in_the_frame_after_it_is_enabled()
    {
        using var engine = World.New();
        // The callback runs before any hook, so create is also held back until the component is
        // enabled, as the final trace shows.
        var p = engine.Spawn<Probe>("P", static p => p.Enabled = false);
        engine.RunFrames(2);
        Assert.DoesNotContain(Trace.Of(engine), static s => s.EndsWith(":start", StringComparison.Ordinal));

        p.Enabled = true;
        engine.RunFrame();
        Assert.Equal(new[] { "2:P:create", "2:P:enable", "3:P:start", "3:P:update", "3:P:interface" }, Trace.Of(engine));
    }
}
