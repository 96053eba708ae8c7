using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// One frame of the runner's physics: the character mover runs forward along a street of four floor
/// slabs lined with 64 building colliders, its three volumes (the mover's own capsule, a magnet sphere
/// and a forward box) testing 400 item triggers laid in five lanes; then the contact phase. Run at the
/// usual frame length and at the longest one the clock lets through, where each frame's path is 20 times longer.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Speed = 12f;
    private const float StreetLength = 400f;

    private Engine _engine = null!;
    private CharacterMover _mover = null!;
    private float _verticalSpeed;

    [Params(1f / 60f, 1f / 3f)]
    public float Dt { get; set; }

    public sealed class Counter : Component
    {
        public int contacts;
        protected internal override void OnContact(Collider other) => contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        for (int f = 0; f < 4; f++)
            Solid(new Vector3(0f, -0.5f, f * 100f + 50f), new Vector3(12f, 1f, 100f));
        for (int b = 0; b < 64; b++)
        {
            float side = b % 2 == 0 ? -1f : 1f;
            Solid(new Vector3(side * 9f, 5f, (b / 2) * 12.5f + 6f), new Vector3(6f, 10f, 10f));
        }
        float[] lanes = { -1.8f, -0.9f, 0f, 0.9f, 1.8f };
        for (int i = 0; i < 400; i++)
        {
            var item = _engine.CreateObject("item");
            item.Tag = "Item";
            item.Transform.position = new Vector3(lanes[i % 5], 0.5f, (i / 5) * 5f + 3f);
            item.AddComponent<BoxCollider>().isTrigger = true;
            item.AddComponent<Counter>();
        }

        var runner = _engine.CreateObject("Runner");
        runner.Tag = "Player";
        runner.AddComponent<MovingBody>();
        _mover = runner.AddComponent<CharacterMover>();
        _mover.center = new Vector3(0f, 1f, 0f);
        runner.AddComponent<Counter>();
        var magnet = _engine.CreateObject("magnet", runner);
        var sphere = magnet.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 4f;
        var ahead = _engine.CreateObject("ahead", runner);
        ahead.Transform.localPosition = new Vector3(0f, 1f, 8f);
        var box = ahead.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 2f, 16f);

        // Warm the contact sets and the grid up to their working sizes.
        for (int i = 0; i < 3000; i++) Frame();
    }

    private void Solid(Vector3 at, Vector3 size)
    {
        var o = _engine.CreateObject("solid");
        o.Transform.position = at;
        o.AddComponent<BoxCollider>().size = size;
    }

    [Benchmark]
    public CollisionFlags Frame()
    {
        var t = _mover.Transform;
        if (t.position.Z > StreetLength - 20f) t.position = new Vector3(0f, 0.1f, 1f);
        _verticalSpeed = _mover.isGrounded ? -1f : _verticalSpeed - 20f * Dt;
        // Weave across the lanes so the mover keeps meeting items.
        float x = MathF.Sin(t.position.Z * 0.3f) * 3f;
        var flags = _mover.Move(new Vector3(x * Dt, _verticalSpeed * Dt, Speed * Dt));
        _engine.Physics.UpdateContacts();
        return flags;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
