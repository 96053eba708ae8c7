using System.Numerics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using EngineMaterial = AvenueRunner.Platform.Rendering.Material;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// The static groups that hang on one object, welded in that object's space: a laid floor's street and each
/// building on it become one mesh per texture, the members' colours and emission carried per vertex, so the
/// floor costs a handful of draws however many parts and materials it has. A group with no parent is a
/// cluster of its own. The root may move freely; a member group placed anew on it (a building laid on a
/// recycled floor), changed (<see cref="StaticGroup.Invalidate"/>) or gaining or losing members is seen
/// by <see cref="NeedsRebuild"/> and the cluster is welded again.
/// </summary>
internal sealed class MergedCluster : IDisposable
{
    private readonly List<Entry> _merged = new();
    private readonly List<StaticGroup> _joined = new();
    private readonly List<(float Z, MeshRenderer Renderer)> _order = new();
    private static readonly Comparison<(float Z, MeshRenderer Renderer)> NearestFirst = static (a, b) => a.Z.CompareTo(b.Z);

    public MergedCluster(Transform root) { Root = root; }

    public Transform Root { get; }
    public readonly List<(GpuMesh Mesh, EngineMaterial Material)> Parts = new();
    public long LastSeenFrame = long.MinValue;
    /// <summary>Whether one of its groups met the view this frame, and the nearest of them (squared).</summary>
    public bool Visible;
    public float DistanceSquared;

    /// <summary>Starts this frame's list of member groups.</summary>
    public void BeginFrame(long frame)
    {
        LastSeenFrame = frame;
        _joined.Clear();
        Visible = false;
        DistanceSquared = float.MaxValue;
    }

    public void Join(StaticGroup group) => _joined.Add(group);

    private int _atlasGeneration = -1;

    /// <param name="atlasGeneration">The atlas's <see cref="TextureAtlas.Generation"/>: a fresh atlas moved the textures.</param>
    public bool NeedsRebuild(int atlasGeneration)
    {
        if (_joined.Count != _merged.Count || atlasGeneration != _atlasGeneration) return true;
        for (int i = 0; i < _joined.Count; i++)
            if (!_merged[i].Matches(_joined[i], Root)) return true;
        return false;
    }

    /// <summary>Welds this frame's groups; <paramref name="renderer"/> says which draw each material goes to.</summary>
    public void Rebuild(SceneRenderer renderer)
    {
        int generation = renderer.AtlasGeneration;
        Weld(renderer);
        // The atlas started afresh halfway: the members welded before that point sample old places.
        if (renderer.AtlasGeneration != generation) Weld(renderer);
        _atlasGeneration = renderer.AtlasGeneration;
    }

    private void Weld(SceneRenderer renderer)
    {
        Release();
        _merged.Clear();
        renderer.BeginMerge();
        Matrix4x4.Invert(Root.LocalToWorld, out var worldToRoot);
        _order.Clear();
        for (int g = 0; g < _joined.Count; g++)
        {
            var group = _joined[g];
            _merged.Add(Entry.Of(group, Root));
            var members = group.Members;
            for (int i = 0; i < members.Count; i++)
            {
                var r = members[i];
                if (r.mesh == null || r.material == null) continue;
                _order.Add((r.worldBounds.min.Z, r));
            }
        }
        // The camera runs along +z and looks ahead: welded nearest first, the triangles in front are drawn before
        // those they hide, and the depth test spares the hidden pixels their shading.
        _order.Sort(NearestFirst);
        for (int i = 0; i < _order.Count; i++)
        {
            var r = _order[i].Renderer;
            renderer.MergeInto(r.mesh!, r.material!, r.Transform.LocalToWorld * worldToRoot);
        }
        _order.Clear();
        renderer.EndMerge(Parts);
    }

    private void Release()
    {
        foreach (var (mesh, _) in Parts) mesh.Dispose();
        Parts.Clear();
    }

    public void Dispose() => Release();

    /// <summary>What a group looked like when it was welded in.</summary>
    private readonly record struct Entry(StaticGroup Group, int Version, int MemberCount, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Entry Of(StaticGroup g, Transform root)
        {
            var t = g.Transform;
            // A group that is its own cluster root may move freely: its placement is not part of the weld.
            return ReferenceEquals(t, root)
                ? new Entry(g, g.Version, g.Members.Count, default, default, default)
                : new Entry(g, g.Version, g.Members.Count, t.localPosition, t.localRotation, t.localScale);
        }

        public bool Matches(StaticGroup g, Transform root)
        {
            if (!ReferenceEquals(Group, g) || Version != g.Version || MemberCount != g.Members.Count) return false;
            if (ReferenceEquals(g.Transform, root)) return true;
            var t = g.Transform;
            return t.localPosition == Position && t.localRotation == Rotation && t.localScale == Scale;
        }
    }
}
