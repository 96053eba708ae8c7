using System.Numerics;

namespace AvenueRunner.Platform.Physics;

// Where along a straight path two shapes first meet. The moving shape slides by a translation and keeps its turn.
internal static partial class Geometry
{
    /// <summary>How closely a path is searched for a meeting, in world units along it.</summary>
    private const float PathTolerance = 1e-4f;
    /// <summary>How exactly a meeting is placed along the path: enough to put the track's volumes in order.</summary>
    private const float EntryTolerance = 1e-2f;
    private const float Golden = 0.381966f; // 1 - 1/φ
    // Far more narrowing steps than a path across the whole street needs; a cap, so that a vast path still ends.
    private const int MaxSteps = 64;

    /// <summary>
    /// Whether <paramref name="moving"/>, which has just slid by <paramref name="travel"/> to where it stands now,
    /// overlapped <paramref name="other"/> anywhere on the way, its end included. <paramref name="entry"/> is the
    /// fraction of the path at which they first overlapped (0 at its start). <paramref name="overlapsAtEnd"/> is
    /// what the caller already knows of the end, so that only the meeting point is left to find.
    /// </summary>
    public static bool SweptOverlap(in WorldShape moving, Vector3 travel, in WorldShape other, bool overlapsAtEnd, out float entry)
    {
        if (moving.Kind == ShapeKind.Box && other.Kind == ShapeKind.Box) return SweptBoxBox(moving, travel, other, overlapsAtEnd, out entry);
        // Seen from a moving box, a round shape slides the other way.
        if (moving.Kind == ShapeKind.Box) return SweptCore(other, -travel, moving, overlapsAtEnd, out entry);
        return SweptCore(moving, travel, other, overlapsAtEnd, out entry);
    }

    /// <summary>A sphere or capsule <paramref name="a"/> sliding past any shape <paramref name="b"/>.</summary>
    private static bool SweptCore(in WorldShape a, Vector3 travel, in WorldShape b, bool overlapsAtEnd, out float entry)
    {
        entry = 1f;
        float length = travel.Length();
        float reach = a.Radius + (b.Kind == ShapeKind.Box ? 0f : b.Radius);
        float d0 = CoreDistance(a, travel, b, 0f);
        if (Within(d0, reach))
        {
            entry = 0f;
            return true;
        }
        if (length <= 1e-7f) return overlapsAtEnd;

        float hit = 1f;
        if (!overlapsAtEnd && !FindWithin(a, travel, b, reach, length, d0, out hit)) return false;
        // Both shapes are convex, so along a straight path they overlap over one stretch: bisect its start.
        float lo = 0f;
        for (int step = 0; step < MaxSteps && (hit - lo) * length > EntryTolerance; step++)
        {
            float mid = 0.5f * (lo + hit);
            if (Within(CoreDistance(a, travel, b, mid), reach)) hit = mid;
            else lo = mid;
        }
        entry = hit;
        return true;
    }

    /// <summary>
    /// Looks for a point of the path where the shapes overlap. Their distance is convex along the path and changes
    /// no faster than the path is long, so a golden-section search for its least value stops at the first point
    /// within reach, or as soon as that bound shows the rest of the bracket stays out of reach.
    /// </summary>
    private static bool FindWithin(in WorldShape a, Vector3 travel, in WorldShape b, float reach, float length, float d0, out float hit)
    {
        hit = 1f;
        float lo = 0f, hi = 1f, dLo = d0, dHi = CoreDistance(a, travel, b, 1f);
        if (Within(dHi, reach)) return true;
        // Most volumes near a path are out of its reach all along: the two ends tell.
        if (0.5f * (dLo + dHi - length) >= reach) return false;
        float x1 = lo + Golden * (hi - lo), x2 = hi - Golden * (hi - lo);
        float d1 = CoreDistance(a, travel, b, x1), d2 = CoreDistance(a, travel, b, x2);
        for (int step = 0; step < MaxSteps; step++)
        {
            if (Within(d1, reach)) { hit = x1; return true; }
            if (Within(d2, reach)) { hit = x2; return true; }
            if (0.5f * (dLo + dHi - (hi - lo) * length) >= reach) return false;
            if ((hi - lo) * length <= PathTolerance) return false;
            if (d1 <= d2)
            {
                hi = x2; dHi = d2;
                x2 = x1; d2 = d1;
                x1 = lo + Golden * (hi - lo);
                d1 = CoreDistance(a, travel, b, x1);
            }
            else
            {
                lo = x1; dLo = d1;
                x1 = x2; d1 = d2;
                x2 = hi - Golden * (hi - lo);
                d2 = CoreDistance(a, travel, b, x2);
            }
        }
        return false;
    }

    private static bool Within(float distance, float reach) => distance <= 0f || distance < reach;

    /// <summary>Distance between the cores of <paramref name="a"/>, at fraction <paramref name="s"/> of its path, and <paramref name="b"/>.</summary>
    private static float CoreDistance(in WorldShape a, Vector3 travel, in WorldShape b, float s)
    {
        Vector3 shift = travel * (s - 1f);
        Vector3 p0 = a.P0 + shift, p1 = a.P1 + shift;
        if (b.Kind == ShapeKind.Box) return MathF.Sqrt(ClosestSegmentBox(p0, p1, b, out _, out _));
        ClosestSegmentSegment(p0, p1, b.P0, b.P1, out var c1, out var c2);
        return Vector3.Distance(c1, c2);
    }

    /// <summary>
    /// A box sliding past a box: on every separating axis the gap between them changes linearly along the path,
    /// so each axis allows one stretch of it; the boxes overlap where every axis allows.
    /// </summary>
    private static bool SweptBoxBox(in WorldShape a, Vector3 travel, in WorldShape b, bool overlapsAtEnd, out float entry)
    {
        entry = 1f;
        // From a's centre at the path's start to b's centre.
        Vector3 gap = b.P0 - a.P0 + travel;
        float enter = 0f, exit = 1f;
        for (int i = 0; i < 3; i++)
            if (!AllowedOnAxis(Axis(a, i), a, b, gap, travel, ref enter, ref exit)) return overlapsAtEnd;
        for (int j = 0; j < 3; j++)
            if (!AllowedOnAxis(Axis(b, j), a, b, gap, travel, ref enter, ref exit)) return overlapsAtEnd;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(Axis(a, i), Axis(b, j));
                // Parallel edges give no axis of their own; the face axes already cover them.
                if (axis.LengthSquared() < 1e-6f) continue;
                if (!AllowedOnAxis(axis, a, b, gap, travel, ref enter, ref exit)) return overlapsAtEnd;
            }
        entry = enter;
        return true;
    }

    private static bool AllowedOnAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 gap, Vector3 travel, ref float enter, ref float exit)
    {
        float reach = Extent(a, axis) + Extent(b, axis) + 1e-6f;
        float c = Vector3.Dot(gap, axis);
        float v = -Vector3.Dot(travel, axis);
        if (MathF.Abs(v) < 1e-9f) return MathF.Abs(c) <= reach;
        float t0 = (-reach - c) / v, t1 = (reach - c) / v;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    private static float Extent(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
