/*
 * Builds boxes, flat rectangles, cylinders, spheres and capsules from their sizes alone. Each of
 * these methods fills a MeshBuilder of its own with positions, unit normals and uvs, then has
 * Build return a new, unfrozen mesh with its bounds computed. The builder's Triangle turns each
 * triangle towards its vertex normals, so the normals, not the corner order, decide which side is
 * the front. The round shapes share Angle and Ring for points on a circle, Lathe for curved
 * surfaces and Cap for flat ends.
 */
using System.Numerics;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// Primitive meshes centred on the origin (y up), low in detail by default because a software
/// rasteriser draws them. Round shapes have their axis along y.
/// </summary>
public static class Meshes
{
    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because faces meeting at a corner need
    /// different normals to keep the edge hard. A zero size on one axis leaves four faces without
    /// area, and the builder drops their triangles.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both n and u, so du and dv reach from the face's centre to its
            // edges: for n = +y, u is +x and v is −z.
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dv = v * h;
            int i0 = b.Add(c - du - dv, n, new Vector2(0, 1));
            int i1 = b.Add(c + du - dv, n, new Vector2(1, 1));
            int i2 = b.Add(c + du + dv, n, new Vector2(1, 0));
            int i3 = b.Add(c - du + dv, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle in the xz plane facing up.</summary>
    public static Mesh Plane(float width, float length)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        int a = b.Add(new Vector3(-hw, 0, -hl), Vector3.UnitY, new Vector2(0, 1));
        int c = b.Add(new Vector3(hw, 0, -hl), Vector3.UnitY, new Vector2(1, 1));
        int d = b.Add(new Vector3(hw, 0, hl), Vector3.UnitY, new Vector2(1, 0));
        int e = b.Add(new Vector3(-hw, 0, hl), Vector3.UnitY, new Vector2(0, 0));
        // In this order (b − a) × (c − a) points along −y, so Triangle swaps the last two indices
        // of both halves to match the up normals.
        b.Quad(a, c, d, e);
        return b.Build("Plane");
    }

    /// <summary>A flat rectangle in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hh = height * 0.5f;
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-hw, -hh, 0), n, new Vector2(0, 1));
        int c = b.Add(new Vector3(hw, -hh, 0), n, new Vector2(1, 1));
        int d = b.Add(new Vector3(hw, hh, 0), n, new Vector2(1, 0));
        int e = b.Add(new Vector3(-hw, hh, 0), n, new Vector2(0, 0));
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>
    /// Side normals are equal where two slices meet, so the wall shades smoothly; the caps add rim
    /// vertices with vertical normals, which keeps the edge sharp. Ten slices give 40 + 2 × 12 = 64
    /// vertices.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int slices = 10)
    {
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), "a cylinder needs at least 3 slices");
        var b = new MeshBuilder();
        float hh = height * 0.5f;
        for (int i = 0; i < slices; i++)
        {
            float a0 = Angle(i, slices), a1 = Angle(i + 1, slices);
            var n0 = Ring(a0); var n1 = Ring(a1);
            float u0 = (float)i / slices, u1 = (float)(i + 1) / slices;
            int p0 = b.Add(n0 * radius - Vector3.UnitY * hh, n0, new Vector2(u0, 1));
            int p1 = b.Add(n1 * radius - Vector3.UnitY * hh, n1, new Vector2(u1, 1));
            int p2 = b.Add(n1 * radius + Vector3.UnitY * hh, n1, new Vector2(u1, 0));
            int p3 = b.Add(n0 * radius + Vector3.UnitY * hh, n0, new Vector2(u0, 0));
            b.Quad(p0, p1, p2, p3);
        }
        Cap(b, radius, hh, slices, Vector3.UnitY);
        Cap(b, radius, -hh, slices, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A single Lathe sweep from pole to pole; the defaults give 7 rings of 11 vertices, 77 in all.
    /// With fewer slices or stacks than the minimum the surface would enclose no volume.
    /// </summary>
    public static Mesh Sphere(float radius, int slices = 10, int stacks = 6)
    {
        if (slices < 3 || stacks < 2) throw new ArgumentOutOfRangeException(nameof(slices), "a sphere needs at least 3 slices and 2 stacks");
        var b = new MeshBuilder();
        Lathe(b, slices, stacks, 0f, MathF.PI, radius, 0f);
        return b.Build("Sphere");
    }

    /// <summary>A capsule whose total height (hemispheres included) is <paramref name="height"/>, at least 2 × radius.</summary>
    public static Mesh Capsule(float radius, float height, int slices = 10)
    {
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), "a capsule needs at least 3 slices");
        // Half the straight part: radius 0.5 and height 2 give 0.5, while height 0.8 is clamped to
        // 0 and yields a sphere 1 high.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        // Integer division: 10 slices give 2 stacks per hemisphere, 16 give 4.
        int hemiStacks = Math.Max(2, slices / 4);
        // Upper hemisphere raised by half, lower one lowered; the open band between them joins the two rings.
        Lathe(b, slices, hemiStacks, 0f, MathF.PI * 0.5f, radius, half);
        Lathe(b, slices, hemiStacks, MathF.PI * 0.5f, MathF.PI, radius, -half);
        // At 0 the two equator rings coincide and a band would have no area. Its v stays at 0.5,
        // the value Lathe gives the equator, so the texture meets both hemispheres.
        if (half > 0f)
        {
            for (int i = 0; i < slices; i++)
            {
                var n0 = Ring(Angle(i, slices)); var n1 = Ring(Angle(i + 1, slices));
                float u0 = (float)i / slices, u1 = (float)(i + 1) / slices;
                int p0 = b.Add(n0 * radius - Vector3.UnitY * half, n0, new Vector2(u0, 0.5f));
                int p1 = b.Add(n1 * radius - Vector3.UnitY * half, n1, new Vector2(u1, 0.5f));
                int p2 = b.Add(n1 * radius + Vector3.UnitY * half, n1, new Vector2(u1, 0.5f));
                int p3 = b.Add(n0 * radius + Vector3.UnitY * half, n0, new Vector2(u0, 0.5f));
                b.Quad(p0, p1, p2, p3);
            }
        }
        return b.Build("Capsule");
    }

    // polar angle from +y: 0 at the top pole
    private static void Lathe(MeshBuilder b, int slices, int stacks, float from, float to, float radius, float yOffset)
    {
        // The builder may already hold vertices, as it does for a capsule's lower half, so grid
        // indices count from the first one added here.
        int first = -1;
        for (int s = 0; s <= stacks; s++)
        {
            float polar = from + (to - from) * s / stacks;
            float y = MathF.Cos(polar), r = MathF.Sin(polar);
            for (int i = 0; i <= slices; i++)
            {
                var ring = Ring(Angle(i, slices));
                var n = new Vector3(ring.X * r, y, ring.Z * r);
                // The offset moves the position only; n stays the direction from the hemisphere's
                // own centre.
                int idx = b.Add(n * radius + Vector3.UnitY * yOffset, n, new Vector2((float)i / slices, polar / MathF.PI));
                if (first < 0) first = idx;
            }
        }
        // Each ring repeats its first point at the end, so that u can reach 1 there instead of
        // jumping back to 0.
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + s * row + i, c = a + row;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    /// <summary>
    /// A fan around a centre vertex. Both ends use the same index order, and Triangle reverses it
    /// where n requires.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int slices, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = -1;
        for (int i = 0; i <= slices; i++)
        {
            var r = Ring(Angle(i, slices));
            int idx = b.Add(new Vector3(r.X * radius, y, r.Z * radius), n, new Vector2(0.5f + r.X * 0.5f, 0.5f - r.Z * 0.5f));
            if (first < 0) first = idx;
        }
        for (int i = 0; i < slices; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    /// <summary>
    /// The remainder brings i = slices back to exactly 0 rather than a rounded full turn, so the
    /// seam closes without a crack.
    /// </summary>
    private static float Angle(int i, int slices) => i % slices * (MathF.Tau / slices);
    private static Vector3 Ring(float a) => new(MathF.Cos(a), 0f, MathF.Sin(a));

    /// <summary>A mesh from data (see <see cref="Mesh.FromData"/>).</summary>
    public static Mesh FromData(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null) =>
        Mesh.FromData(name, vertices, triangles, normals, uvs);
}
