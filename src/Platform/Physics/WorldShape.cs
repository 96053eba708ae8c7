using System.Numerics;

namespace AvenueRunner.Platform.Physics;

/// <summary>
/// A collider in world space, as a core (point, segment or box) swollen by a radius,
/// with its axis-aligned bounds for the broad phase.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Sphere centre, capsule segment start, or box centre.</summary>
    public Vector3 P0;
    /// <summary>Capsule segment end (equal to <see cref="P0"/> otherwise).</summary>
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 centre, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, P0 = centre, P1 = centre, Radius = radius, Min = centre - r, Max = centre + r };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, P0 = a, P1 = b, Radius = radius,
            Min = Vector3.Min(a, b) - r, Max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box, P0 = centre, P1 = centre, AxisX = ax, AxisY = ay, AxisZ = az, Half = half,
            Min = centre - ext, Max = centre + ext,
        };
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
