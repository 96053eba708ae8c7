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

    /// <summary>Grows on every <see cref="Invalidate"/>; a backend rebuilds its merged mesh when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The enabled renderers under this root gathered by the last <see cref="RenderWorld.Prepare"/>.</summary>
    public IReadOnlyList<MeshRenderer> Members => MembersList;

    /// <summary>The world box around <see cref="Members"/> at the last prepare.</summary>
    public Bounds worldBounds => GatheredBounds;

    public void Invalidate() => Version++;

    protected internal override void OnEnable() { Version++; Engine.Rendering.Register(this); }
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
