/*
 * Checks a Transform's angles, axes, point conversion and parenting on objects made in a new
 * engine for each test. The expected numbers rest on +z as forward, +x as right and +y as up, with
 * a positive yaw turning forward towards +x. Vectors are compared through AssertNear, whose
 * tolerance grows with the length of the expected vector.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Joins six rows written by hand, mostly quarter turns that pin down the signs, with four
    /// worked out from the closed formula, two of which carry a roll that must not change forward.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Forwards()
    {
        var data = new TheoryData<float, float, float, float, float, float>
        {
            // Euler degrees (x, y, z) → forward
            { 0, 0, 0, 0, 0, 1 },
            { 0, 90, 0, 1, 0, 0 },
            { 0, 180, 0, 0, 0, -1 },
            { 0, -90, 0, -1, 0, 0 },
            { 15, 0, 0, 0, -0.2588f, 0.9659f }, // a positive pitch looks down
            { -30, 0, 0, 0, 0.5f, 0.8660f },
        };
        // Forward of (p, y, r) = (sin y · cos p, −sin p, cos y · cos p), whatever the roll.
        foreach (var (p, y, r) in new[] { (30f, 45f, 0f), (-20f, 300f, 0f), (10f, 30f, 77f), (80f, 200f, 180f) })
        {
            // MathF works in radians. Pitch 30 and yaw 45 give (0.707 · 0.866, −0.5, 0.707 ·
            // 0.866), about (0.612, −0.5, 0.612).
            float pr = p * MathF.PI / 180, yr = y * MathF.PI / 180;
            data.Add(p, y, r, MathF.Sin(yr) * MathF.Cos(pr), -MathF.Sin(pr), MathF.Cos(yr) * MathF.Cos(pr));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Forwards))]
    public void Forward_of_euler_angles(float x, float y, float z, float fx, float fy, float fz)
    {
        using var engine = World.New();
        var t = engine.CreateObject("O").Transform;
        t.eulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.forward);
    }

    /// <summary>
    /// Angles outside the range come back a full turn away: -10 reads as 350 and 360 as 0. At pitch
    /// 90, yaw and roll turn about the same axis, and the expected row puts the whole turn in yaw.
    /// </summary>
    [Theory]
    // set → read back, in [0, 360)
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 10, 0, 350, 10, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(45, 180, 90, 45, 180, 90)]
    [InlineData(0, 0, -45, 0, 0, 315)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var engine = World.New();
        var t = engine.CreateObject("O").Transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        // AssertNear would accept a tiny negative where 0 is expected, so the range is checked on
        // each component first.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // The tolerance is scaled by length: for (10, 20, 30), about 37.4 long, it allows some
        // 0.37 degrees.
        AssertNear(new Vector3(ex, ey, ez), e, 1e-2f);
    }

    [Fact]
    public void Right_and_up_and_translation_follow_the_own_axes()
    {
        using var engine = World.New();
        var t = engine.CreateObject("O").Transform;
        t.position = new Vector3(1, 2, 3);
        t.eulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(0, 0, -1), t.right);
        AssertNear(Vector3.UnitY, t.up);

        t.Translate(new Vector3(0, 0, 2)); // two forward = +x in the world
        AssertNear(new Vector3(3, 2, 3), t.position);
        t.Translate(new Vector3(1, 0, 0)); // one right = -z in the world
        AssertNear(new Vector3(3, 2, 2), t.position);
    }

    [Fact]
    public void World_points_convert_into_local_space_and_back()
    {
        using var engine = World.New();
        var t = engine.CreateObject("O").Transform;
        t.position = new Vector3(10, 0, 0);
        t.eulerAngles = new Vector3(0, 90, 0);
        t.localScale = new Vector3(2, 2, 2);

        // World +z is the object's left (-right), at half size because of the scale.
        AssertNear(new Vector3(-2.5f, 0, 0), t.InverseTransformPoint(new Vector3(10, 0, 5)));
        // The round trip shows that the two conversions undo each other; the fixed numbers above
        // tie one of them to a known result.
        var p = new Vector3(-3, 4, 7.5f);
        AssertNear(p, t.TransformPoint(t.InverseTransformPoint(p)));
    }

    [Fact]
    public void Setting_a_parent_keeps_the_world_placement_and_children_follow_their_parent()
    {
        using var engine = World.New();
        var parent = engine.CreateObject("Parent").Transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("Child").Transform;
        child.position = new Vector3(3, 1, 2);
        child.eulerAngles = new Vector3(0, 30, 0);

        // Keeping the world placement means new local values. The child lies (-7, 1, 2) from the
        // parent, which is (-1, 0.5, -3.5) in the parent's turned and doubled space.
        child.SetParent(parent, keepWorld: true);
        AssertNear(new Vector3(3, 1, 2), child.position);
        AssertNear(new Vector3(0, 30, 0), child.eulerAngles, 1e-2f);
        AssertNear(Vector3.One, child.lossyScale);
        AssertNear(parent.InverseTransformPoint(new Vector3(3, 1, 2)), child.localPosition);

        // World values of children are never stale after the parent moves.
        parent.position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(3, 6, 2), child.position);
        // The grandchild adds a second level, so turning the top parent has to reach it through
        // the child.
        var grandchild = engine.CreateObject("Grandchild", child.Owner).Transform;
        grandchild.localPosition = new Vector3(0, 0, 1);
        parent.eulerAngles = new Vector3(0, 180, 0);
        AssertNear(child.TransformPoint(new Vector3(0, 0, 1)), grandchild.position);

        // Read just before detaching, because the parent's moves have shifted the child since it
        // was attached. Without a parent, local and world position must then agree.
        var before = child.position;
        child.ClearParent();
        Assert.Null(child.Parent);
        AssertNear(before, child.position);
        AssertNear(before, child.localPosition);
    }

    [Fact]
    public void Setting_a_parent_without_keeping_the_world_keeps_the_local_values()
    {
        using var engine = World.New();
        var parent = engine.CreateObject("Parent").Transform;
        parent.position = new Vector3(0, 0, 10);
        var child = engine.CreateObject("Child").Transform;
        child.localPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorld: false);
        Assert.Equal(new Vector3(1, 0, 0), child.localPosition);
        AssertNear(new Vector3(1, 0, 10), child.position);
        // The child already hangs under this parent, so the reverse link would close a loop and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        // Expected vectors shorter than 1 get the plain tolerance, so a zero vector still has some
        // margin. A NaN component makes the comparison false and fails the assertion.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()),
            $"expected {expected}, got {actual}");
    }
}
