/*
 * Checks that KeptInstance.Claim leaves one living holder per component type under test, here the
 * private Keeper. Keeper stores the answer to its claim, and the tests compare that answer with
 * which objects still exist after some frames. They cover a scene loaded repeatedly, two rivals
 * starting together, and a holder that was destroyed.
 */
using AvenueRunner.Game.Common;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

public class CommonKeptInstanceTests
{
    /// <summary>
    /// Claims in OnStart, so kept means nothing until a frame has run after the component was
    /// added.
    /// </summary>
    private sealed class Keeper : Component
    {
        public bool kept;
        protected override void OnStart() => kept = KeptInstance.Claim(this);
    }

    private static void BuildScene(Engine e)
    {
        var root = e.CreateObject("keeper root");
        root.AddComponent<Keeper>();
        e.CreateObject("scenery");
    }

    [Fact]
    public void Reloading_a_scene_keeps_one_copy_and_the_first_one()
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        e.RegisterScene("Home", BuildScene);
        e.LoadSceneNow("Home");
        e.RunFrame();
        var first = e.FindComponent<Keeper>()!;
        Assert.True(first.kept);

        for (int i = 0; i < 3; i++)
        {
            e.LoadScene("Home");
            e.RunFrame(); // the load happens at the end of this frame
            e.RunFrame(); // the new copy starts and gives way
            e.RunFrame();
        }

        var keepers = e.FindComponents<Keeper>();
        Assert.Single(keepers);
        Assert.Same(first, keepers[0]);
        // Scenery makes no claim, so each reload replaces it; a second one would mean the old
        // scene was not cleared.
        Assert.Single(e.Objects, o => o.Name == "scenery");
    }

    [Fact]
    public void Two_copies_starting_in_one_frame_leave_exactly_one()
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        var a = e.CreateObject("a").AddComponent<Keeper>();
        var b = e.CreateObject("b").AddComponent<Keeper>();
        e.RunFrame();
        e.RunFrame();
        // The object created first wins; the loser is told false and its whole object is
        // destroyed.
        Assert.True(a.kept);
        Assert.False(b.kept);
        Assert.True(b.Owner.IsDestroyed);
        Assert.False(a.Owner.IsDestroyed);
    }

    [Fact]
    public void A_claim_whose_holder_was_destroyed_can_be_taken_again()
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        var a = e.CreateObject("a").AddComponent<Keeper>();
        e.RunFrame();
        e.Destroy(a.Owner);
        e.RunFrame();
        var b = e.CreateObject("b").AddComponent<Keeper>();
        e.RunFrame();
        // The claim of a destroyed holder does not count, even within the same engine.
        Assert.True(b.kept);
    }
}
