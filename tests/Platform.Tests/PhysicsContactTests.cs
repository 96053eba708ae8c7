/*
 * Checks when two volumes start a contact, who is told about it and when it may start again. Most
 * tests use World, which holds an engine and a runner with a trigger sphere at its centre: they
 * place other volumes, call Frame to put the runner somewhere and run one frame, then read the
 * ContactLog components. A log hears just the start of a contact, so the end of one is seen
 * through the physics' contact count or through a second start.
 */
using System.Numerics;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Platform.Tests.PhysicsFixture;

namespace AvenueRunner.Platform.Tests;

public class PhysicsContactTests
{
    /// <summary>Records every contact its object's volumes start.</summary>
    public sealed class ContactLog : Component
    {
        public readonly List<Collider> others = new();
        public readonly List<long> frames = new();
        protected internal override void OnContact(Collider other)
        {
            others.Add(other);
            // The frame number is taken inside the callback, so it tells in which frame the
            // contact was raised.
            frames.Add(Engine.Clock.frameCount);
        }
    }

    /// <summary>
    /// The runner carries a MovingBody, which sets it apart from the static volumes around it. Its
    /// sphere has radius 0.5, which the distances in the tests rely on.
    /// </summary>
    private sealed class World
    {
        public readonly Engine Engine = new();
        public readonly SceneObject Runner;
        public readonly SphereCollider Volume;
        public readonly ContactLog RunnerLog;

        public World()
        {
            Runner = Engine.CreateObject("Runner");
            Runner.Tag = "Player";
            Runner.AddComponent<MovingBody>();
            Volume = Runner.AddComponent<SphereCollider>();
            Volume.isTrigger = true;
            RunnerLog = Runner.AddComponent<ContactLog>();
        }

        /// <summary>
        /// Makes a static box with sides of 1 and returns it with its log, so a test can check both
        /// ends of a contact.
        /// </summary>
        public (BoxCollider box, ContactLog log) Item(Vector3 at, bool trigger = true)
        {
            var box = Box(Engine, at, Vector3.One, trigger, name: "item");
            box.Owner.Tag = "Item";
            return (box, box.Owner.AddComponent<ContactLog>());
        }

        /// <summary>
        /// The position is set before the frame runs, so a touch or a separation it causes is found
        /// in that same frame.
        /// </summary>
        public void Frame(Vector3 runnerAt)
        {
            Runner.Transform.position = runnerAt;
            Engine.RunFrame();
        }
    }

    [Fact]
    public void A_contact_starts_once_and_again_only_after_the_volumes_separate()
    {
        var w = new World();
        var (item, itemLog) = w.Item(new Vector3(0f, 0f, 5f));
        var near = new Vector3(0f, 0f, 4.5f);
        var far = new Vector3(0f, 0f, 0f);

        // far, touch, stay, stay, leave, touch again
        w.Frame(far);
        w.Frame(near);
        w.Frame(near);
        w.Frame(near + new Vector3(0.1f, 0f, 0f));
        w.Frame(far);
        w.Frame(near);

        // The box's near face is at z = 4.5. At z = 0 the sphere reaches 0.5 and misses; at 4.5
        // its centre lies on the face. The frames count from 1, so touches come in frames 2 and 6,
        // and the small shift in frame 4 starts nothing new.
        Assert.Equal(new long[] { 2, 6 }, w.RunnerLog.frames);
        Assert.All(w.RunnerLog.others, o => Assert.Same(item, o));
        Assert.Equal(new long[] { 2, 6 }, itemLog.frames);
        Assert.All(itemLog.others, o => Assert.Same(w.Volume, o));
        Assert.Equal("Player", itemLog.others[0].Tag);
        w.Engine.Dispose();
    }

    [Fact]
    public void Parked_statics_raise_nothing_among_themselves()
    {
        var w = new World();
        var template = w.Engine.CreateTemplate("coin");
        template.Tag = "Item";
        template.AddComponent<BoxCollider>().isTrigger = true;
        template.AddComponent<ContactLog>();
        var parked = new List<SceneObject>();
        for (int i = 0; i < 300; i++) parked.Add(w.Engine.Clone(template, new Vector3(-100f, -100f, -100f)));
        // Solid statics stacked into them do not count either.
        Box(w.Engine, new Vector3(-100f, -100f, -100f), Vector3.One);

        for (int i = 0; i < 3; i++) w.Frame(Vector3.Zero);

        // 300 clones and the solid box make 301. Neither the template nor the runner with its
        // MovingBody is counted as static.
        Assert.Equal(301, w.Engine.Physics.StaticCount);
        // All these volumes overlap at one spot, yet nothing is raised, because a contact needs at
        // least one moving body.
        Assert.All(parked, p => Assert.Empty(p.GetComponent<ContactLog>()!.others));
        Assert.Equal(0, w.Engine.Physics.ContactCount);

        // One of them placed in front of the runner is found at once.
        parked[7].Transform.position = new Vector3(0f, 0f, 0.8f);
        // The box now spans z 0.3 to 1.3 and the sphere reaches 0.5, so they overlap. The other
        // 299 stay silent.
        w.Frame(Vector3.Zero);
        Assert.Single(parked[7].GetComponent<ContactLog>()!.others);
        Assert.Single(w.RunnerLog.others);
        w.Engine.Dispose();
    }

    /// <summary>
    /// The ways a volume can leave the physics while it is still touching another.
    /// </summary>
    public enum Removal { Deactivate, DisableCollider, Destroy }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    public void A_removed_volume_ends_its_contact_silently_and_a_restored_one_starts_anew(Removal how)
    {
        var w = new World();
        var (item, itemLog) = w.Item(new Vector3(0f, 0f, 0.5f));
        w.Frame(Vector3.Zero);
        Assert.Single(w.RunnerLog.others);

        switch (how)
        {
            case Removal.Deactivate: item.Owner.SetActive(false); break;
            case Removal.DisableCollider: item.Enabled = false; break;
            case Removal.Destroy: w.Engine.Destroy(item.Owner); break;
        }
        w.Frame(Vector3.Zero);
        w.Frame(Vector3.Zero);
        // Still one entry after two frames: the removal itself raises nothing, and the contact
        // count below shows that the pair was forgotten and not merely kept quiet.
        Assert.Single(w.RunnerLog.others);
        Assert.Equal(0, w.Engine.Physics.ContactCount);

        // A destroyed object cannot be put back, so the restoring half applies to the other two
        // ways.
        if (how == Removal.Destroy) return;
        // Back in place while still overlapping: a new touch.
        if (how == Removal.Deactivate) item.Owner.SetActive(true); else item.Enabled = true;
        w.Frame(Vector3.Zero);
        Assert.Equal(2, w.RunnerLog.others.Count);
        Assert.Equal(2, itemLog.others.Count);
        w.Engine.Dispose();
    }

    [Theory]
    [InlineData(false, true, true)]   // the mover's solid capsule against an item's trigger
    [InlineData(false, false, false)] // solid against solid is a collision, not a contact
    [InlineData(true, false, true)]   // a trigger on the mover against a solid
    public void A_contact_needs_a_trigger_on_one_side(bool moverIsTrigger, bool itemIsTrigger, bool expected)
    {
        using var e = new Engine();
        var m = Mover(e, Vector3.Zero);
        m.isTrigger = moverIsTrigger;
        var moverLog = m.Owner.AddComponent<ContactLog>();
        // The item's near face is 0.4 ahead of the mover in each row, so the geometry stays the
        // same and the trigger flags alone decide.
        var item = Box(e, new Vector3(0f, 1f, 0.6f), new Vector3(1f, 1f, 0.4f), itemIsTrigger);

        e.RunFrame();

        Assert.Equal(expected ? 1 : 0, moverLog.others.Count);
        if (expected) Assert.Same(item, moverLog.others[0]);
    }

    [Fact]
    public void Contacts_go_to_the_carrying_object_only_and_never_between_parts_of_one_body()
    {
        // The magnet is a child without a MovingBody of its own, so its volume belongs to the
        // runner's body.
        var w = new World();
        // A magnet volume under the runner, overlapping the runner's own volume.
        var magnet = w.Engine.CreateObject("magnet", w.Runner);
        var magnetVolume = magnet.AddComponent<SphereCollider>();
        magnetVolume.isTrigger = true;
        magnetVolume.radius = 3f;
        var magnetLog = magnet.AddComponent<ContactLog>();
        // An item whose trigger sits on a child; its parent listens too.
        var itemRoot = w.Engine.CreateObject("item");
        var rootLog = itemRoot.AddComponent<ContactLog>();
        var itemPart = w.Engine.CreateObject("part", itemRoot);
        // The box spans z 2 to 3: within the magnet's radius of 3 but beyond the runner's own
        // sphere of 0.5. The runner's log would therefore fill only from a contact passed up from
        // the child or one inside the body.
        itemPart.Transform.localPosition = new Vector3(0f, 0f, 2.5f);
        var partVolume = itemPart.AddComponent<BoxCollider>();
        partVolume.isTrigger = true;
        var partLog = itemPart.AddComponent<ContactLog>();

        w.Frame(Vector3.Zero);

        Assert.Equal(new Collider[] { partVolume }, magnetLog.others);
        Assert.Equal(new Collider[] { magnetVolume }, partLog.others);
        Assert.Empty(w.RunnerLog.others);
        // The parent of the touched volume hears nothing either: a contact goes to components on
        // the collider's own object.
        Assert.Empty(rootLog.others);
        w.Engine.Dispose();
    }

    [Fact]
    public void Contacts_are_found_after_the_frames_movement_and_between_moving_bodies()
    {
        var w = new World();
        var other = w.Engine.CreateObject("drone");
        other.AddComponent<MovingBody>();
        other.Transform.position = new Vector3(10f, 0f, 0f);
        var droneVolume = other.AddComponent<SphereCollider>();
        var droneLog = other.AddComponent<ContactLog>();
        // Moved into the runner during the frame's updates.
        other.AddComponent<MoveTo>().target = Vector3.Zero;

        w.Frame(Vector3.Zero);

        // The drone starts the frame 10 units away and arrives during OnUpdate. A contact in this
        // very frame shows that contacts are looked for after the updates.
        Assert.Equal(new Collider[] { droneVolume }, w.RunnerLog.others);
        // Both sides move, so the pair could be found from either one; it must still be reported
        // once.
        Assert.Single(droneLog.others);
        w.Engine.Dispose();
    }

    /// <summary>
    /// Jumps to its target during the update step, which lets a test move an object inside a frame
    /// and not before it.
    /// </summary>
    public sealed class MoveTo : Component
    {
        public Vector3 target;
        protected internal override void OnUpdate() => Transform.position = target;
    }

    [Fact]
    public void A_static_collider_that_moves_is_found_where_it_went()
    {
        var w = new World();
        // A wide floor-like trigger and a small one, both moved far across the grid.
        var (wide, _) = w.Item(new Vector3(500f, 0f, 500f));
        wide.size = new Vector3(200f, 1f, 200f);
        var (small, smallLog) = w.Item(new Vector3(-300f, 0f, 0f));
        // This frame lets the physics take in both statics at their far places, so the moves below
        // must update what it already holds.
        w.Frame(Vector3.Zero);
        Assert.Empty(w.RunnerLog.others);

        // The wide box's top comes to -0.9 + 0.5 = -0.4, just above the sphere's lowest point at
        // -0.5. The small one spans 0 to 1 in y and z and overlaps the sphere as well.
        wide.Transform.position = new Vector3(0f, -0.9f, 0f);
        small.Transform.position = new Vector3(0f, 0.5f, 0.5f);
        w.Frame(Vector3.Zero);

        Assert.Equal(2, w.RunnerLog.others.Count);
        Assert.Single(smallLog.others);
        w.Engine.Dispose();
    }

    [Fact]
    public void A_clone_of_a_live_volume_takes_part_on_its_own()
    {
        var w = new World();
        var (item, _) = w.Item(new Vector3(0f, 0f, 20f));
        // The original is registered by now, so the copy is made from a volume that already has a
        // registration.
        w.Frame(Vector3.Zero);

        var copy = w.Engine.Clone(item.Owner, new Vector3(0f, 0f, 0.5f));
        w.Frame(Vector3.Zero);

        var copyVolume = copy.GetComponent<BoxCollider>()!;
        Assert.True(copyVolume.IsRegistered);
        // A copy that took over the original's number would be confused with it. The original
        // stays at z = 20, out of reach, so the one contact can come only from the copy.
        Assert.NotEqual(item.RegistrationId, copyVolume.RegistrationId);
        Assert.Equal(new Collider[] { copyVolume }, w.RunnerLog.others);
        Assert.Single(copy.GetComponent<ContactLog>()!.others);
        w.Engine.Dispose();
    }

    public static TheoryData<string, bool> ShapePairs => new()
    {
        // Each case places a trigger of one kind next to the runner's unit sphere at the origin.
        { "sphere touching", true },
        { "sphere apart", false },
        { "capsule touching", true },
        { "capsule apart", false },
        { "turned box corner inside", true },
        { "turned box corner short", false },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Overlap_follows_each_shape(string layout, bool expected)
    {
        var w = new World();
        var o = w.Engine.CreateObject("thing");
        Collider c;
        switch (layout)
        {
            // Two radii of 0.5 meet at a distance of 1, so 0.95 overlaps by 0.05 and 1.05 leaves a
            // gap of 0.05.
            case "sphere touching":
            case "sphere apart":
                o.Transform.position = new Vector3(layout.EndsWith("apart") ? 1.05f : 0.95f, 0f, 0f);
                c = o.AddComponent<SphereCollider>();
                break;
            // The capsule reaches 1 from its centre and the sphere 0.5, so they meet at 1.5,
            // between the two heights used.
            case "capsule touching":
            case "capsule apart":
                // Upright capsule of radius 0.5 beside the sphere; the cap is what reaches it.
                o.Transform.position = new Vector3(0f, layout.EndsWith("apart") ? 1.55f : 1.45f, 0f);
                c = o.AddComponent<CapsuleCollider>();
                break;
            // The corner lies at 1.15 - 0.7071 = 0.443, inside the sphere's 0.5, or at 1.25 -
            // 0.7071 = 0.543, outside it. An unturned box would reach just 0.5 and miss in both
            // cases, so the rotation has to count.
            default:
                // A unit box turned 45 degrees: its corner points at the sphere from x = d - 0.7071.
                float d = layout.EndsWith("short") ? 1.25f : 1.15f;
                o.Transform.position = new Vector3(d, 0f, 0f);
                o.Transform.eulerAngles = new Vector3(0f, 45f, 0f);
                c = o.AddComponent<BoxCollider>();
                break;
        }
        c.isTrigger = true;
        var log = o.AddComponent<ContactLog>();

        w.Frame(Vector3.Zero);

        Assert.Equal(expected, log.others.Count == 1);
        // The direct query must agree with the contact raised by the frame.
        Assert.Equal(expected, w.Engine.Physics.Overlaps(w.Volume, c));
        w.Engine.Dispose();
    }
}
