using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement. Disabling it hides it.</summary>
public class MeshRenderer : Component, ISlotted
{
    public Mesh? mesh;
    public Material? material;

    [RuntimeState] internal int RegistrySlot;     // 1 + index in the render world's list; 0 = not drawn
    int ISlotted.Slot { get => RegistrySlot; set => RegistrySlot = value; }

    /// <summary>The world-space box around the mesh's bounds as placed by the transform.</summary>
    public Bounds worldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>The box the culling test carries into the world.</summary>
    protected virtual Bounds LocalBounds => mesh?.bounds ?? default;

    internal Bounds CullingBounds => LocalBounds;

    /// <summary>Grows when <see cref="LocalBounds"/> changes for a reason other than the mesh or its bounds; culling
    /// makes the world box again only when something it was made from changed.</summary>
    internal int LocalBoundsVersion;

    /// <summary>
    /// This renderer's own copy of its mesh, made on first use, so that changing it (its bounds, say)
    /// leaves the other users of the shared mesh alone.
    /// </summary>
    public Mesh? ownMesh
    {
        get
        {
            if (mesh == null) return null;
            if (!ReferenceEquals(_ownedMesh, mesh))
            {
                _ownedMesh = mesh.Copy();
                mesh = _ownedMesh;
            }
            return _ownedMesh;
        }
    }

    [RuntimeState] private Mesh? _ownedMesh;

    protected internal override void OnEnable() => Engine.Rendering.Register(this);
    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);
}
