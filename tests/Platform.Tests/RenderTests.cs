/*
 * Tests the drawing side of the engine without looking at a rendered picture: mesh shapes and
 * winding, world bounds, camera projection, culling, static groups, fog and generated textures.
 * The scene tests build their own Engine and dispose of it at the end. Those about visibility
 * place a camera, change objects, call RunFrame and then read the lists of visible renderers and
 * groups, since the frame is what brings those lists up to date. Bounds, projections and the main
 * camera are read straight from the objects. Round takes float noise out of vectors before they
 * are compared exactly.
 */
using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

public class RenderTests
{
    /// <summary>
    /// Each row holds a label, a mesh and its full extent. A radius counts twice, so the cylinder
    /// of radius 0.5 and height 2 measures 1 by 2 by 1, and the capsule's height of 3 already
    /// includes its caps.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> PrimitiveSizes => new()
    {
        { "box", Meshes.Box(new Vector3(2, 4, 6)), new Vector3(2, 4, 6) },
        { "plane", Meshes.Plane(10, 20), new Vector3(10, 0, 20) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f, 8), new Vector3(1, 2, 1) },
        { "sphere", Meshes.Sphere(1f, 8, 4), new Vector3(2, 2, 2) },
        { "capsule", Meshes.Capsule(0.5f, 3f, 8), new Vector3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitives_are_centred_with_their_size_and_face_outwards(string what, Mesh mesh, Vector3 size)
    {
        Assert.Equal(Vector3.Zero, Round(mesh.bounds.center));
        Assert.Equal(size, Round(mesh.bounds.size));
        Assert.True(mesh.TriangleCount > 0, what);
        // Clockwise front faces in the left-handed frame: every face normal points away from the centre
        // (the plane's faces point up).
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            // The cross product of two edges taken in index order gives the side the triangle
            // faces. With a at the origin, b at (0, 0, 1) and c at (1, 0, 0) it is (0, 1, 0),
            // which is up.
            var face = Vector3.Cross(b - a, c - a);
            // The solids are convex and centred on the origin, so a triangle's centroid also
            // serves as its outward direction. The plane's centroids lie in the plane itself and
            // would give a product of 0. The strict comparison also fails a triangle with no area.
            var outward = what == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{what}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Mesh_from_data_computes_bounds_and_normals_and_rejects_bad_indices()
    {
        // The edges' cross product here is (2, 0, -6), about 6.3 long, so normals of length 1 show
        // that they were normalised.
        var m = Mesh.FromData("tri", new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(3, 0, 1) }, new[] { 0, 1, 2 });
        Assert.Equal(new Vector3(0, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(3, 2, 1), m.bounds.max);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        // Index 1 is out of range for a single vertex; the next case has two indices, which do not
        // make a whole triangle.
        Assert.Throws<ArgumentException>(() => Mesh.FromData("bad", new[] { Vector3.Zero }, new[] { 0, 0, 1 }));
        Assert.Throws<ArgumentException>(() => Mesh.FromData("bad", new[] { Vector3.Zero }, new[] { 0, 0 }));
    }

    [Fact]
    public void World_bounds_follow_position_rotation_and_scale()
    {
        using var e = new Engine();
        var o = e.CreateObject("box");
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box(new Vector3(1, 1, 1));
        o.Transform.position = new Vector3(3, 0, 0);
        // Scale applies in the object's own axes before the rotation: the box grows to 2 along its
        // x axis, and the quarter turn about y lays that length along world z, giving (1, 1, 2).
        o.Transform.localScale = new Vector3(2, 1, 1);
        o.Transform.eulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(3, 0, 0), Round(r.worldBounds.center));
        Assert.Equal(new Vector3(1, 1, 2), Round(r.worldBounds.size));
    }

    [Theory]
    [InlineData(-1.8f, true)]
    [InlineData(0f, false)]
    [InlineData(1.8f, false)]
    public void A_point_left_of_a_camera_looking_along_z_lands_in_the_left_half(float x, bool left)
    {
        using var e = new Engine();
        var cam = e.CreateObject("camera").AddComponent<Camera>();
        cam.Transform.position = new Vector3(0, 2, -6);
        var p = cam.WorldToScreenPoint(new Vector3(x, 2, 10));
        // Z is the depth along the view, not a screen coordinate: from -6 to 10 is 16.
        Assert.Equal(16f, p.Z, 3);
        // The middle case compares with the centre directly, because "left" cannot express it.
        if (x == 0f) Assert.Equal(e.Screen.width / 2f, p.X, 2);
        else Assert.Equal(left, p.X < e.Screen.width / 2f);
        // The point is as high as the camera, so it lands on the middle row whatever its x.
        Assert.Equal(e.Screen.height / 2f, p.Y, 2);
        // Higher in the world is higher on the screen (origin bottom-left).
        Assert.True(cam.WorldToScreenPoint(new Vector3(x, 3, 10)).Y > p.Y);
    }

    [Fact]
    public void The_edge_of_the_view_maps_to_the_edge_of_the_screen()
    {
        using var e = new Engine();
        var cam = e.CreateObject("camera").AddComponent<Camera>();
        // The angle is vertical, so the half height of the view equals the depth. The half width
        // is the depth times the aspect ratio, which is why the second point scales its x by width
        // over height.
        cam.fieldOfView = 90f;
        // With a 90° vertical view, a point as high as it is far sits on the top edge.
        var p = cam.WorldToScreenPoint(new Vector3(0, 5, 5));
        Assert.Equal(e.Screen.height, p.Y, 1);
        var q = cam.WorldToScreenPoint(new Vector3(5f * e.Screen.width / e.Screen.height, 0, 5));
        Assert.Equal(e.Screen.width, q.X, 1);
    }

    /// <summary>
    /// Each row holds a label, a position, the edge of a cube and whether it is seen. Culling goes
    /// by the box and not by the centre: the last cube is centred at z -8, but with an edge of 21
    /// it reaches from -18.5 to 2.5, in front of the camera.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> CullCases => new()
    {
        { "ahead", new Vector3(0, 0, 20), 1f, true },
        { "behind", new Vector3(0, 0, -20), 1f, false },
        { "beyond the far plane", new Vector3(0, 0, 1100), 1f, false },
        { "far out to the left", new Vector3(-200, 0, 20), 1f, false },
        { "straddling the left edge", new Vector3(-14, 0, 20), 4f, true },
        { "behind, but enlarged by 20", new Vector3(0, 0, -8), 21f, true },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void Renderers_outside_the_view_are_culled(string what, Vector3 position, float size, bool visible)
    {
        using var e = new Engine();
        // The camera stays at the origin looking along positive z, so the positions in the table
        // are relative to it.
        e.CreateObject("camera").AddComponent<Camera>();
        var o = e.CreateObject(what);
        o.Transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box(new Vector3(size));
        e.RunFrame();
        Assert.Equal(visible, e.Rendering.VisibleRenderers.Contains(r));
    }

    [Fact]
    public void Skinned_local_bounds_decide_visibility_and_disabled_renderers_are_never_drawn()
    {
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        var o = e.CreateObject("runner");
        o.Transform.position = new Vector3(0, 0, -50);
        var skinned = o.AddComponent<SkinnedMeshRenderer>();
        skinned.mesh = Meshes.Capsule(0.5f, 2f);
        e.RunFrame();
        Assert.DoesNotContain(skinned, e.Rendering.VisibleRenderers);

        // A box placed 60 ahead of the object, in its local space, is in view.
        skinned.localBounds = new Bounds(new Vector3(0, 0, 60), Vector3.One);
        // World bounds follow the new local bounds at once, before a frame has run: -50 + 60 = 10.
        Assert.Equal(new Vector3(0, 0, 10), skinned.worldBounds.center);
        e.RunFrame();
        Assert.Contains(skinned, e.Rendering.VisibleRenderers);

        skinned.Enabled = false;
        e.RunFrame();
        Assert.DoesNotContain(skinned, e.Rendering.VisibleRenderers);
        // A disabled renderer leaves the list of registered ones too, not just the visible ones.
        Assert.DoesNotContain<MeshRenderer>(skinned, e.Rendering.Renderers);
    }

    [Fact]
    public void Own_mesh_is_a_copy_so_enlarging_it_leaves_the_shared_mesh_alone()
    {
        using var e = new Engine();
        var shared = Meshes.Box(new Vector3(2, 2, 2));
        var a = e.CreateObject("a").AddComponent<MeshRenderer>();
        var b = e.CreateObject("b").AddComponent<MeshRenderer>();
        a.mesh = shared; b.mesh = shared;
        // Reading ownMesh gives the renderer a private copy and puts it in place of the shared
        // mesh, so from here on a.mesh is the copy. A second read returns that same copy.
        var own = a.ownMesh!;
        own.bounds = new Bounds(own.bounds.center, own.bounds.size + new Vector3(20));
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.ownMesh);
        Assert.Equal(new Vector3(22), a.mesh!.bounds.size);
        Assert.Equal(new Vector3(2), b.mesh!.bounds.size);
    }

    [Fact]
    public void Clones_of_templates_and_of_live_objects_are_drawn_and_the_template_is_not()
    {
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        var template = e.CreateTemplate("coin");
        var tr = template.AddComponent<MeshRenderer>();
        tr.mesh = Meshes.Cylinder(0.5f, 0.1f);
        var a = e.Clone(template, new Vector3(0, 0, 5)).GetComponent<MeshRenderer>()!;
        // This clones the clone and not the template, so a live object must work as a source too.
        var b = e.Clone(a.Owner, new Vector3(1, 0, 5)).GetComponent<MeshRenderer>()!;
        e.RunFrame();
        Assert.Equal(new[] { a, b }, e.Rendering.Renderers);
        Assert.Equal(new[] { a, b }, e.Rendering.VisibleRenderers);
        // Cloning shares the mesh instance; a renderer gets its own through ownMesh.
        Assert.Same(tr.mesh, b.mesh);
        e.Destroy(a.Owner);
        e.RunFrame();
        Assert.Equal(new[] { b }, e.Rendering.VisibleRenderers);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_and_the_light_the_first_enabled_light()
    {
        using var e = new Engine();
        Assert.Null(e.Rendering.MainCamera);
        var first = e.CreateObject("first").AddComponent<Camera>();
        var second = e.CreateObject("second").AddComponent<Camera>();
        Assert.Same(first, e.Rendering.MainCamera);
        // The main camera is looked up as things stand, with no frame needed between the change
        // and the read.
        first.Enabled = false;
        Assert.Same(second, e.Rendering.MainCamera);
        // Once enabled again the first camera takes precedence again, although the second stayed
        // enabled all along.
        first.Enabled = true;
        Assert.Same(first, e.Rendering.MainCamera);
        // An inactive owner takes its camera out of the choice, just as disabling the camera does.
        first.Owner.SetActive(false);
        Assert.Same(second, e.Rendering.MainCamera);

        var sun = e.CreateObject("sun");
        // A quarter turn about x tips the forward direction from (0, 0, 1) to (0, -1, 0), so the
        // light shines straight down.
        sun.Transform.eulerAngles = new Vector3(90, 0, 0);
        var light = sun.AddComponent<DirectionalLight>();
        Assert.Same(light, e.Rendering.Light);
        Assert.Equal(new Vector3(0, -1, 0), Round(light.direction));
    }

    [Fact]
    public void Static_groups_gather_their_renderers_and_are_culled_as_one()
    {
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        var floor = e.CreateObject("floor");
        var group = floor.AddComponent<StaticGroup>();
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var part = e.CreateObject("part" + i, floor);
            // The unit boxes sit at x 0, 2 and 4, so together they span -0.5 to 4.5: centre 2 and
            // size 5.
            part.Transform.localPosition = new Vector3(i * 2, 0, 0);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = Meshes.Box(new Vector3(1));
            parts.Add(r);
        }
        var loose = e.CreateObject("coin").AddComponent<MeshRenderer>();
        loose.mesh = Meshes.Cylinder(0.5f, 0.1f);
        loose.Transform.position = new Vector3(0, 0, 5);
        // The floor moves after its parts are attached, so the group's box must follow the root.
        floor.Transform.position = new Vector3(0, 0, 10);

        e.RunFrame();
        // Members are represented by their group and do not appear among the single renderers.
        Assert.Equal(new[] { loose }, e.Rendering.VisibleRenderers);
        Assert.Equal(new[] { group }, e.Rendering.VisibleGroups);
        Assert.Equal(parts, group.Members);
        Assert.Equal(new Vector3(2, 0, 10), Round(group.worldBounds.center));
        Assert.Equal(new Vector3(5, 1, 1), Round(group.worldBounds.size));

        int v = group.Version;
        group.Invalidate();
        Assert.Equal(v + 1, group.Version);

        floor.Transform.position = new Vector3(0, 0, -30);
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleGroups);
        // The count is of the three members, not of the one group that was culled.
        Assert.Equal(3, e.Rendering.LastCulled);
    }

    [Fact]
    public void Culling_keeps_up_with_moves_new_parents_and_groups_that_come_and_go()
    {
        // Culling remembers each renderer's box and group between frames: every one of these changes must
        // still be seen on the next frame.
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        var holder = e.CreateObject("holder");
        var part = e.CreateObject("part", holder);
        part.Transform.localPosition = new Vector3(0, 0, 10);
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box(new Vector3(1));
        e.RunFrame();
        Assert.Equal(new[] { r }, e.Rendering.VisibleRenderers);

        // The parent alone moves, and the part ends up at -40 + 10 = -30, behind the camera.
        holder.Transform.position = new Vector3(0, 0, -40);
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);

        // Laid on a floor that is a static group (as a building is), it is drawn with the floor.
        var floor = e.CreateObject("floor");
        var floorGroup = floor.AddComponent<StaticGroup>();
        // Without keepWorld the local position is kept, then cleared below, so the part stands at
        // z 10 again, in view. Its absence from the single renderers is thus due to the group and
        // not to culling.
        holder.Transform.SetParent(floor.Transform, keepWorld: false);
        holder.Transform.localPosition = Vector3.Zero;
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);
        Assert.Equal(new[] { r }, floorGroup.Members);

        // With its group disabled the renderer falls back to being culled and drawn alone.
        floorGroup.Enabled = false;
        e.RunFrame();
        Assert.Equal(new[] { r }, e.Rendering.VisibleRenderers);

        // A group that starts counting on the renderer's own parent takes it, though nothing moved.
        var own = holder.AddComponent<StaticGroup>();
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);
        Assert.Equal(new[] { r }, own.Members);
        Assert.Equal(new[] { own }, e.Rendering.VisibleGroups);

        // A new mesh with other bounds changes the box though nothing moved.
        own.Enabled = false;
        // The part now stands at -60 + 10 = -50. A box 200 long around that point reaches from
        // -150 to 50 and so comes into view, while the unit box does not.
        holder.Transform.position = new Vector3(0, 0, -60);
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);
        r.mesh = Meshes.Box(new Vector3(1, 1, 200));
        e.RunFrame();
        Assert.Equal(new[] { r }, e.Rendering.VisibleRenderers);

        // The same mesh with bounds changed in place (an enlarged copy, as the culling override makes) counts too.
        r.mesh = Meshes.Box(new Vector3(1));
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);
        var copy = r.ownMesh!;
        // Taking the copy changes no bounds, so the part must stay hidden until the copy is
        // enlarged.
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleRenderers);
        // The renderer's mesh is not assigned again here, so culling has to notice the changed
        // bounds themselves.
        copy.bounds = new Bounds(copy.bounds.center, new Vector3(1, 1, 200));
        e.RunFrame();
        Assert.Equal(new[] { r }, e.Rendering.VisibleRenderers);

        // Back on the floor: a member moving on its own (not the root) moves the group's box with it.
        holder.Transform.position = new Vector3(0, 0, 10);
        r.mesh = Meshes.Box(new Vector3(1));
        floorGroup.Enabled = true;
        e.RunFrame();
        Assert.Equal(new[] { floorGroup }, e.Rendering.VisibleGroups);
        // With the holder at z 10 this puts the part at -70, and the group's box, made of this one
        // member, goes with it.
        part.Transform.localPosition = new Vector3(0, 0, -80);
        e.RunFrame();
        Assert.Empty(e.Rendering.VisibleGroups);
        Assert.Equal(-70f, floorGroup.worldBounds.center.Z, 3);

        // Without a mesh it is neither drawn nor a member; with one again it is both.
        part.Transform.localPosition = Vector3.Zero;
        // A group left without members has nothing to draw and is not listed as visible either.
        r.mesh = null;
        e.RunFrame();
        Assert.Empty(floorGroup.Members);
        Assert.Empty(e.Rendering.VisibleGroups);
        r.mesh = Meshes.Box(new Vector3(1));
        e.RunFrame();
        Assert.Equal(new[] { r }, floorGroup.Members);
        Assert.Equal(new[] { floorGroup }, e.Rendering.VisibleGroups);

        // While nothing under the floor moves its members are not looked at; another mesh on one is seen once the
        // group is invalidated, as a changed static group must be.
        e.RunFrame();
        r.mesh = Meshes.Box(new Vector3(1, 1, 300));
        // Nothing has moved, so this call is what makes the group look at its members again.
        floorGroup.Invalidate();
        e.RunFrame();
        Assert.Equal(300f, floorGroup.worldBounds.size.Z, 3);
        r.mesh = Meshes.Box(new Vector3(1));
        floorGroup.Invalidate();
        e.RunFrame();
        // The second frame runs with nothing changed, so the move below meets a group at rest.
        e.RunFrame();

        // Taken off the floor onto a plain object it is drawn alone again, though it stays where it was.
        var plain = e.CreateObject("plain");
        // keepWorld leaves the world position and box as they were, so the change of parent is the
        // one sign that the renderer has left the group.
        holder.Transform.SetParent(plain.Transform, keepWorld: true);
        e.RunFrame();
        Assert.Empty(floorGroup.Members);
        Assert.Equal(new[] { r }, e.Rendering.VisibleRenderers);
    }

    [Fact]
    public void Renderers_leaving_the_lists_keep_the_others_culled_as_they_stand()
    {
        // Disabling a renderer moves the last registered one into its place, and the last member of its group
        // into its place in the group: each must take what culling remembers of it along.
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        // A part without a parent is a root object, so its local z is also its world z.
        MeshRenderer Part(string name, SceneObject? parent, float z)
        {
            var o = e.CreateObject(name, parent);
            o.Transform.localPosition = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = Meshes.Box(new Vector3(1));
            return r;
        }
        var seen = Part("seen", null, 10);
        var middle = Part("middle", null, 12);
        var hidden = Part("hidden", null, -40);
        var floor = e.CreateObject("floor");
        var group = floor.AddComponent<StaticGroup>();
        var a = Part("a", floor, 10);
        var b = Part("b", floor, 11);
        var c = Part("c", floor, 12);
        e.RunFrame();
        // Sorted by name, because removals reorder the lists and the order is not what is tested.
        Assert.Equal(new[] { middle, seen }, e.Rendering.VisibleRenderers.OrderBy(r => r.Owner.Name));

        // "c", registered last, takes the place of "seen"; "hidden" must stay hidden and "middle" seen.
        seen.Enabled = false;
        e.RunFrame();
        Assert.Equal(new[] { middle }, e.Rendering.VisibleRenderers);
        // The two swap sides of the camera, so a remembered box kept under the wrong renderer
        // would show the wrong one.
        hidden.Transform.localPosition = new Vector3(0, 0, 14);
        middle.Transform.localPosition = new Vector3(0, 0, -40);
        e.RunFrame();
        Assert.Equal(new[] { hidden }, e.Rendering.VisibleRenderers);

        // "c" fills the place of "a" among the members; taking "c" out next must take out "c", not "b".
        a.Enabled = false;
        e.RunFrame();
        Assert.Equal(new[] { "b", "c" }, group.Members.Select(m => m.Owner.Name).Order());
        c.Enabled = false;
        e.RunFrame();
        Assert.Equal(new[] { b }, group.Members);
        // The centre at b's own z shows that the box was gathered again without the removed
        // members.
        Assert.Equal(11f, group.worldBounds.center.Z, 3);

        // A group that goes drops its members, and one that comes back gathers them again.
        c.Enabled = true;
        // One member returns in the same frame in which the group goes, so both b and c must turn
        // up as single renderers.
        group.Enabled = false;
        e.RunFrame();
        Assert.Empty(group.Members);
        Assert.Equal(new[] { b, c, hidden }, e.Rendering.VisibleRenderers.OrderBy(r => r.Owner.Name));
        group.Enabled = true;
        e.RunFrame();
        Assert.Equal(new[] { "b", "c" }, group.Members.Select(m => m.Owner.Name).Order());
        Assert.Equal(new[] { hidden }, e.Rendering.VisibleRenderers);
    }

    [Fact]
    public void Static_group_batches_merge_members_per_material_in_the_root_space()
    {
        using var e = new Engine();
        e.CreateObject("camera").AddComponent<Camera>();
        var floor = e.CreateObject("floor");
        floor.Transform.position = new Vector3(0, 0, 20);
        // The root is moved and turned so that root space and world space differ: in world space
        // the walls would extend along z and not along x.
        floor.Transform.eulerAngles = new Vector3(0, 90, 0);
        var group = floor.AddComponent<StaticGroup>();
        var wall = new Material("wall", Mathx.Color.Gray);
        var roof = new Material("roof", Mathx.Color.Red);
        MeshRenderer Part(Vector3 at, Vector3 scale, Material m)
        {
            var o = e.CreateObject("part", floor);
            o.Transform.localPosition = at;
            o.Transform.localScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = Meshes.Box(Vector3.One);
            r.material = m;
            return r;
        }
        Part(new Vector3(-3, 0, 0), Vector3.One, wall);
        // A negative scale on one axis reverses the winding, so merging must turn these triangles
        // round again or they would face inwards.
        Part(new Vector3(3, 0, 0), new Vector3(-1, 1, 1), wall); // mirrored
        Part(new Vector3(0, 2, 0), new Vector3(2, 1, 1), roof);
        e.RunFrame();

        var batches = group.GetBatches();
        // One batch comes out for each material, in the order in which the members first use them.
        Assert.Equal(new[] { wall, roof }, batches.Select(b => b.material));
        // Two wall boxes of 24 vertices each, four for each of the six faces, are merged into one
        // mesh.
        Assert.Equal(48, batches[0].mesh.VertexCount);
        // The walls reach from -3.5 to 3.5 along the root's x axis, which makes 7.
        Assert.Equal(new Vector3(7, 1, 1), Round(batches[0].mesh.bounds.size));
        Assert.Equal(new Vector3(0, 2, 0), Round(batches[1].mesh.bounds.center));
        var m = batches[0].mesh;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            var centre = (a + b + c) / 3f;
            // The boxes lie wholly on either side of x 0, so the sign of the centroid tells which
            // box a triangle belongs to and where its centre is.
            var boxCentre = new Vector3(MathF.Sign(centre.X) * 3, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre - boxCentre) > 0f, $"triangle {t / 3} faces inwards");
        }
        // Batches are built once and handed out again until the group is invalidated.
        Assert.Same(batches, group.GetBatches());
        group.Invalidate();
        Assert.NotSame(batches, group.GetBatches());
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void Fog_factor_by_mode(FogMode mode, float distance, float expected)
    {
        // Linear fog at 60 gives (60 - 20) / (100 - 20) = 0.5 and is held to 0 before the start
        // and 1 past the end. For the other modes density times distance is 1, whose square is
        // also 1, so both give 1 - 1/e, about 0.632.
        var s = new RenderSettings { fog = true, fogMode = mode, fogDensity = 0.01f, fogStartDistance = 20f, fogEndDistance = 100f };
        Assert.Equal(expected, s.FogFactor(distance), 3);
        s.fog = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    [Fact]
    public void Generated_textures_have_the_expected_pixels()
    {
        var check = Textures.Checker("check", 4, 4, 2, Mathx.Color.White, Mathx.Color.Black);
        Assert.Equal(Mathx.Color.White, check.GetPixel(0, 0));
        // Cells are 2 pixels wide: one cell across changes the colour, and one across and one up
        // changes it back.
        Assert.Equal(Mathx.Color.Black, check.GetPixel(2, 0));
        Assert.Equal(Mathx.Color.White, check.GetPixel(2, 2));
        var disc = Textures.Circle("disc", 16, Mathx.Color.Red);
        Assert.Equal(0f, disc.GetPixel(0, 0).a);
        Assert.Equal(Mathx.Color.Red, disc.GetPixel(8, 8));
        var grad = Textures.Gradient("sky", 1, 3, Mathx.Color.White, Mathx.Color.Black);
        // Two decimals are enough here because a channel is stored in a byte and cannot hold 0.5
        // exactly.
        Assert.Equal(0.5f, grad.GetPixel(0, 1).r, 2);
        var rr = Textures.RoundedRect("panel", 20, 10, 4, Mathx.Color.Green);
        Assert.Equal(0f, rr.GetPixel(0, 0).a);
        Assert.Equal(1f, rr.GetPixel(10, 5).a);
        // With radius 4 and height 10, row 5 lies between the corners, so even the outermost pixel
        // is opaque.
        Assert.Equal(1f, rr.GetPixel(0, 5).a);
        // Three bytes are too few for four pixels.
        Assert.Throws<ArgumentException>(() => new Texture("bad", 2, 2, new byte[3]));
    }

    /// <summary>
    /// Rounds to three decimals so that a result such as 0.9999999 equals 1 in an exact comparison;
    /// adding 0f turns a negative zero into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
