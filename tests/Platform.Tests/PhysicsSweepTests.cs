using System.Numerics;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Platform.Tests.PhysicsFixture;

namespace AvenueRunner.Platform.Tests;

/// <summary>Contacts along a long frame's path: every volume the path crosses is met once, in path order.</summary>
public class PhysicsSweepTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> met = new();
        protected internal override void OnContact(Collider other) => met.Add(other.Owner.Name);
    }

    public enum Carried { MoverCapsule, Sphere, Box }

    /// <summary>A mover whose feet stand at z = <paramref name="z"/>; with <paramref name="carried"/> other than the capsule,
    /// a trigger of that kind rides on a child at the capsule's middle. Returns the mover and the object its contacts reach.</summary>
    private static (CharacterMover Mover, Recorder Log) Runner(Engine e, Carried carried, float z = 0f)
    {
        var mover = Mover(e, new Vector3(0f, 0f, z), radius: 0.3f);
        if (carried == Carried.MoverCapsule) return (mover, mover.Owner.AddComponent<Recorder>());
        var part = e.CreateObject("carried", mover.Owner);
        part.Transform.localPosition = new Vector3(0f, 1f, 0f);
        if (carried == Carried.Sphere)
        {
            var s = part.AddComponent<SphereCollider>();
            s.radius = 0.3f;
            s.isTrigger = true;
        }
        else
        {
            var b = part.AddComponent<BoxCollider>();
            b.size = new Vector3(0.6f, 0.6f, 0.6f);
            b.isTrigger = true;
        }
        return (mover, part.AddComponent<Recorder>());
    }

    /// <summary>Thin triggers of every kind standing across the path at y = 1: a board, a ball, a post and a turned board.</summary>
    private static List<Recorder> Gates(Engine e, params float[] zs)
    {
        var logs = new List<Recorder>();
        for (int i = 0; i < zs.Length; i++)
        {
            var o = e.CreateObject($"gate{zs[i]}");
            o.Transform.position = new Vector3(0f, 1f, zs[i]);
            Collider c;
            switch (i % 4)
            {
                case 0:
                    var board = o.AddComponent<BoxCollider>();
                    board.size = new Vector3(1f, 1f, 0.1f);
                    c = board;
                    break;
                case 1:
                    var ball = o.AddComponent<SphereCollider>();
                    ball.radius = 0.1f;
                    c = ball;
                    break;
                case 2:
                    var post = o.AddComponent<CapsuleCollider>();
                    post.radius = 0.05f;
                    post.height = 3f;
                    c = post;
                    break;
                default:
                    o.Transform.eulerAngles = new Vector3(0f, 45f, 0f);
                    var turned = o.AddComponent<BoxCollider>();
                    turned.size = new Vector3(0.5f, 1f, 0.05f);
                    c = turned;
                    break;
            }
            c.isTrigger = true;
            logs.Add(o.AddComponent<Recorder>());
        }
        return logs;
    }

    [Theory]
    [InlineData(Carried.MoverCapsule, 1f)]
    [InlineData(Carried.Sphere, 1f)]
    [InlineData(Carried.Box, 1f)]
    [InlineData(Carried.MoverCapsule, -1f)]
    [InlineData(Carried.Box, -1f)]
    public void One_long_move_meets_every_volume_on_its_path_once_and_in_path_order(Carried carried, float direction)
    {
        using var e = new Engine();
        var (mover, log) = Runner(e, carried, z: -direction * 10f);
        var gates = Gates(e, -8f, -5f, -2f, 1f, 4f, 7f);
        var seen = new List<string>();
        e.Physics.ContactStarted += (a, b) => seen.Add(a.Owner.Name + "+" + b.Owner.Name);

        mover.Move(new Vector3(0f, 0f, direction * 20f));
        e.RunFrame();
        e.RunFrame();

        var order = new List<string> { "gate-8", "gate-5", "gate-2", "gate1", "gate4", "gate7" };
        if (direction < 0f) order.Reverse();
        Assert.Equal(order, log.met);
        // Each gate hears of every volume that passed it once: the mover's own capsule, and the carried one.
        var passers = carried == Carried.MoverCapsule ? new[] { "Runner" } : new[] { "Runner", "carried" };
        Assert.All(gates, g => Assert.Equal(passers, g.met.Order()));
        Assert.Equal(6 * passers.Length, seen.Count);
    }

    public static TheoryData<string, Carried, Vector3, Vector3, bool> NearMisses => new()
    {
        // case, moving volume, centre of a 0.2 cube beside the path (at y = 1 plus the offset), its turn, met
        { "side, 0.02 short of reach", Carried.Sphere, new Vector3(0.42f, 0f, 5f), Vector3.Zero, false },
        { "side, 0.02 into reach", Carried.Sphere, new Vector3(0.38f, 0f, 5f), Vector3.Zero, true },
        { "corner within reach", Carried.Sphere, new Vector3(0.3f, 0.3f, 5f), Vector3.Zero, true },     // 0.283 from the path
        { "corner out of reach", Carried.Sphere, new Vector3(0.32f, 0.32f, 5f), Vector3.Zero, false },  // 0.311 from the path
        { "box beside a box", Carried.Box, new Vector3(0.42f, 0f, 5f), Vector3.Zero, false },
        { "box touching a box", Carried.Box, new Vector3(0.38f, 0f, 5f), Vector3.Zero, true },
        // Turned 45 degrees about the path, the cube's corner reaches 0.141 towards it.
        { "turned box, corner in reach", Carried.Box, new Vector3(0.42f, 0f, 5f), new Vector3(0f, 0f, 45f), true },
        { "turned box, corner short", Carried.Box, new Vector3(0.46f, 0f, 5f), new Vector3(0f, 0f, 45f), false },
    };

    [Theory]
    [MemberData(nameof(NearMisses))]
    public void A_volume_beside_the_path_is_met_only_when_the_path_comes_within_reach(string layout, Carried carried, Vector3 at, Vector3 turn, bool met)
    {
        using var e = new Engine();
        var (mover, log) = Runner(e, carried);
        var o = e.CreateObject(layout);
        o.Transform.position = at + new Vector3(0f, 1f, 0f);
        o.Transform.eulerAngles = turn;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.isTrigger = true;

        mover.Move(new Vector3(0f, 0f, 10f));
        e.RunFrame();

        Assert.Equal(met ? 1 : 0, log.met.Count);
    }

    [Fact]
    public void A_mover_put_somewhere_meets_nothing_on_the_way_but_what_it_moves_through_from_there()
    {
        using var e = new Engine();
        var (mover, log) = Runner(e, Carried.MoverCapsule);
        Gates(e, 2f, 5f, 21f);
        e.RunFrame();

        // A reset to a start line far along: the gates between are not crossed.
        mover.Transform.position = new Vector3(0f, 0f, 20f);
        mover.Move(new Vector3(0f, 0f, 2f));
        e.RunFrame();
        Assert.Equal(new[] { "gate21" }, log.met);

        // Moved, then put somewhere after the move in the same frame: placed, so no path is swept.
        mover.Move(new Vector3(0f, 0f, -20f));
        mover.Transform.position = new Vector3(0f, 0f, 3f);
        e.RunFrame();
        Assert.Equal(new[] { "gate21" }, log.met);

        // Put somewhere between two moves: the path starts again from there.
        mover.Move(new Vector3(0f, 0f, 1f));
        mover.Transform.position = new Vector3(0f, 0f, 25f);
        mover.Move(new Vector3(0f, 0f, -2f));
        e.RunFrame();
        Assert.Equal(new[] { "gate21" }, log.met);
    }

    [Fact]
    public void A_plain_moving_body_travels_in_a_straight_line_from_where_it_stood_at_the_last_frame()
    {
        using var e = new Engine();
        var body = e.CreateObject("drone");
        body.AddComponent<MovingBody>();
        var volume = body.AddComponent<SphereCollider>();
        volume.radius = 0.3f;
        volume.isTrigger = true;
        var log = body.AddComponent<Recorder>();
        Gates(e, 3f, 6f);
        body.Transform.position = new Vector3(0f, 1f, 0f);
        e.RunFrame();

        body.Transform.position = new Vector3(0f, 1f, 10f);
        e.RunFrame();

        Assert.Equal(new[] { "gate3", "gate6" }, log.met);
    }

    [Fact]
    public void A_volume_the_path_starts_in_is_not_met_again_on_leaving_but_is_on_coming_back_through_it()
    {
        using var e = new Engine();
        var (mover, log) = Runner(e, Carried.MoverCapsule);
        var o = e.CreateObject("deep");
        o.Transform.position = new Vector3(0f, 1f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 2f);
        box.isTrigger = true;

        e.RunFrame();
        Assert.Equal(new[] { "deep" }, log.met);

        mover.Move(new Vector3(0f, 0f, 6f)); // out through its far side
        e.RunFrame();
        Assert.Single(log.met);

        mover.Move(new Vector3(0f, 0f, -12f)); // back through all of it
        e.RunFrame();
        Assert.Equal(new[] { "deep", "deep" }, log.met);
        Assert.Equal(0, e.Physics.ContactCount);
    }

    [Fact]
    public void Two_moving_bodies_that_pass_each_other_within_a_frame_meet_once()
    {
        using var e = new Engine();
        var (mover, log) = Runner(e, Carried.MoverCapsule);
        var drone = e.CreateObject("drone");
        drone.AddComponent<MovingBody>();
        drone.Transform.position = new Vector3(0f, 1f, 8f);
        var volume = drone.AddComponent<SphereCollider>();
        volume.radius = 0.2f;
        volume.isTrigger = true;
        var droneLog = drone.AddComponent<Recorder>();
        e.RunFrame();

        // The runner's own path (z 0 to 6) misses where the drone ends (-2): only the two paths together cross.
        mover.Move(new Vector3(0f, 0f, 6f));
        drone.Transform.position = new Vector3(0f, 1f, -2f);
        e.RunFrame();

        Assert.Equal(new[] { "drone" }, log.met);
        Assert.Equal(new[] { "Runner" }, droneLog.met);
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_body_thrown_absurdly_far_or_to_a_broken_position_still_ends_its_contact_phase(float x)
    {
        using var e = new Engine();
        var body = e.CreateObject("drone");
        body.AddComponent<MovingBody>();
        body.Transform.position = new Vector3(0f, 1f, 0f);
        var volume = body.AddComponent<SphereCollider>();
        volume.radius = 0.3f;
        volume.isTrigger = true;
        var log = body.AddComponent<Recorder>();
        Gates(e, 3f);
        e.RunFrame();

        body.Transform.position = new Vector3(x, 1f, 3f);
        e.RunFrame();
        body.Transform.position = new Vector3(0f, 1f, 3f);
        e.RunFrame();

        Assert.Equal(new[] { "gate3" }, log.met);
    }
}
