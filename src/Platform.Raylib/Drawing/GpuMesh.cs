using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// A mesh on the GPU, in one or more pieces (raylib indexes with 16 bits, so a piece holds at most
/// 65535 vertices). Vertices stay in the engine's left-handed local space; the draw's model matrix
/// mirrors z, so the triangles are wound the other way round here to keep their front faces.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVertices = 65535;

    /// <summary>Where raylib binds the shader's vertexColor and vertexTangent (the latter carries emission here).</summary>
    public const int ColorLocation = 3;
    public const int EmissionLocation = 4;
    private static int _nextId;
    private readonly List<RlMesh> _pieces = new(1);

    /// <summary>Orders draws so that equal meshes sit together.</summary>
    public int Id { get; } = ++_nextId;

    public int SourceVersion { get; set; }
    public int PieceCount => _pieces.Count;
    public RlMesh this[int i] => _pieces[i];
    public int VertexCount { get; private set; }

    /// <summary>Bytes of the vertex and index buffers on the GPU, and of the indices kept here.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var m in _pieces)
                bytes += (long)m.VertexCount * (12 + 12 + 8 + (_withColors ? 4 + 16 : 0)) + (long)m.TriangleCount * 3 * 2 * 2;
            return bytes;
        }
    }

    private bool _withColors;
    public int TriangleCount { get; private set; }

    public static GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, int vertexCount, int indexCount)
    {
        var g = new GpuMesh();
        g.Fill(vertices, normals, uvs, null, null, triangles, vertexCount, indexCount);
        return g;
    }

    /// <summary>A mesh with per-vertex colours (RGBA bytes, red lowest) and emission, as a merged group is.</summary>
    public static GpuMesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, uint[] colors, Vector3[] emissions,
        int[] triangles, int vertexCount, int indexCount)
    {
        var g = new GpuMesh();
        g.Fill(vertices, normals, uvs, colors, emissions, triangles, vertexCount, indexCount);
        return g;
    }

    public void Replace(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, int vertexCount, int indexCount)
    {
        Release();
        Fill(vertices, normals, uvs, null, null, triangles, vertexCount, indexCount);
    }

    private void Fill(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, uint[]? colors, Vector3[]? emissions, int[] triangles,
        int vertexCount, int indexCount)
    {
        VertexCount = vertexCount;
        TriangleCount = indexCount / 3;
        _withColors = colors != null;
        if (vertexCount == 0 || indexCount < 3) return;
        if (vertexCount <= MaxVertices)
        {
            _pieces.Add(Make(vertices, normals, uvs, colors, emissions, triangles, 0, indexCount, null, vertexCount));
            return;
        }
        // Too many vertices for one piece: cut the triangle list and renumber each piece's vertices.
        var remap = new int[vertexCount];
        var used = new List<int>(MaxVertices);
        int start = 0;
        while (start < indexCount)
        {
            Array.Fill(remap, -1);
            used.Clear();
            int end = start;
            while (end + 2 < indexCount)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[triangles[end + k]] < 0) fresh++;
                if (used.Count + fresh > MaxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[end + k];
                    if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                }
                end += 3;
            }
            _pieces.Add(Make(vertices, normals, uvs, colors, emissions, triangles, start, end, remap, used.Count, used));
            start = end;
        }
    }

    private static RlMesh Make(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, uint[]? colors, Vector3[]? emissions,
        int[] triangles, int from, int to, int[]? remap, int count, List<int>? order = null)
    {
        var m = new RlMesh { VertexCount = count, TriangleCount = (to - from) / 3 };
        m.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Indices = (ushort*)MemAlloc((uint)((to - from) * sizeof(ushort)));
        bool hasNormals = normals.Length >= vertices.Length;
        bool hasUvs = uvs.Length >= vertices.Length;
        for (int i = 0; i < count; i++)
        {
            int src = order != null ? order[i] : i;
            var p = vertices[src];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasNormals ? normals[src] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUvs ? uvs[src] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (colors != null)
        {
            m.Colors = (byte*)MemAlloc((uint)(count * 4));
            for (int i = 0; i < count; i++) ((uint*)m.Colors)[i] = colors[order != null ? order[i] : i];
        }
        if (emissions != null)
        {
            m.Tangents = (float*)MemAlloc((uint)(count * 4 * sizeof(float)));
            for (int i = 0; i < count; i++)
            {
                var e = emissions[order != null ? order[i] : i];
                m.Tangents[i * 4] = e.X; m.Tangents[i * 4 + 1] = e.Y; m.Tangents[i * 4 + 2] = e.Z; m.Tangents[i * 4 + 3] = 0f;
            }
        }
        int j = 0;
        for (int t = from; t + 2 < to; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (remap != null) { a = remap[a]; b = remap[b]; c = remap[c]; }
            // Clockwise front faces become counter-clockwise ones under the z mirror.
            m.Indices[j++] = (ushort)a; m.Indices[j++] = (ushort)c; m.Indices[j++] = (ushort)b;
        }
        UploadMesh(&m, false);
        // The GPU has its copy of the vertices. The indices stay: raylib draws indexed only while they are set.
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { MemFree(m.Colors); m.Colors = null; }
        if (m.Tangents != null) { MemFree(m.Tangents); m.Tangents = null; }
        return m;
    }

    private void Release()
    {
        foreach (var m in _pieces) UnloadMesh(m);
        _pieces.Clear();
    }

    public void Dispose() => Release();
}
