using System.Numerics;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>One draw's share of a cluster of static groups being welded: the members' vertices in the cluster
/// root's space, each with its material's colour and emission, kept between merges so that they grow once and
/// are reused.</summary>
internal sealed class MergeBuilder
{
    public Vector3[] Vertices = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public Vector2[] Uvs = new Vector2[256];
    /// <summary>RGBA bytes, red lowest (the layout raylib uploads as vertex colours on a little-endian machine).</summary>
    public uint[] Colors = new uint[256];
    public Vector3[] Emissions = new Vector3[256];
    public int[] Indices = new int[512];
    public int VertexCount, IndexCount;

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    /// <param name="uvRect">Where the mesh's 0..1 texture square lands: offset in xy, scale in zw.</param>
    public void Append(Rendering.Mesh mesh, Matrix4x4 toRoot, uint color, Vector3 emission, Vector4 uvRect)
    {
        int n = mesh.vertices.Length;
        Grow(ref Vertices, VertexCount + n);
        Grow(ref Normals, VertexCount + n);
        Grow(ref Uvs, VertexCount + n);
        Grow(ref Colors, VertexCount + n);
        Grow(ref Emissions, VertexCount + n);
        Grow(ref Indices, IndexCount + mesh.triangles.Length);
        Matrix4x4.Invert(toRoot, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool hasNormals = mesh.normals.Length >= n, hasUvs = mesh.uvs.Length >= n;
        var offset = new Vector2(uvRect.X, uvRect.Y);
        var scale = new Vector2(uvRect.Z, uvRect.W);
        for (int i = 0; i < n; i++)
        {
            Vertices[VertexCount + i] = Vector3.Transform(mesh.vertices[i], toRoot);
            var nn = hasNormals ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            Normals[VertexCount + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            Uvs[VertexCount + i] = offset + (hasUvs ? mesh.uvs[i] : Vector2.Zero) * scale;
            Colors[VertexCount + i] = color;
            Emissions[VertexCount + i] = emission;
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

    public GpuMesh Upload() => GpuMesh.Upload(Vertices, Normals, Uvs, Colors, Emissions, Indices, VertexCount, IndexCount);

    public static uint Pack(Mathx.Color c)
    {
        var rl = SceneRenderer.ToRl(c);
        return rl.R | (uint)rl.G << 8 | (uint)rl.B << 16 | (uint)rl.A << 24;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
