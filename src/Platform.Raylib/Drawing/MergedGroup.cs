using System.Numerics;
using AvenueRunner.Platform.Rendering;
using EngineMaterial = AvenueRunner.Platform.Rendering.Material;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// A static group's members welded into one mesh per material, in the group root's local space, so a
/// laid floor segment costs one draw per material however many pieces it has. The root may move.
/// The welding buffers are the renderer's, shared by every group: a pooled building merged again each
/// time it is laid costs no garbage.
/// </summary>
internal sealed class MergedGroup : IDisposable
{
    public readonly List<(GpuMesh Mesh, EngineMaterial Material)> Parts = new();
    public int Version = int.MinValue;
    public int MemberCount = -1;
    public long LastSeenFrame;
    public void Rebuild(StaticGroup group, Dictionary<EngineMaterial, MergeBuilder> builders)
    {
        Version = group.Version;
        MemberCount = group.Members.Count;
        foreach (var (mesh, _) in Parts) mesh.Dispose();
        Parts.Clear();
        foreach (var b in builders.Values) b.Clear();

        Matrix4x4.Invert(group.Transform.LocalToWorld, out var worldToRoot);
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (r.mesh == null || r.material == null) continue;
            if (!builders.TryGetValue(r.material, out var b))
            {
                b = new MergeBuilder();
                builders[r.material] = b;
            }
            b.Append(r.mesh, r.Transform.LocalToWorld * worldToRoot);
        }
        foreach (var (material, b) in builders)
        {
            if (b.IndexCount == 0) continue;
            Parts.Add((GpuMesh.Upload(b.Vertices, b.Normals, b.Uvs, b.Indices, b.VertexCount, b.IndexCount), material));
        }
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in Parts) mesh.Dispose();
        Parts.Clear();
    }
}
