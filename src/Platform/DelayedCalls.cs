using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform;

/// <summary>"Run this after 0.5 s": calls made after a delay of scaled time, dropped if their component is destroyed.</summary>
public sealed class DelayedCalls
{
    private struct Entry { public Component? Owner; public float Remaining; public Action Action; }
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private readonly Engine _engine;

    internal DelayedCalls(Engine engine) { _engine = engine; }

    public int Pending => _entries.Count + _added.Count;

    public void Add(Component? owner, float seconds, Action action) =>
        _added.Add(new Entry { Owner = owner, Remaining = seconds, Action = action });

    internal void Run(float deltaTime)
    {
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner != null && e.Owner.IsDestroyed) continue;
            e.Remaining -= deltaTime;
            if (e.Remaining <= 1e-5f)
            {
                try { e.Action(); }
                catch (Exception ex) when (ex is not EngineFaultException) { _engine.ReportException(ex, e.Owner, "delayed call"); }
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        // Calls asked for this frame start counting with the next one.
        _entries.AddRange(_added);
        _added.Clear();
    }
}
