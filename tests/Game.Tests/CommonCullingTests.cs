/*
 * Checks what DisableFrustumCulling does to the bounds of the meshes on and under its object. Each
 * test builds a small scene in its own strict engine, runs frames so that the component does its
 * work, then reads the renderers and the component's fields. One test covers plain meshes, whose
 * bounds grow on a mesh of their own; the other covers a skinned mesh, whose bounds move into the
 * camera's view.
 */
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests;

public class CommonCullingTests
{
    /// <summary>
    /// Overwrites the bounds after the box is built, so a test can choose a centre, which
    /// Meshes.Box is not given.
    /// </summary>
    private static Mesh BoxAt(Vector3 center, Vector3 size)
    {
        var m = Meshes.Box(size);
        m.bounds = new Bounds(center, size);
        return m;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Static_meshes_grow_once_each_and_a_shared_mesh_stays_untouched_elsewhere()
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        var shared = BoxAt(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var root = e.CreateObject("building");
        var a = root.AddComponent<MeshRenderer>();
        a.mesh = shared;
        var child = e.CreateObject("sign", root);
        child.SetActive(false); // inactive parts count too
        var b = child.AddComponent<MeshRenderer>();
        b.mesh = shared;
        var outsider = e.CreateObject("other").AddComponent<MeshRenderer>();
        outsider.mesh = shared;
        var culling = root.AddComponent<DisableFrustumCulling>();

        e.RunFrame();
        root.SetActive(false);
        root.SetActive(true); // a second enable must not enlarge again
        e.RunFrame();

        Assert.Equal(2, culling.meshFilters.Count);
        foreach (var r in new[] { a, b })
        {
            Assert.NotSame(shared, r.mesh);
            AssertClose(new Vector3(0, 1, 0), r.mesh!.bounds.center);
            // The size grows by 20 on each axis, 2 to 22; enlarging again on the second enable
            // would give 42.
            AssertClose(new Vector3(22, 22, 22), r.mesh.bounds.size);
            // The cache is keyed by the mesh now on the renderer, not by the shared one, and holds
            // the size from before the growth.
            AssertClose(new Vector3(2, 2, 2), culling.cacheBounds[r.mesh].size);
        }
        Assert.Same(shared, outsider.mesh);
        AssertClose(new Vector3(2, 2, 2), shared.bounds.size);
        Assert.Null(culling.skinned);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(7f, -3f, 40f, 90f)]
    public void Skinned_bounds_sit_midway_down_the_view_wherever_the_object_is(float ox, float oy, float oz, float yaw)
    {
        using var e = new Engine(options: new EngineOptions { StrictExceptions = true });
        var camObj = e.CreateObject("camera");
        camObj.Transform.position = new Vector3(1, 2, 3);
        camObj.Transform.eulerAngles = new Vector3(10, 30, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;

        var runner = e.CreateObject("runner");
        runner.Transform.position = new Vector3(ox, oy, oz);
        runner.Transform.eulerAngles = new Vector3(0, yaw, 0);
        var skin = runner.AddComponent<SkinnedMeshRenderer>();
        skin.mesh = BoxAt(Vector3.Zero, Vector3.One);
        var culling = runner.AddComponent<DisableFrustumCulling>();
        culling.camera = cam;

        e.RunFrame();
        e.RunFrame();

        Assert.Same(skin, culling.skinned);
        Assert.Empty(culling.meshFilters);
        // The bounds are local to the runner, so their centre goes to world space first; one
        // expected point then serves both rows.
        var world = runner.Transform.TransformPoint(skin.localBounds.center);
        // Halfway between the clip planes: (0.3 + 1000) / 2 = 500.15.
        var expected = camObj.Transform.position + Vector3.Normalize(camObj.Transform.forward) * 500.15f;
        AssertClose(expected, world);
        AssertClose(Vector3.One, skin.localBounds.size);
    }
}
