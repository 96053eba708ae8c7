using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Marks a root whose subtree does not move relative to itself (a laid floor): a backend may merge its
/// meshes, in the root's local space, and draw them as one. Call <see cref="Invalidate"/> after changing
/// what hangs under it; the root itself may move freely.
/// </summary>
public sealed class StaticGroup : Component
{
    [RuntimeState] internal bool Registered;
    [RuntimeState] internal List<MeshRenderer> MembersList = new();
    [RuntimeState] internal Bounds GatheredBounds;
    // Set when a member moved, came or went since the gathered box was made.
    internal bool BoundsStale;
    // What culling saw of the root's subtree and of Version at the last prepare; Unchanged when both stood still
    // since, so that its members need no look this frame.
    [RuntimeState] internal bool Seen;
    internal int SeenSubtreeVersion, SeenVersion;
    internal bool Unchanged;

    /// <summary>Grows on every <see cref="Invalidate"/>; a backend rebuilds its merged mesh when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The enabled renderers under this root gathered by the last <see cref="RenderWorld.Prepare"/>, in no set order.</summary>
    public IReadOnlyList<MeshRenderer> Members => MembersList;

    /// <summary>The world box around <see cref="Members"/> at the last prepare.</summary>
    public Bounds worldBounds => GatheredBounds;

    public void Invalidate() => Version++;

    [RuntimeState] private List<StaticBatch>? _batches;
    [RuntimeState] private int _batchedVersion;
    [RuntimeState] private int _batchedCount;

    /// <summary>
    /// The members' meshes merged per material, in this root's local space: draw each with the root's
    /// world matrix. Rebuilt (allocating) only after <see cref="Invalidate"/> or a change in the number of members;
    /// call it after <see cref="RenderWorld.Prepare"/>.
    /// </summary>
    public IReadOnlyList<StaticBatch> GetBatches()
    {
        if (_batches != null && _batchedVersion == Version && _batchedCount == MembersList.Count) return _batches;
        _batchedVersion = Version;
        _batchedCount = MembersList.Count;
        _batches = new List<StaticBatch>();
        System.Numerics.Matrix4x4.Invert(Transform.LocalToWorld, out var toRoot);
        var byMaterial = new Dictionary<object, List<MeshRenderer>>();
        var order = new List<object>();
        var none = new object();
        foreach (var r in MembersList)
        {
            object key = (object?)r.material ?? none;
            if (!byMaterial.TryGetValue(key, out var list)) { byMaterial[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }
        foreach (var key in order)
        {
            var parts = byMaterial[key];
            var b = new MeshBuilder();
            foreach (var r in parts)
            {
                var m = System.Numerics.Matrix4x4.Multiply(r.Transform.LocalToWorld, toRoot);
                b.Append(r.mesh!, m);
            }
            _batches.Add(new StaticBatch(key as Material, b.Build(Owner.Name + " merged")));
        }
        return _batches;
    }

    protected internal override void OnEnable() { Version++; Engine.Rendering.Register(this); }
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
