using System.Numerics;

namespace AvenueRunner.Platform.Scene;

/// <summary>
/// A named object in the scene (or a template outside it) carrying a transform and components.
/// Templates never run hooks; their clones do.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    internal long Id { get; }

    /// <summary>Set once <see cref="Engine.Destroy"/> took effect (at the end of the frame it was asked in).</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    internal bool KeepAcrossLoads { get; set; }

    /// <summary>True while hooks are held back (during cloning and content loading).</summary>
    internal bool Building { get; set; }

    public bool activeSelf => _activeSelf;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        Engine.RegisterComponent(c);
        if (_activeInHierarchy && !Building) c.BecomeLive();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its descendants depth first in child order; inactive ones included.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(into, includeInactive);
    }

    /// <summary>Activates or deactivates this object; hooks of affected components run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    internal void RefreshActivation()
    {
        if (IsDestroyed) return;
        bool parentActive = Transform.Parent == null ? InScene : Transform.Parent.Owner._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsTemplate;
        if (Building) { _activeInHierarchy = now; return; }
        if (now == _activeInHierarchy)
        {
            // Children may still differ (e.g. after a re-parent); only descend when this level changed.
            return;
        }
        _activeInHierarchy = now;
        // Components are only ever appended; one added by a hook here wakes through its own attach.
        int count = _components.Count;
        if (now)
        {
            for (int i = 0; i < count; i++) _components[i].BecomeLive();
        }
        else
        {
            for (int i = 0; i < count; i++) _components[i].BecomeDormant();
        }
        ForEachChild(static child => child.RefreshActivation());
    }

    /// <summary>Ends the building phase of a freshly made tree, running creation and enable hooks.</summary>
    internal void FinishBuilding()
    {
        Building = false;
        // Re-derive activation top-down and wake every live component in tree order.
        bool parentActive = Transform.Parent == null ? InScene : Transform.Parent.Owner._activeInHierarchy;
        _activeInHierarchy = _activeSelf && parentActive && !IsTemplate;
        int count = _components.Count;
        if (_activeInHierarchy)
            for (int i = 0; i < count; i++) _components[i].BecomeLive();
        ForEachChild(static child => child.FinishBuilding());
    }

    /// <summary>Visits the children as they are now, even if a hook run on the way re-parents some of them.</summary>
    private void ForEachChild(Action<SceneObject> visit)
    {
        var children = Transform.Children;
        if (children.Count == 0) return;
        var walk = Engine.ChildWalk;
        int from = walk.Count;
        walk.AddRange(children);
        int to = walk.Count;
        try
        {
            for (int i = from; i < to; i++) visit(walk[i].Owner);
        }
        finally
        {
            walk.RemoveRange(from, walk.Count - from);
        }
    }

    internal bool InScene => !IsTemplate;

    public override string ToString() => Name;
}

/// <summary>Null-safe liveness checks for references that may point at destroyed objects.</summary>
public static class SceneObjectExtensions
{
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && c.Owner.IsAlive();
}
