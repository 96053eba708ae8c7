using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// What the render world remembers of one registered renderer between frames, kept in its own array beside the
/// registry (at the renderer's slot) rather than on the renderer, so that cloning a renderer copies none of it.
/// </summary>
internal struct CullEntry
{
    /// <summary>The renderer's transform (a component never changes objects), kept here to save a hop per frame.</summary>
    public Transform Transform;
    /// <summary>The transform's <see cref="Transform.Version"/> when <see cref="WorldBox"/> was made; -1 forces a refresh.</summary>
    public int Version;
    /// <summary>What the renderer's own box came from when <see cref="WorldBox"/> was made: its mesh, that mesh's
    /// <see cref="Rendering.Mesh.BoundsVersion"/> and the renderer's <see cref="MeshRenderer.LocalBoundsVersion"/>.</summary>
    public Mesh? Mesh;
    public int MeshBoundsVersion;
    public int LocalBoundsVersion;
    public Bounds WorldBox;
    /// <summary>The static group drawing it, as found at <see cref="GroupEpoch"/>; null when it is drawn alone.</summary>
    public StaticGroup? Group;
    /// <summary>The render world's group epoch and the engine's <see cref="Engine.TreeVersion"/> when
    /// <see cref="Group"/> was looked up.</summary>
    public int GroupEpoch;
    public int TreeVersion;
    /// <summary>Its index in <see cref="Group"/>'s member list.</summary>
    public int MemberIndex;

    public static CullEntry Fresh(Transform transform) => new() { Transform = transform, Version = -1, GroupEpoch = -1, TreeVersion = -1 };
}
