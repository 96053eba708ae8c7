using System.Numerics;
using EngineMaterial = AvenueRunner.Platform.Rendering.Material;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>One mesh to draw this frame, with its placement already in raylib's frame and its squared distance
/// from the eye; <paramref name="Source"/> is the engine mesh of a loose renderer (null for welded groups).</summary>
internal readonly record struct DrawItem(GpuMesh Mesh, EngineMaterial Material, Matrix4x4 Model, int MaterialId, float Distance,
    AvenueRunner.Platform.Rendering.Mesh? Source)
{
    // Cached delegates: sorting a span with them allocates nothing.
    public static readonly Comparison<DrawItem> ByBatch = static (a, b) =>
    {
        int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        return c != 0 ? c : a.MaterialId.CompareTo(b.MaterialId);
    };

    public static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    public static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
}
