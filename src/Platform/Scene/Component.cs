using System.Collections;
using System.Numerics;
using AvenueRunner.Platform.Physics;

namespace AvenueRunner.Platform.Scene;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its hooks in the frame order
/// documented on <see cref="Engine.RunFrame"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal long CreationOrder;
    internal bool Created;     // creation hook ran
    internal bool Started;     // start-up hook ran
    internal bool Live;        // enable hook ran and disable hook has not since
    internal bool StartQueued;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => Owner.Transform;
    public Engine Engine => Owner.Engine;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in the frame; toggling runs enable and disable hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) BecomeLive(); else BecomeDormant();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Bind(SceneObject owner) { _owner = owner; }

    // ---- hooks ----

    /// <summary>Once, when the component first becomes part of an active object (before its enable hook).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once per component, before its first update.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    /// <summary>The interface pass: immediate-mode drawing happens here.</summary>
    protected internal virtual void OnInterface() { }
    /// <summary>Start of a contact between one of this object's trigger volumes (or its mover) and another volume.</summary>
    protected internal virtual void OnContact(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>Called on a fresh clone after its fields were copied and remapped, before any hook.</summary>
    protected internal virtual void OnCloned() { }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c.CreationOrder = 0;
        c.Created = c.Started = c.Live = c.StartQueued = false;
        c.IsDestroyed = false;
        return c;
    }

    internal void BecomeLive()
    {
        if (Live || IsDestroyed || !_enabled || _owner == null || !_owner.activeInHierarchy || _owner.Building) return;
        var engine = Engine;
        if (!Created)
        {
            Created = true;
            engine.Invoke(this, static c => c.OnCreate(), "creation hook");
            // The creation hook may have deactivated the object or disabled us.
            if (IsDestroyed || !_enabled || !_owner.activeInHierarchy) return;
        }
        Live = true;
        if (!Started && !StartQueued) { StartQueued = true; engine.QueueStart(this); }
        engine.Invoke(this, static c => c.OnEnable(), "enable hook");
    }

    internal void BecomeDormant()
    {
        if (!Live) return;
        Live = false;
        Engine.Routines.StopAll(this);
        Engine.Invoke(this, static c => c.OnDisable(), "disable hook");
    }

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this component is destroyed first.</summary>
    public void InvokeAfter(float seconds, Action action) => Engine.Delayed.Add(this, seconds, action);

    public SceneObject Clone(SceneObject template, Vector3 position) => Engine.Clone(template, position);
    public void Destroy(SceneObject target, float delay = 0f) => Engine.Destroy(target, delay);

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
