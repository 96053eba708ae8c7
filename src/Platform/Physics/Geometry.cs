/*
 * Measures distance, overlap and sink depth between world shapes by reducing each sphere or
 * capsule to a core segment plus a radius, and each box to a centre, three axes and half sizes.
 * The two closest-point solvers for segments carry nearly all of it: overlap compares their result
 * with the radii, penetration also turns it into a push direction, and the swept tests reuse them
 * along a path. Only box against box goes another way, through separating axes. All methods are
 * static and hold no state, so they can be called in any order.
 */
using System.Numerics;

namespace AvenueRunner.Platform.Physics;

/// <summary>Closest points and overlap of world shapes (points, segments and boxes swollen by a radius).</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 3e-5 units is treated
    /// as a point.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Solves for the fractions s and t along the two segments that bring them closest, each kept
    /// within 0 to 1. Either segment may shrink to a point, as a sphere's core does; those cases
    /// branch off first because the general formula divides by both squared lengths.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denominator near zero means parallel segments, where many pairs are equally
                // close; s starts at 0 and t is then fitted to it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment to one of its ends, so s must
                // be solved again for that end; the earlier s belonged to the unclamped t.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Clamps the point's coordinates along the box axes, so a point already inside comes back as
    /// itself. The axes must be unit length and perpendicular.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        Vector3 r = p - box.P0;
        float x = Math.Clamp(Vector3.Dot(r, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(r, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(r, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.P0 + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>Exact closest points of a segment and a box; returns the squared distance (0 when they meet).
    /// The squared distance is piecewise quadratic along the segment, with pieces split where the segment
    /// crosses a face plane, so each piece is minimised in closed form.</summary>
    public static float ClosestSegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // Work in the box's own frame, where its faces lie at plus and minus the half sizes and
        // each axis can be handled alone.
        Vector3 ra = a - box.P0, rb = b - box.P0;
        var p = new Vector3(Vector3.Dot(ra, box.AxisX), Vector3.Dot(ra, box.AxisY), Vector3.Dot(ra, box.AxisZ));
        var q = new Vector3(Vector3.Dot(rb, box.AxisX), Vector3.Dot(rb, box.AxisY), Vector3.Dot(rb, box.AxisZ));
        Vector3 d = q - p, h = box.Half;

        // Room for the two ends and at most two face crossings on each of three axes: 2 + 3 * 2 =
        // 8.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // Parallel to this pair of faces: no crossing, and the division below would blow up.
            if (MathF.Abs(di) <= Epsilon) continue;
            // With a half size of 1 and a segment running from -2 to 2 on this axis, the crossings
            // are (-1 + 2) / 4 = 0.25 and (1 + 2) / 4 = 0.75.
            float t0 = (-h[i] - p[i]) / di, t1 = (h[i] - p[i]) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        // Insertion sort: neighbouring entries must bound one piece each, and the crossings were
        // added axis by axis.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.MaxValue, bestT = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells which side of every
            // face the whole piece lies on.
            float tm = 0.5f * (t0 + t1);
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = p[i] + tm * d[i];
                float bound;
                if (x > h[i]) bound = h[i];
                else if (x < -h[i]) bound = -h[i];
                else continue;
                // Only axes on which the piece is outside add to the distance. The sum of (p + t *
                // d - bound)² is least at t = -qb / qa.
                qa += d[i] * d[i];
                qb += d[i] * (p[i] - bound);
            }
            // With qa near zero the distance hardly changes over the piece, or is zero inside the
            // box, so its start serves as well as any point.
            float t = qa > Epsilon ? Math.Clamp(-qb / qa, t0, t1) : t0;
            float f = LocalDistanceSq(p + d * t, h);
            if (f < best) { best = f; bestT = t; }
            if (best <= 0f) break;
        }
        onSegment = a + (b - a) * bestT;
        onBox = ClosestOnBox(box, onSegment);
        return best;
    }

    private static float LocalDistanceSq(Vector3 local, Vector3 half)
    {
        Vector3 c = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, c);
    }

    /// <summary>Whether two shapes overlap (touching at exactly their surfaces does not count).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        // The helper takes the round shape first; overlap is symmetric, so swapping is harmless.
        if (a.Kind == ShapeKind.Box) return CoreOverlapsBox(b, a);
        if (b.Kind == ShapeKind.Box) return CoreOverlapsBox(a, b);
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(ca, cb) < r * r;
    }

    private static bool CoreOverlapsBox(in WorldShape core, in WorldShape box)
    {
        float d = ClosestSegmentBox(core.P0, core.P1, box, out _, out _);
        // The first test lets a core of zero radius that meets the box count, since 0 < 0 would
        // reject it.
        return d <= 0f || d < core.Radius * core.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        Vector3 ea = a.Half, eb = b.Half;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                rot[i * 3 + j] = v;
                // The epsilon keeps near-parallel edge pairs from producing a null cross axis.
                absRot[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        Vector3 tw = b.P0 - a.P0;
        var t = new Vector3(Vector3.Dot(tw, a.AxisX), Vector3.Dot(tw, a.AxisY), Vector3.Dot(tw, a.AxisZ));

        // Face axes of a: the centre offset along each is compared with a's half size plus b's
        // projected onto it. One axis with a gap proves the boxes apart.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * absRot[i * 3] + eb.Y * absRot[i * 3 + 1] + eb.Z * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * absRot[j] + ea.Y * absRot[3 + j] + ea.Z * absRot[6 + j];
            float tt = t.X * rot[j] + t.Y * rot[3 + j] + t.Z * rot[6 + j];
            if (MathF.Abs(tt) > ra + eb[j]) return false;
        }
        // The nine axes perpendicular to an edge of each box, which catch boxes crossing edge to
        // edge that no face axis separates. Offset and reaches come from the rotation terms,
        // without building the cross product.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absRot[i2 * 3 + j] + ea[i2] * absRot[i1 * 3 + j];
                float rb = eb[j1] * absRot[i * 3 + j2] + eb[j2] * absRot[i * 3 + j1];
                float tt = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 Axis(in WorldShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    /// <summary>
    /// How far a capsule (or sphere) sinks into another shape: the direction that pushes it out and the depth.
    /// False when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape mover, in WorldShape other, out Vector3 normal, out float depth, out Vector3 contact)
    {
        normal = default;
        depth = 0f;
        contact = default;
        if (other.Kind == ShapeKind.Box)
        {
            float dsq = ClosestSegmentBox(mover.P0, mover.P1, other, out var onSeg, out var onBox);
            float r = mover.Radius;
            if (dsq >= r * r) return false;
            // Below a distance of about 1e-5 the difference of the two points is too small to give
            // a dependable direction.
            if (dsq > 1e-10f)
            {
                float dist = MathF.Sqrt(dsq);
                normal = (onSeg - onBox) / dist;
                depth = r - dist;
                contact = onBox;
                return true;
            }
            // The core is inside the box: leave through the nearest face.
            Vector3 mid = ClosestOnSegment(mover.P0, mover.P1, other.P0);
            Vector3 rel = mid - other.P0;
            float best = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                Vector3 axis = Axis(other, i);
                float local = Vector3.Dot(rel, axis);
                float pen = other.Half[i] - MathF.Abs(local);
                if (pen < best)
                {
                    best = pen;
                    normal = local >= 0f ? axis : -axis;
                }
            }
            // Out to the face and then a full radius beyond: at 0.7 with half size 1 and radius
            // 0.5, the depth is 0.3 + 0.5 = 0.8, leaving that point at 1.5.
            depth = best + r;
            contact = mid;
            return true;
        }

        ClosestSegmentSegment(mover.P0, mover.P1, other.P0, other.P1, out var cm, out var co);
        float sum = mover.Radius + other.Radius;
        float d2 = Vector3.DistanceSquared(cm, co);
        if (d2 >= sum * sum) return false;
        float d = MathF.Sqrt(d2);
        // Cores that meet give no direction, so the push falls back to straight up.
        normal = d > 1e-5f ? (cm - co) / d : Vector3.UnitY;
        depth = sum - d;
        contact = co + normal * other.Radius;
        return true;
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends; a segment of almost no length yields a,
    /// avoiding a division by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len = Vector3.Dot(ab, ab);
        if (len <= Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>
    /// Shifts a copy, leaving the passed shape as it was. Core points and bounds must move
    /// together, or the bounds check would disagree with the exact test; axes, half sizes and
    /// radius do not depend on position.
    /// </summary>
    public static WorldShape Translated(in WorldShape s, Vector3 delta)
    {
        var r = s;
        r.P0 += delta;
        r.P1 += delta;
        r.Min += delta;
        r.Max += delta;
        return r;
    }
}
