using System.Numerics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>
/// Keeps the view-volume test from culling this object's meshes: static meshes get bounds enlarged
/// once, and a skinned mesh on this object gets a small box kept in the middle of the camera's view.
/// </summary>
public class DisableFrustumCulling : Component
{
    /// <summary>How much every axis of a static mesh's box grows, in world units.</summary>
    public static readonly Vector3 Enlargement = new(20f, 20f, 20f);

    public Camera camera;
    public List<MeshRenderer> meshFilters = new();
    public SkinnedMeshRenderer skinned;
    public Dictionary<Mesh, Bounds> cacheBounds = new();
    public SceneObject lastParrent;

    protected override void OnStart()
    {
        meshFilters.Clear();
        var all = Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in all)
            if (r is not SkinnedMeshRenderer) meshFilters.Add(r);
        skinned = GetComponent<SkinnedMeshRenderer>()!;

        foreach (var filter in meshFilters)
        {
            // Each renderer's own copy, so a mesh shared with objects outside this one stays as it was.
            var mesh = filter.ownMesh;
            if (mesh == null || cacheBounds.ContainsKey(mesh)) continue;
            var b = mesh.bounds;
            cacheBounds[mesh] = b;
            mesh.bounds = new Bounds(b.center, b.size + Enlargement);
        }
    }

    protected override void OnUpdate()
    {
        if (skinned == null) return;
        float d = (camera.farClipPlane - camera.nearClipPlane) * 0.5f + camera.nearClipPlane;
        var camTransform = camera.Transform;
        var p = camTransform.position + Vector3.Normalize(camTransform.forward) * d;
        var q = Transform.InverseTransformPoint(p);
        skinned.localBounds = new Bounds(q, Vector3.One);
    }
}
