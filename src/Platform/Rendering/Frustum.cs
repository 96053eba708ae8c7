using System.Numerics;

namespace AvenueRunner.Platform.Rendering;

/// <summary>The six planes of a view volume, pointing inwards, taken from a row-vector view-projection matrix.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = v * m, so clip component j is v dotted with column j.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1), _right = Make(c4 - c1),
            _bottom = Make(c4 + c2), _top = Make(c4 - c2),
            _near = Make(c3), _far = Make(c4 - c3),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Whether any part of the box may be inside (a box that only straddles a corner outside may pass).</summary>
    /// <remarks>The near plane is tried first: most boxes that fail lie behind the camera (parked pool clones among them).</remarks>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_near, b) && Inside(_far, b) && Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b);

    private static bool Inside(in Plane p, in Bounds b)
    {
        float dist = Vector3.Dot(p.Normal, b.center) + p.D;
        float reach = MathF.Abs(p.Normal.X) * b.extents.X + MathF.Abs(p.Normal.Y) * b.extents.Y + MathF.Abs(p.Normal.Z) * b.extents.Z;
        return dist + reach >= 0f;
    }
}
