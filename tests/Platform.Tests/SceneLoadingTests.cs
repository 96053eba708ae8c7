/*
 * Checks how scenes are swapped and how objects are looked up. A scene is registered as a function
 * that fills the engine; LoadSceneNow runs it at once, while LoadScene only notes the request,
 * which is carried out when the running frame ends.
 */
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class SceneLoadingTests
{
    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_replaces_everything_but_the_survivors()
    {
        using var engine = World.New();
        engine.RegisterScene("First", static e => e.Spawn<Probe>("Old").Owner.Tag = "Old");
        engine.RegisterScene("Second", static e => e.Spawn<Probe>("New"));
        engine.LoadSceneNow("First");
        // Spawned after First was loaded, so the load of Second would remove it too if its tree
        // were not marked.
        var keeper = engine.Spawn<Probe>("Keeper");
        engine.Spawn<Probe>("KeptChild", parent: keeper.Owner);
        engine.KeepAcrossLoads(keeper.Owner.Transform.GetChild(0).Owner); // marking a part keeps its whole tree
        engine.RunFrame();

        engine.LoadScene("Second");
        Assert.Equal("First", engine.CurrentScene);
        Assert.NotNull(engine.FindWithTag("Old")); // still there until the frame ends
        engine.RunFrame();

        Assert.Equal("Second", engine.CurrentScene);
        Assert.Null(engine.FindWithTag("Old"));
        Assert.Contains("2:Old:destroyed", Trace.Of(engine));
        // Sorted by name, so the test does not depend on the order in which the engine lists its
        // objects.
        Assert.Equal(new[] { "Keeper", "KeptChild", "New" }, engine.Objects.Select(static o => o.Name).Order());
        // Survivors must pass through the load untouched, not be switched off and on again.
        Assert.DoesNotContain(Trace.Of(engine), static s => s.EndsWith("Keeper:disable") || s.EndsWith("KeptChild:disable"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var engine = World.New();
        engine.RegisterScene("Only", static e => e.Spawn<Probe>("A"));
        engine.LoadSceneNow("Only");

        engine.LoadScene("Missing");
        // Runs past the point where a pending load is carried out, so the checks see its final
        // effect.
        engine.RunFrame();
        Assert.Equal("Only", engine.CurrentScene);
        Assert.Single(engine.Objects);
        Assert.True(engine.Log.Contains("Scene \"Missing\" does not exist; nothing was loaded."));
    }

    [Fact]
    public void Objects_and_components_are_found_by_tag_and_type_inactive_ones_included_for_types()
    {
        using var engine = World.New();
        var root = engine.CreateObject("Root");
        var hidden = engine.Spawn<Probe>("Hidden", parent: root);
        hidden.Owner.Tag = "Player";
        // The object stays in the tree with its tag and component; only its active state changes,
        // and that alone decides the lookups below.
        hidden.Owner.SetActive(false);
        Assert.Null(engine.FindWithTag("Player")); // a tag search sees only active objects
        Assert.Same(hidden, root.GetComponentInChildren<Probe>());
        Assert.Same(hidden, engine.FindComponent<Probe>());
        Assert.Null(root.GetComponentInChildren<Probe>(includeInactive: false));

        hidden.Owner.SetActive(true);
        Assert.Same(hidden.Owner, engine.FindWithTag("Player"));
    }
}
