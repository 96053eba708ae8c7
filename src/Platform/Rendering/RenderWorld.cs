using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// The scene as the renderer sees it: cameras, the light, fog and mesh renderers. <see cref="Prepare"/>
/// (the draw phase) fills, without allocating, the lists a backend draws for the main camera.
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine _engine;
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<StaticGroup> _groups = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<StaticGroup> _visibleGroups = new();
    // At index i, what culling remembers of the renderer in registry slot i + 1.
    private CullEntry[] _entries = new CullEntry[64];
    // Grows whenever a static group comes or goes: every renderer's group is then looked up again.
    private int _groupEpoch;
    // The group epoch at the last prepare.
    private int _preparedEpoch = -1;

    internal RenderWorld(Engine engine) { _engine = engine; }

    public RenderSettings Settings { get; } = new();

    /// <summary>The first enabled camera (in creation order), or null.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>The first enabled directional light, or null (then only ambient light shines).</summary>
    public DirectionalLight? Light => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Every enabled renderer on an active object.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Renderers outside static groups whose world bounds meet the main camera's view, at the last prepare.</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => _visible;

    /// <summary>Static groups with members whose gathered bounds meet the view, at the last prepare.</summary>
    public IReadOnlyList<StaticGroup> VisibleGroups => _visibleGroups;

    /// <summary>Enabled static groups.</summary>
    public IReadOnlyList<StaticGroup> Groups => _groups;

    /// <summary>Renderers tested by the last prepare, and how many of them (in groups or not) were culled.</summary>
    public int LastTested { get; private set; }
    public int LastCulled { get; private set; }

    /// <summary>Whether the frame's draw phase prepares; off only where culling is measured apart from the frame
    /// (the culling benchmark calls <see cref="Prepare"/> itself after each frame).</summary>
    internal bool PrepareInFrame { get; set; } = true;

    /// <summary>Frame of the last <see cref="Prepare"/>.</summary>
    public long PreparedFrame { get; private set; }

    /// <summary>
    /// Gathers the visible renderers and groups for the main camera. Called in the draw phase.
    /// <para>Each renderer's world box and group are remembered between frames: the box is made again only when its
    /// transform's <see cref="Transform.Version"/> or its own box (its mesh, or that mesh's bounds) changed, the group only when that happened in a
    /// frame that gave some transform another parent, or when a static group came or went;
    /// a group's gathered box is made again only when one of its members changed, came or went. The members of a
    /// group are not looked at while nothing under its root moved (<see cref="Transform.SubtreeVersion"/>) and it
    /// was not invalidated: what hangs under a static group changes only with an <see cref="StaticGroup.Invalidate"/>.
    /// So a frame pays for what moved, one box test per renderer drawn alone and one per group.</para>
    /// </summary>
    public void Prepare()
    {
        PreparedFrame = _engine.Clock.frameCount;
        _visible.Clear();
        _visibleGroups.Clear();
        LastTested = 0;
        LastCulled = 0;

        var cam = MainCamera;
        var frustum = cam != null ? Frustum.FromViewProjection(cam.ViewProjectionMatrix) : default;
        var entries = _entries;
        int epoch = _groupEpoch;
        int tree = _engine.TreeVersion;
        // A group whose subtree stood still and that was not invalidated keeps its members' boxes: they are not
        // looked at. When groups came or went, every renderer looks its group up again.
        bool regrouping = epoch != _preparedEpoch;
        _preparedEpoch = epoch;
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            int subtree = group.Transform.SubtreeVersion;
            group.Unchanged = !regrouping && group.Seen && subtree == group.SeenSubtreeVersion && group.Version == group.SeenVersion;
            group.Seen = true;
            group.SeenSubtreeVersion = subtree;
            group.SeenVersion = group.Version;
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            ref var e = ref entries[i];
            if (e.Group is { Unchanged: true })
            {
                LastTested++;
                continue;
            }
            var r = _renderers[i];
            var mesh = r.mesh;
            if (mesh == null)
            {
                // Out of its group until it has a mesh again; then everything is found afresh.
                if (e.Group != null) Leave(ref e);
                e = CullEntry.Fresh(e.Transform);
                continue;
            }
            LastTested++;
            var t = e.Transform;
            int version = t.Version;
            bool changed = version != e.Version || !ReferenceEquals(mesh, e.Mesh)
                           || mesh.BoundsVersion != e.MeshBoundsVersion || r.LocalBoundsVersion != e.LocalBoundsVersion;
            if (changed)
            {
                e.Version = version;
                e.Mesh = mesh;
                e.MeshBoundsVersion = mesh.BoundsVersion;
                e.LocalBoundsVersion = r.LocalBoundsVersion;
                e.WorldBox = r.CullingBounds.Transformed(t.LocalToWorld);
            }
            // A renderer whose version moved in a frame that re-parented something may hang elsewhere now.
            if (e.GroupEpoch != epoch || (changed && e.TreeVersion != tree))
            {
                e.GroupEpoch = epoch;
                e.TreeVersion = tree;
                var group = FindGroup(r);
                if (!ReferenceEquals(group, e.Group))
                {
                    if (e.Group != null) Leave(ref e);
                    if (group != null) Join(group, r, ref e);
                }
            }
            if (changed && e.Group != null) e.Group.BoundsStale = true;
            if (e.Group != null || cam == null) continue;
            if (frustum.Intersects(e.WorldBox)) _visible.Add(r);
            else LastCulled++;
        }

        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var members = group.MembersList;
            if (members.Count == 0) continue;
            if (group.BoundsStale)
            {
                group.BoundsStale = false;
                var box = entries[members[0].RegistrySlot - 1].WorldBox;
                for (int m = 1; m < members.Count; m++) box.Encapsulate(entries[members[m].RegistrySlot - 1].WorldBox);
                group.GatheredBounds = box;
            }
            if (cam == null) continue;
            if (frustum.Intersects(group.GatheredBounds)) _visibleGroups.Add(group);
            else LastCulled += members.Count;
        }
    }

    private void Join(StaticGroup group, MeshRenderer r, ref CullEntry e)
    {
        e.Group = group;
        e.MemberIndex = group.MembersList.Count;
        group.MembersList.Add(r);
        group.BoundsStale = true;
    }

    /// <summary>Takes the renderer of <paramref name="e"/> out of its group's members; the last member fills its place.</summary>
    private void Leave(ref CullEntry e)
    {
        var group = e.Group!;
        var members = group.MembersList;
        int last = members.Count - 1;
        if (e.MemberIndex != last)
        {
            var moved = members[last];
            members[e.MemberIndex] = moved;
            _entries[moved.RegistrySlot - 1].MemberIndex = e.MemberIndex;
        }
        members.RemoveAt(last);
        group.BoundsStale = true;
        e.Group = null;
    }

    private static StaticGroup? FindGroup(MeshRenderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is StaticGroup sg && sg.Registered) return sg;
        }
        return null;
    }

    // ---- registration (enable and disable hooks) ----

    internal void Register(MeshRenderer r)
    {
        if (!_renderers.Add(r)) return;
        int at = r.RegistrySlot - 1;
        if (at == _entries.Length) Array.Resize(ref _entries, Math.Max(64, _entries.Length * 2));
        _entries[at] = CullEntry.Fresh(r.Transform);
        // Room to see every renderer at once, made as they come (mostly while loading) rather than by the widest view in play.
        _visible.EnsureCapacity(_renderers.Count);
    }

    internal void Unregister(MeshRenderer r)
    {
        int at = r.RegistrySlot - 1;
        if (at < 0) return;
        if (_entries[at].Group != null) Leave(ref _entries[at]);
        int last = _renderers.Count - 1;
        _renderers.Remove(r);
        // The registry filled the hole with its last renderer; its entry follows it.
        _entries[at] = _entries[last];
        _entries[last] = default;
        // The last prepared lists may still hold it; a backend draws them only until the next prepare.
        _visible.Remove(r);
    }

    internal void Register(Camera c)
    {
        if (c.Registered) return;
        c.Registered = true;
        InsertByCreation(_cameras, c);
    }

    internal void Unregister(Camera c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _cameras.Remove(c);
    }

    internal void Register(DirectionalLight l)
    {
        if (l.Registered) return;
        l.Registered = true;
        InsertByCreation(_lights, l);
    }

    internal void Unregister(DirectionalLight l)
    {
        if (!l.Registered) return;
        l.Registered = false;
        _lights.Remove(l);
    }

    internal void Register(StaticGroup g)
    {
        if (g.Registered) return;
        g.Registered = true;
        _groups.Add(g);
        _visibleGroups.EnsureCapacity(_groups.Count);
        _groupEpoch++;
    }

    internal void Unregister(StaticGroup g)
    {
        if (!g.Registered) return;
        g.Registered = false;
        // Its members are drawn alone, or by a group further up, from the next prepare on.
        var members = g.MembersList;
        for (int i = 0; i < members.Count; i++) _entries[members[i].RegistrySlot - 1].Group = null;
        members.Clear();
        _groups.Remove(g);
        _visibleGroups.Remove(g);
        _groupEpoch++;
    }

    private static void InsertByCreation<T>(List<T> list, T item) where T : Scene.Component
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].CreationOrder > item.CreationOrder) at--;
        list.Insert(at, item);
    }
}
