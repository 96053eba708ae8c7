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

    /// <summary>Frame of the last <see cref="Prepare"/>.</summary>
    public long PreparedFrame { get; private set; }

    /// <summary>Gathers the visible renderers and groups for the main camera. Called in the draw phase.</summary>
    public void Prepare()
    {
        PreparedFrame = _engine.Clock.frameCount;
        _visible.Clear();
        _visibleGroups.Clear();
        for (int g = 0; g < _groups.Count; g++) { _groups[g].MembersList.Clear(); }

        var cam = MainCamera;
        LastTested = 0;
        LastCulled = 0;
        if (cam == null) return;
        var frustum = Frustum.FromViewProjection(cam.ViewProjectionMatrix);

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.mesh == null) continue;
            LastTested++;
            var group = FindGroup(r);
            var wb = r.worldBounds;
            if (group != null)
            {
                if (group.MembersList.Count == 0) group.GatheredBounds = wb;
                else group.GatheredBounds.Encapsulate(wb);
                group.MembersList.Add(r);
                continue;
            }
            if (frustum.Intersects(wb)) _visible.Add(r);
            else LastCulled++;
        }

        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.MembersList.Count == 0) continue;
            if (frustum.Intersects(group.GatheredBounds)) _visibleGroups.Add(group);
            else LastCulled += group.MembersList.Count;
        }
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

    internal void Register(MeshRenderer r) => _renderers.Add(r);

    internal void Unregister(MeshRenderer r)
    {
        // The last prepared lists may still hold it; a backend draws them only until the next prepare.
        if (_renderers.Remove(r)) _visible.Remove(r);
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
    }

    internal void Unregister(StaticGroup g)
    {
        if (!g.Registered) return;
        g.Registered = false;
        g.MembersList.Clear();
        _groups.Remove(g);
        _visibleGroups.Remove(g);
    }

    private static void InsertByCreation<T>(List<T> list, T item) where T : Scene.Component
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].CreationOrder > item.CreationOrder) at--;
        list.Insert(at, item);
    }
}
