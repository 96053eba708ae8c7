using System.Numerics;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>One material's share of a static group being welded: the members' vertices in the group root's
/// space, kept between merges so that they grow once and are reused.</summary>
internal sealed class MergeBuilder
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
