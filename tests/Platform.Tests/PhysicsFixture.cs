using System.Numerics;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>A box collider whose centre is at <paramref name="at"/>.</summary>
    public static BoxCollider Box(Engine e, Vector3 at, Vector3 size, bool trigger = false, string name = "box")
    {
        var o = e.CreateObject(name);
        o.Transform.position = at;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    /// <summary>A floor slab whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(Engine e, float top = 0f) =>
        Box(e, new Vector3(0f, top - 0.5f, 0f), new Vector3(40f, 1f, 40f), name: "floor");

    /// <summary>A mover of radius <paramref name="radius"/> and height 2 whose feet are at the object's position.</summary>
    public static CharacterMover Mover(Engine e, Vector3 feet, float radius = 0.5f)
    {
        var o = e.CreateObject("Runner");
        o.Tag = "Player";
        o.Transform.position = feet;
        var m = o.AddComponent<CharacterMover>();
        m.radius = radius;
        m.center = new Vector3(0f, 1f, 0f);
        return m;
    }

    /// <summary>Lets the mover settle on what is below it, so that its next move starts grounded.</summary>
    public static void Settle(CharacterMover m)
    {
        for (int i = 0; i < 3; i++) m.Move(new Vector3(0f, -0.2f, 0f));
    }
}
