/*
 * Checks that moving a character through triggers and between solid buildings allocates no managed
 * memory after a warm-up. A street of 32 buildings and 200 items is built, a mover with a child
 * magnet volume runs along it in a loop, and the last stretch is measured.
 */
using System.Numerics;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Tests.Shared;
using static AvenueRunner.Platform.Tests.PhysicsFixture;

namespace AvenueRunner.Platform.Tests;

public class PhysicsAllocationTests
{
    public sealed class Counter : Component
    {
        public int contacts;
        protected internal override void OnContact(Collider other) => contacts++;
    }

    [Theory]
    [InlineData(0.2f)]  // a frame at 1/60 s
    [InlineData(6.7f)]  // a frame at 1/3 s and top speed: every item is passed through within a frame
    public void Moving_through_items_and_buildings_allocates_nothing_once_warm(float step)
    {
        using var e = new Engine();
        Box(e, new Vector3(0f, -0.5f, 100f), new Vector3(12f, 1f, 200f));
        for (int b = 0; b < 32; b++)
            Box(e, new Vector3(b % 2 == 0 ? -9f : 9f, 5f, (b / 2) * 12.5f + 6f), new Vector3(6f, 10f, 10f));
        for (int i = 0; i < 200; i++)
        {
            var item = Box(e, new Vector3((i % 5 - 2) * 0.9f, 0.5f, (i / 5) * 4f + 3f), Vector3.One, trigger: true, name: "item");
            item.Owner.AddComponent<Counter>();
        }
        var m = Mover(e, new Vector3(0f, 0.1f, 0f));
        m.Owner.AddComponent<MovingBody>();
        var counter = m.Owner.AddComponent<Counter>();
        var magnet = e.CreateObject("magnet", m.Owner).AddComponent<SphereCollider>();
        magnet.isTrigger = true;
        magnet.radius = 4f;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var p = m.Transform.position;
                // Back to the start at the height it runs at, so it stays grounded however many frames are run.
                if (p.Z > 150f) m.Transform.position = new Vector3(0f, p.Y, 0f);
                // The small downward part presses the mover onto the ground, whose top is at y =
                // 0, in each step. The sine makes it sway sideways.
                m.Move(new Vector3(MathF.Sin(p.Z) * 0.05f, -0.02f, step));
                e.Physics.UpdateContacts();
            }
        }

        int frames = (int)(200f / step);
        // The warm-up covers 400 units of travel, more than two laps of about 150, so buffers have
        // grown to their working size before measuring. At a step of 6.7, frames is 29.
        Run(2 * frames);
        long allocated = Allocation.Of(() => Run(frames));

        Assert.Equal(0, allocated);
        // Guards against an empty success: without contacts, or with the mover off the ground,
        // zero allocation would prove little.
        Assert.True(counter.contacts > 100, $"contacts = {counter.contacts}");
        Assert.True(m.isGrounded);
    }
}
