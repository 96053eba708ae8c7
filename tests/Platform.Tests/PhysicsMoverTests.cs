/*
 * Exercises CharacterMover.Move against small box scenes: the collision flags it returns, where
 * the mover ends up and whether it counts as grounded. Each test creates its own Engine, sets up
 * boxes and a mover through the PhysicsFixture helpers, and calls Move directly without running a
 * frame. A test that needs a grounded start calls Settle once the floor is in place, because
 * Settle only pushes the mover down onto what is already there. Where a stopping point is checked
 * exactly, it is the obstacle's near face less the radius and skinWidth.
 */
using System.Numerics;
using AvenueRunner.Platform.Physics;
using static AvenueRunner.Platform.Tests.PhysicsFixture;

namespace AvenueRunner.Platform.Tests;

public class PhysicsMoverTests
{
    public enum Scene
    {
        Open,
        FloorOnly,
        FloorAndWall,
        Ceiling,
        WallAndCeiling,
        FloorTriggerWall,
        FloorLowLedge,
        FloorHighLedge,
    }

    // Walls stand across z with their near face at z = 1; the ceiling's underside is at y = 2.5.
    private static void Build(Engine e, Scene scene)
    {
        bool floor = scene is Scene.FloorOnly or Scene.FloorAndWall or Scene.FloorTriggerWall
            or Scene.FloorLowLedge or Scene.FloorHighLedge;
        if (floor) Floor(e);
        if (scene is Scene.FloorAndWall or Scene.WallAndCeiling)
            Box(e, new Vector3(0f, 2f, 1.5f), new Vector3(10f, 6f, 1f));
        // Same box as the solid wall above, so the trigger flag is the only difference: a move of
        // 2 along z runs into it and must still report Below alone.
        if (scene == Scene.FloorTriggerWall)
            Box(e, new Vector3(0f, 2f, 1.5f), new Vector3(10f, 6f, 1f), trigger: true);
        if (scene is Scene.Ceiling or Scene.WallAndCeiling)
            Box(e, new Vector3(0f, 3f, 0f), new Vector3(10f, 1f, 10f));
        if (scene == Scene.FloorLowLedge)
            Box(e, new Vector3(0f, 0.1f, 3f), new Vector3(10f, 0.2f, 4f));
        if (scene == Scene.FloorHighLedge)
            Box(e, new Vector3(0f, 0.25f, 3f), new Vector3(10f, 0.5f, 4f));
    }

    /// <summary>
    /// Traced for FloorAndWall: the mover's front starts at z = 0.5, and a move of 0.6 would take
    /// it to 1.1, past the face at 1, hence Sides. The downward 0.05 presses on the floor and adds
    /// Below; with a rise of 0.3 instead, only Sides is left.
    /// </summary>
    public static TheoryData<Scene, float, float, float, CollisionFlags> FlagCases => new()
    {
        // scene, move y, move z, feet y at start, expected flags
        { Scene.Open, -0.1f, 0.5f, 0f, CollisionFlags.None },
        { Scene.FloorOnly, -0.05f, 0.5f, 0f, CollisionFlags.Below },
        { Scene.FloorAndWall, -0.05f, 0.6f, 0f, CollisionFlags.Sides | CollisionFlags.Below },
        { Scene.FloorAndWall, 0.3f, 0.6f, 0f, CollisionFlags.Sides },
        { Scene.Ceiling, 0.6f, 0f, 0f, CollisionFlags.Above },
        { Scene.WallAndCeiling, 0.6f, 0.6f, 0f, CollisionFlags.Sides | CollisionFlags.Above },
        { Scene.FloorTriggerWall, -0.05f, 2f, 0f, CollisionFlags.Below },
        { Scene.FloorLowLedge, -0.05f, 1.5f, 0f, CollisionFlags.Below },
        { Scene.FloorHighLedge, -0.05f, 1.5f, 0f, CollisionFlags.Sides | CollisionFlags.Below },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Move_reports_exactly_where_it_was_blocked(Scene scene, float moveY, float moveZ, float feetY, CollisionFlags expected)
    {
        using var e = new Engine();
        Build(e, scene);
        var m = Mover(e, new Vector3(0f, feetY, 0f));
        // Only movers standing on something get to settle into a grounded start.
        if (scene != Scene.Open && scene != Scene.Ceiling && scene != Scene.WallAndCeiling) Settle(m);

        // The flags must describe this move alone: in the rising FloorAndWall case, the Below that
        // Settle's moves produced may not linger.
        var flags = m.Move(new Vector3(0f, moveY, moveZ));

        Assert.Equal(expected, flags);
        Assert.Equal(expected, m.collisionFlags);
        Assert.Equal((expected & CollisionFlags.Below) != 0, m.isGrounded);
    }

    [Fact]
    public void Settled_mover_rests_a_skin_width_above_the_floor()
    {
        using var e = new Engine();
        Floor(e);
        // Settle's three pushes of 0.2 add up to 0.6, just enough to bring the mover down from
        // 0.5.
        var m = Mover(e, new Vector3(0f, 0.5f, 0f));
        Settle(m);
        Assert.True(m.isGrounded);
        Assert.Equal(m.skinWidth, m.Transform.position.Y, 3);
    }

    [Theory]
    [InlineData(0.2f, true)]   // climbs a ledge below the step offset
    [InlineData(0.5f, false)]  // stops at one above it
    public void Step_offset_decides_which_ledges_are_climbed(float ledge, bool climbs)
    {
        using var e = new Engine();
        Floor(e);
        Box(e, new Vector3(0f, ledge * 0.5f, 3f), new Vector3(10f, ledge, 4f));
        var m = Mover(e, Vector3.Zero);
        Settle(m);

        // Unhindered, twenty moves of 0.2 cover 4 units: past the ledge's front at z = 1, yet
        // short of its end at z = 5. The downward part keeps the mover pressed on whatever it
        // stands on, which the grounded check relies on.
        for (int i = 0; i < 20; i++) m.Move(new Vector3(0f, -0.05f, 0.2f));

        var p = m.Transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 2f, $"z = {p.Z}");
            Assert.Equal(ledge + m.skinWidth, p.Y, 2);
            Assert.True(m.isGrounded);
        }
        else
        {
            Assert.True(p.Z < 1f - m.radius + 0.01f, $"z = {p.Z}");
            Assert.Equal(m.skinWidth, p.Y, 2);
        }
    }

    [Fact]
    public void Slides_along_a_wall_it_hits_at_an_angle()
    {
        using var e = new Engine();
        Floor(e);
        // Spans x = -20 to 20, so a slide of 1.5 cannot run off its end.
        Box(e, new Vector3(0f, 2f, 1.5f), new Vector3(40f, 6f, 1f));
        var m = Mover(e, Vector3.Zero);
        Settle(m);

        var flags = m.Move(new Vector3(1.5f, -0.05f, 1.5f));

        var p = m.Transform.position;
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.Equal(1.5f, p.X, 2);                                  // the along-wall part is kept
        Assert.Equal(1f - m.radius - m.skinWidth, p.Z, 2);           // the into-wall part is stopped
    }

    [Theory]
    [InlineData(0.5f, 10f, false)]
    [InlineData(0.5f, 10f, true)]
    [InlineData(0.2f, 10f, false)]
    [InlineData(0.5f, 60f, false)]
    public void A_long_move_in_one_call_stops_at_a_thin_obstacle(float radius, float distance, bool grounded)
    {
        using var e = new Engine();
        if (grounded) Floor(e);
        // 0.3 thick, its near face at z = 5.
        Box(e, new Vector3(0f, 1f, 5.15f), new Vector3(10f, 4f, 0.3f));
        var m = Mover(e, new Vector3(0f, grounded ? 0f : 0.5f, 0f), radius);
        if (grounded) Settle(m);

        // A move of 10 would put the whole mover beyond the obstacle's far face at 5.3, so testing
        // the end position alone would find nothing; the path itself has to be tested.
        var flags = m.Move(new Vector3(0f, grounded ? -0.05f : 0f, distance));

        Assert.True((flags & CollisionFlags.Sides) != 0, flags.ToString());
        Assert.True(m.Transform.position.Z < 5f - radius, $"z = {m.Transform.position.Z}");
    }

    [Fact]
    public void Moving_solids_of_other_bodies_block_but_the_movers_own_parts_do_not()
    {
        using var e = new Engine();
        var m = Mover(e, new Vector3(0f, 0.5f, 0f));
        // A solid box on the runner itself, right in its path, must not stop it.
        var own = e.CreateObject("shield", m.Owner);
        own.Transform.localPosition = new Vector3(0f, 1f, 1f);
        own.AddComponent<BoxCollider>();
        // Another body's solid does.
        var cart = e.CreateObject("cart");
        cart.AddComponent<MovingBody>();
        cart.Transform.position = new Vector3(0f, 1f, 4f);
        cart.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);

        // The cart's near face is at 4 - 0.5 = 3.5. No frame runs after the cart is placed, so
        // Move has to work from the current transforms.
        var flags = m.Move(new Vector3(0f, 0f, 5f));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(3.5f - m.radius - m.skinWidth, m.Transform.position.Z, 2);
    }

    [Fact]
    public void Turned_and_scaled_boxes_block_where_they_stand()
    {
        using var e = new Engine();
        // A long slab turned 45 degrees about y across the path; scaled to 0.5 thick and 20 long.
        var wall = Box(e, new Vector3(0f, 1f, 3f), new Vector3(0.5f, 2f, 10f));
        wall.Transform.eulerAngles = new Vector3(0f, 45f, 0f);
        wall.Transform.localScale = new Vector3(1f, 2f, 2f);
        // A side wall where the slide leads, well off the straight path.
        Box(e, new Vector3(2.5f, 1f, 3f), new Vector3(1f, 4f, 20f));
        var m = Mover(e, new Vector3(0f, 0.5f, 0f));

        var flags = m.Move(new Vector3(0f, 0f, 6f));

        Assert.Equal(CollisionFlags.Sides, flags);
        // The side wall's near face is at x = 2.5 - 0.5 = 2, which limits how far the slide along
        // the slab may carry the mover.
        Assert.True(m.Transform.position.X <= 2f - m.radius - m.skinWidth + 0.01f, $"x = {m.Transform.position.X}");
        // Still on the near side of the slab, a full shell away from its face...
        var slabNormal = wall.Transform.right;
        // Signed distance from the slab's middle plane: positive on the side where the mover
        // started, so passing through would turn it negative. The slab is turned about y only, so
        // its normal is horizontal and the height difference drops out.
        float clearance = Vector3.Dot(m.Transform.position - wall.Transform.position, slabNormal);
        Assert.True(clearance >= 0.25f + m.radius + m.skinWidth - 0.01f, $"clearance = {clearance}");
        // ...having slid along it, away from the face's normal side.
        Assert.True(m.Transform.position.X > 0.5f, $"x = {m.Transform.position.X}");
    }
}
