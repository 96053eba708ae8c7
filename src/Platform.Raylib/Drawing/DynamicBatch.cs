using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Small loose meshes that would each cost a draw of their own (the runner's limbs, the obstacles and
/// power-ups) gathered every frame, in world space, into one buffer drawn in one call: their colours and
/// emission ride in the vertices and their textures come from the atlas. The buffer grows when a frame needs
/// more and is rewritten in place otherwise.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>A mesh larger than this keeps its own draw: copying it each frame would cost more than the call.</summary>
    public const int MaxMeshVertices = 600;
    private const int MaxVertices = 65535;

    private readonly MergeBuilder _builder = new();
    private Vector4[] _tangents = new Vector4[256];
    private ushort[] _indices = new ushort[512];
    private RlMesh _gpu;
    private int _vertexCapacity, _indexCapacity;

    public int VertexCount => _builder.VertexCount;
    public int TriangleCount => _builder.IndexCount / 3;

    public void Clear() => _builder.Clear();

    /// <summary>False when the buffer is full (the mesh is then drawn on its own).</summary>
    public bool TryAdd(Rendering.Mesh mesh, in Matrix4x4 world, uint color, Vector3 emission, Vector4 uvRect)
    {
        if (_builder.VertexCount + mesh.vertices.Length > MaxVertices) return false;
        _builder.Append(mesh, world, color, emission, uvRect);
        return true;
    }

    /// <summary>Writes this frame's vertices to the GPU and gives the mesh to draw (with the world's z mirror as its model).</summary>
    public RlMesh Upload()
    {
        int n = _builder.VertexCount, m = _builder.IndexCount;
        if (n > _vertexCapacity || m > _indexCapacity) Grow(Math.Max(n, _vertexCapacity * 2), Math.Max(m, _indexCapacity * 2));
        if (_tangents.Length < n) _tangents = new Vector4[Math.Max(n, _tangents.Length * 2)];
        if (_indices.Length < m) _indices = new ushort[Math.Max(m, _indices.Length * 2)];
        for (int i = 0; i < n; i++) _tangents[i] = new Vector4(_builder.Emissions[i], 0f);
        var src = _builder.Indices;
        // Clockwise front faces become counter-clockwise ones under the z mirror, as in GpuMesh.
        for (int t = 0; t + 2 < m; t += 3)
        {
            _indices[t] = (ushort)src[t];
            _indices[t + 1] = (ushort)src[t + 2];
            _indices[t + 2] = (ushort)src[t + 1];
        }
        fixed (Vector3* p = _builder.Vertices) UpdateMeshBuffer(_gpu, 0, p, n * sizeof(Vector3), 0);
        fixed (Vector2* p = _builder.Uvs) UpdateMeshBuffer(_gpu, 1, p, n * sizeof(Vector2), 0);
        fixed (Vector3* p = _builder.Normals) UpdateMeshBuffer(_gpu, 2, p, n * sizeof(Vector3), 0);
        fixed (uint* p = _builder.Colors) UpdateMeshBuffer(_gpu, 3, p, n * sizeof(uint), 0);
        fixed (Vector4* p = _tangents) UpdateMeshBuffer(_gpu, 4, p, n * sizeof(Vector4), 0);
        fixed (ushort* p = _indices) UpdateMeshBuffer(_gpu, 6, p, m * sizeof(ushort), 0);
        var draw = _gpu;
        draw.VertexCount = n;
        draw.TriangleCount = m / 3;
        return draw;
    }

    private void Grow(int vertices, int indices)
    {
        Release();
        vertices = Math.Min(vertices, MaxVertices);
        _vertexCapacity = vertices;
        _indexCapacity = indices;
        var m = new RlMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        // Zeroed buffers of the full size; each frame overwrites the front of them.
        m.Vertices = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(vertices * 2 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Colors = (byte*)MemAlloc((uint)(vertices * 4));
        m.Tangents = (float*)MemAlloc((uint)(vertices * 4 * sizeof(float)));
        m.Indices = (ushort*)MemAlloc((uint)(indices * sizeof(ushort)));
        UploadMesh(&m, true);
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.Colors); m.Colors = null;
        MemFree(m.Tangents); m.Tangents = null;
        // The indices stay: raylib draws indexed only while they are set.
        _gpu = m;
    }

    private void Release()
    {
        if (_gpu.VaoId != 0) UnloadMesh(_gpu);
        _gpu = default;
        _vertexCapacity = _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
