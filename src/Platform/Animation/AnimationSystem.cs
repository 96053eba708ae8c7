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
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _live.Count;
        _live.Add(a);
    }

    internal void Unregister(ClipAnimation a)
    {
        int i = a.SystemIndex;
        if (i < 0) return;
        int last = _live.Count - 1;
        if (i != last)
        {
            _live[i] = _live[last];
            _live[i].SystemIndex = i;
        }
        _live.RemoveAt(last);
        a.SystemIndex = -1;
    }

    internal void Step(float deltaTime)
    {
        _ = _engine;
        for (int i = 0; i < _live.Count; i++) _live[i].Advance(deltaTime);
    }
}
