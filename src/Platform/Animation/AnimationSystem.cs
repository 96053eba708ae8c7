namespace AvenueRunner.Platform.Animation;

/// <summary>Advances every enabled clip animation once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly List<ClipAnimation> _live = new();

    internal AnimationSystem(Engine engine) { _engine = engine; }

    /// <summary>Clip animations currently advanced each frame.</summary>
    public int Count => _live.Count;

    internal void Register(ClipAnimation a)
    {
        if (a.SystemSlot != 0) return;
        _live.Add(a);
        a.SystemSlot = _live.Count;
    }

    internal void Unregister(ClipAnimation a)
    {
        int i = a.SystemSlot - 1;
        if (i < 0) return;
        int last = _live.Count - 1;
        if (i != last)
        {
            _live[i] = _live[last];
            _live[i].SystemSlot = i + 1;
        }
        _live.RemoveAt(last);
        a.SystemSlot = 0;
    }

    internal void Step(float deltaTime)
    {
        _ = _engine;
        for (int i = 0; i < _live.Count; i++) _live[i].Advance(deltaTime);
    }
}
