using System.Collections;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>Traces every hook as "Name:hook", so tests can read the order the engine called them in.</summary>
public class Probe : Component
{
    /// <summary>Run in the start-up hook after it is traced (e.g. to start a routine).</summary>
    public Action<Probe>? onStart;
    /// <summary>Run in the update hook after it is traced.</summary>
    public Action<Probe>? onUpdate;

    public string Who => Owner.Name;

    protected internal override void OnCreate() => Trace.Add(Engine, Who, "create");
    protected internal override void OnEnable() => Trace.Add(Engine, Who, "enable");
    protected internal override void OnStart() { Trace.Add(Engine, Who, "start"); onStart?.Invoke(this); }
    protected internal override void OnUpdate() { Trace.Add(Engine, Who, "update"); onUpdate?.Invoke(this); }
    protected internal override void OnInterface() => Trace.Add(Engine, Who, "interface");
    protected internal override void OnDisable() => Trace.Add(Engine, Who, "disable");
    protected internal override void OnDestroyed() => Trace.Add(Engine, Who, "destroyed");

    /// <summary>A routine that traces "tag0", "tag1", ... one step per frame.</summary>
    public IEnumerator Steps(string tag, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Trace.Add(Engine, Who, tag + i);
            yield return null;
        }
        Trace.Add(Engine, Who, tag + "-end");
    }
}
