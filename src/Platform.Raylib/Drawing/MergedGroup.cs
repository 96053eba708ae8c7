using System.Numerics;
using AvenueRunner.Platform.Rendering;
using EngineMaterial = AvenueRunner.Platform.Rendering.Material;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// A static group's members welded into one mesh per material, in the group root's local space, so a
/// laid floor segment costs one draw per material however many pieces it has. The root may move.
/// </summary>
internal sealed class MergedGroup : IDisposable
{
    public readonly List<(GpuMesh Mesh, EngineMaterial Material)> Parts = new();
    public int Version = int.MinValue;
    public int MemberCount = -1;
    public long LastSeenFrame;
    private readonly Dictionary<EngineMaterial, Builder> _builders = new(ReferenceEqualityComparer.Instance);

    public void Rebuild(StaticGroup group)
    {
        Version = group.Version;
        MemberCount = group.Members.Count;
        foreach (var (mesh, _) in Parts) mesh.Dispose();
        Parts.Clear();
        foreach (var b in _builders.Values) b.Clear();

        Matrix4x4.Invert(group.Transform.LocalToWorld, out var worldToRoot);
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (r.mesh == null || r.material == null) continue;
            if (!_builders.TryGetValue(r.material, out var b))
            {
                b = new Builder();
                _builders[r.material] = b;
            }
            b.Append(r.mesh, r.Transform.LocalToWorld * worldToRoot);
        }
        foreach (var (material, b) in _builders)
        {
            if (b.IndexCount == 0) continue;
            Parts.Add((GpuMesh.Upload(b.Vertices, b.Normals, b.Uvs, b.Indices, b.VertexCount, b.IndexCount), material));
        }
        // Materials no longer used by the group are dropped with their buffers.
        if (_builders.Count > Parts.Count * 2 + 4) _builders.Clear();
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in Parts) mesh.Dispose();
        Parts.Clear();
    }

    private sealed class Builder
    {
        public Vector3[] Vertices = new Vector3[256];
        public Vector3[] Normals = new Vector3[256];
        public Vector2[] Uvs = new Vector2[256];
        public int[] Indices = new int[512];
        public int VertexCount, IndexCount;

        public void Clear() { VertexCount = 0; IndexCount = 0; }

        public void Append(Rendering.Mesh mesh, Matrix4x4 toRoot)
        {
            int n = mesh.vertices.Length;
            Grow(ref Vertices, VertexCount + n);
            Grow(ref Normals, VertexCount + n);
            Grow(ref Uvs, VertexCount + n);
            Grow(ref Indices, IndexCount + mesh.triangles.Length);
            Matrix4x4.Invert(toRoot, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool hasNormals = mesh.normals.Length >= n, hasUvs = mesh.uvs.Length >= n;
            for (int i = 0; i < n; i++)
            {
                Vertices[VertexCount + i] = Vector3.Transform(mesh.vertices[i], toRoot);
                var nn = hasNormals ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
                Normals[VertexCount + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                Uvs[VertexCount + i] = hasUvs ? mesh.uvs[i] : Vector2.Zero;
            }
            // A mirroring placement (negative scale) turns the triangles inside out: rewind them.
            bool mirrored = toRoot.GetDeterminant() < 0f;
            var tris = mesh.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Indices[IndexCount++] = VertexCount + tris[t];
                Indices[IndexCount++] = VertexCount + (mirrored ? tris[t + 2] : tris[t + 1]);
                Indices[IndexCount++] = VertexCount + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            VertexCount += n;
        }

        private static void Grow<T>(ref T[] array, int needed)
        {
            if (array.Length >= needed) return;
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
