/*
 * Checks how the engine copies a scene object with its children and components. MakeTemplate
 * builds a template whose Holder refers to the template's own parts, to an object outside it, to a
 * shared asset and to plain data; tests clone it and compare the copy with the source. References
 * into the copied tree must move to the copy, outside references and shared assets must stay,
 * plain data must be duplicated, and RuntimeState fields must start anew. Other tests cover
 * placement, hook order and clones of clones.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class CloningTests
{
    /// <summary>
    /// Implementing ISharedAsset is what makes a clone keep the same instance; Slot, without it, is
    /// copied.
    /// </summary>
    public sealed class SharedShape : ISharedAsset { public int id; }

    /// <summary>Authored data held by a component: copied per clone, references in it remapped.</summary>
    public sealed class Slot { public int count; public SceneObject? target; }

    /// <summary>
    /// A value type with a reference inside, so remapping has to reach into structs, both alone and
    /// as array elements.
    /// </summary>
    public struct Anchor { public float weight; public Transform? at; }

    public sealed class Barrel : Component { public int rounds = 6; }

    public sealed class Holder : Component
    {
        public SceneObject? part;
        public Barrel? barrel;
        public Transform? partTransform;
        public Holder? self;
        public List<SceneObject> parts = new();
        public Barrel?[] barrels = Array.Empty<Barrel>();
        public Slot slot = new();
        public List<Slot> slots = new();
        public Anchor anchor;
        public Anchor[] anchors = Array.Empty<Anchor>();
        public SharedShape? shape;
        public SceneObject? outside;
        public int[] numbers = Array.Empty<int>();
        /// <summary>
        /// RuntimeState fields are left out of the copy: the clone has what its own construction
        /// gives, here an empty list and nulls, even though MakeTemplate fills them on the
        /// template.
        /// </summary>
        [RuntimeState] public List<int> hits = new();
        [RuntimeState] public Barrel? found;
        [RuntimeState] public SceneObject? seen;
        public int cloneHooks;

        protected internal override void OnCloned() => cloneHooks++;
    }

    private static (SceneObject Template, Holder Holder, SceneObject Part, Barrel Barrel, SceneObject Outside, SharedShape Shape) MakeTemplate(Engine engine)
    {
        // An ordinary object that is not under the template, so a clone has no counterpart for it
        // and must keep the reference.
        var outside = engine.CreateObject("Outside");
        var shape = new SharedShape { id = 7 };
        var template = engine.CreateTemplate("Gun");
        template.Transform.localEulerAngles = new Vector3(0, 45, 0);
        var part = engine.CreateTemplate("Barrel", template);
        part.Transform.localPosition = new Vector3(0, 0, 2);
        var barrel = part.AddComponent<Barrel>();
        var h = template.AddComponent<Holder>();
        h.part = part;
        h.barrel = barrel;
        h.partTransform = part.Transform;
        h.self = h;
        h.parts = new List<SceneObject> { template, part, outside };
        h.barrels = new Barrel?[] { barrel, null };
        h.slot = new Slot { count = 3, target = part };
        // The first entry is the same Slot as h.slot, to test that data shared within the template
        // stays shared within the clone.
        h.slots = new List<Slot> { h.slot, new() { count = 1, target = outside } };
        h.anchor = new Anchor { weight = 0.5f, at = part.Transform };
        h.anchors = new[] { new Anchor { weight = 1, at = template.Transform } };
        h.shape = shape;
        h.outside = outside;
        h.numbers = new[] { 1, 2, 3 };
        h.hits.Add(99);
        h.found = barrel;
        h.seen = outside;
        return (template, h, part, barrel, outside, shape);
    }

    [Fact]
    public void References_to_the_templates_own_parts_point_to_the_clones_parts()
    {
        using var engine = World.New();
        var t = MakeTemplate(engine);

        var clone = engine.Clone(t.Template, new Vector3(5, 0, 0));
        var h = clone.GetComponent<Holder>()!;
        var part = clone.Transform.Find("Barrel")!.Owner;
        var barrel = part.GetComponent<Barrel>()!;

        Assert.NotSame(t.Holder, h);
        Assert.Same(part, h.part);
        Assert.Same(barrel, h.barrel);
        Assert.Same(part.Transform, h.partTransform);
        Assert.Same(h, h.self);
        // The entries keep their order: the template becomes the clone, its part the clone's part,
        // and the outside object stays itself.
        Assert.Equal(new[] { clone, part, t.Outside }, h.parts);
        Assert.NotSame(t.Holder.parts, h.parts);
        Assert.Equal(new[] { barrel, null }, h.barrels);
        Assert.Same(part.Transform, h.anchor.at);
        Assert.Same(clone.Transform, h.anchors[0].at);
        Assert.Equal(1f, h.anchors[0].weight);
    }

    [Fact]
    public void Plain_data_is_copied_shared_assets_and_outside_references_are_kept_runtime_state_is_fresh()
    {
        using var engine = World.New();
        var t = MakeTemplate(engine);

        var h = engine.Clone(t.Template, Vector3.Zero).GetComponent<Holder>()!;
        var part = h.Owner.Transform.Find("Barrel")!.Owner;

        Assert.NotSame(t.Holder.slot, h.slot);
        Assert.Equal(3, h.slot.count);
        Assert.Same(part, h.slot.target);
        // One data object reached twice stays one object in the clone.
        Assert.Same(h.slot, h.slots[0]);
        Assert.Same(t.Outside, h.slots[1].target);
        Assert.Same(t.Shape, h.shape);
        Assert.Same(t.Outside, h.outside);
        Assert.Equal(new[] { 1, 2, 3 }, h.numbers);
        Assert.NotSame(t.Holder.numbers, h.numbers);
        Assert.Empty(h.hits);
        Assert.Equal(new[] { 99 }, t.Holder.hits);
        // Run-time references start empty: never a component or object of no scene object's.
        Assert.Null(h.found);
        Assert.Null(h.seen);
        // The hook ran once on the copy and not on the source, whose count of 0 was there to be
        // copied.
        Assert.Equal(1, h.cloneHooks);
        Assert.Equal(0, t.Holder.cloneHooks);

        // Writes to the clone's data must not reach the template, so that it can be cloned again
        // with its authored values.
        h.slot.count = 10;
        h.numbers[0] = 42;
        Assert.Equal(3, t.Holder.slot.count);
        Assert.Equal(1, t.Holder.numbers[0]);
    }

    [Fact]
    public void A_clone_is_placed_at_the_position_without_rotation_keeps_its_parts_local_placement_and_runs_hooks()
    {
        using var engine = World.New();
        var template = engine.CreateTemplate("T");
        template.Transform.localEulerAngles = new Vector3(0, 90, 0);
        template.AddComponent<Probe>();
        var child = engine.CreateTemplate("C", template);
        child.Transform.localPosition = new Vector3(0, 1, 2);
        child.AddComponent<Probe>();
        // Brings the frame count to 1, which is the number in front of the hooks that Clone runs
        // below.
        engine.RunFrame();
        Assert.Empty(Trace.Of(engine)); // templates never run hooks

        var clone = engine.Clone(template, new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), clone.Transform.position);
        Assert.Equal(Quaternion.Identity, clone.Transform.rotation);
        // The child's local (0, 1, 2) is added to (10, 0, 0) unturned. Had the template's 90
        // degrees been kept, the offset of 2 would lie along x instead of z.
        Assert.Equal(new Vector3(10, 1, 2), clone.Transform.Find("C")!.position);
        // Clone runs these hooks before it returns, parent before child; start and update wait for
        // the next frame.
        Assert.Equal(new[] { "1:T:create", "1:T:enable", "1:C:create", "1:C:enable" }, Trace.Of(engine));
        Assert.False(clone.IsTemplate);

        engine.RunFrame();
        Assert.Contains(clone, engine.Objects);
        Assert.DoesNotContain(template, engine.Objects);
        Assert.Contains("2:T:start", Trace.Of(engine));
        Assert.Contains("2:C:update", Trace.Of(engine));
    }

    [Fact]
    public void Cloning_a_clone_remaps_to_the_new_copy_and_an_inactive_part_stays_inactive()
    {
        using var engine = World.New();
        var t = MakeTemplate(engine);
        t.Part.SetActive(false);
        var first = engine.Clone(t.Template, Vector3.Zero);

        // The source is now a live object instead of a template. Its holder already points at
        // first's part, so a reference that was not remapped would show up as first's barrel.
        var second = engine.Clone(first, Vector3.One);
        var h = second.GetComponent<Holder>()!;
        var part = second.Transform.Find("Barrel")!.Owner;
        Assert.Same(part, h.part);
        Assert.NotSame(first.Transform.Find("Barrel")!.Owner, h.part);
        Assert.False(part.activeSelf);
        Assert.False(part.activeInHierarchy);
        Assert.True(second.activeInHierarchy);
    }
}
