namespace AvenueRunner.Platform.Rendering;

/// <summary>The merged meshes of one material in a static group, in the group root's local space.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Material? material, Mesh mesh) { this.material = material; this.mesh = mesh; }

    public readonly Material? material;
    public readonly Mesh mesh;
}
