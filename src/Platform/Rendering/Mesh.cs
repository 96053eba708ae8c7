using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Triangles in the object's local space (left-handed: x right, y up, z forward), wound clockwise
/// when seen from the front. A backend uploads it once per <see cref="Version"/>; a right-handed
/// backend negates z (of positions and normals) and reverses each triangle's index order.
/// Content's meshes are frozen (shared by every scene of the process): setting an array or the bounds
/// then throws, and the arrays are to be read only — <see cref="Copy"/> gives a mesh of one's own.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private Bounds _bounds;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "mesh") { this.name = name; }

    public readonly string name;
    public Vector3[] vertices { get => _vertices; set => _vertices = Changed(value); }
    public Vector3[] normals { get => _normals; set => _normals = Changed(value); }
    public Vector2[] uvs { get => _uvs; set => _uvs = Changed(value); }
    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public int[] triangles { get => _triangles; set => _triangles = Changed(value); }

    /// <summary>The local bounding box the culling test uses. Writable: an enlarged box keeps the mesh from being culled.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set { _bounds = Changed(value); BoundsVersion++; }
    }

    /// <summary>Whether the mesh has been made read-only.</summary>
    public bool IsFrozen { get; private set; }

    public void Freeze() => IsFrozen = true;

    private T Changed<T>(T value) =>
        IsFrozen ? throw new InvalidOperationException($"the mesh \"{name}\" is shared content and cannot change; change a copy (MeshRenderer.ownMesh)") : value;

    /// <summary>Grows when the geometry changes (<see cref="MarkChanged"/>); backends re-upload then.</summary>
    public int Version { get; private set; }
    /// <summary>Grows when <see cref="bounds"/> is set.</summary>
    public int BoundsVersion { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>A mesh from data; missing normals are computed, missing uvs are zero, bounds are computed.</summary>
    public static Mesh FromData(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("one uv per vertex", nameof(uvs));
        var m = new Mesh(name) { vertices = vertices, triangles = triangles, uvs = uvs ?? new Vector2[vertices.Length] };
        if (normals != null) m.normals = normals; else m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = vertices[0], hi = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            lo = Vector3.Min(lo, vertices[i]);
            hi = Vector3.Max(hi, vertices[i]);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces in a left-handed frame).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Left-handed, clockwise: (b - a) x (c - a) points out of the front face.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Changed(0);
        Version++;
    }

    /// <summary>An independent copy (its own arrays and bounds).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            triangles = (int[])triangles.Clone(),
        };
        m._bounds = _bounds;
        return m;
    }

    public override string ToString() => $"{name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
