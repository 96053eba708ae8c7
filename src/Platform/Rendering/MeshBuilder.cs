using System.Numerics;

namespace AvenueRunner.Platform.Rendering;

/// <summary>Collects vertices and triangles, winding every triangle so that its front faces along the given normal.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle whose front faces along the mean of its vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole): nothing to draw
        var want = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds a whole mesh carried through an affine matrix, keeping its triangles' order
    /// (a mirroring matrix reverses them so they still face out).</summary>
    public void Append(Mesh mesh, in Matrix4x4 m)
    {
        int start = _v.Count;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], m));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < mesh.uvs.Length ? mesh.uvs[i] : default);
        }
        bool mirrored = m.GetDeterminant() < 0f;
        for (int t = 0; t + 2 < mesh.triangles.Length; t += 3)
        {
            _t.Add(start + mesh.triangles[t]);
            if (mirrored) { _t.Add(start + mesh.triangles[t + 2]); _t.Add(start + mesh.triangles[t + 1]); }
            else { _t.Add(start + mesh.triangles[t + 1]); _t.Add(start + mesh.triangles[t + 2]); }
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uvs = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
