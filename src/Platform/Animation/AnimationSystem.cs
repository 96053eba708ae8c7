namespace AvenueRunner.Platform.Animation;

/// <summary>Advances every enabled clip animation once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly SlotList<ClipAnimation> _live = new();

    internal AnimationSystem(Engine engine) { _engine = engine; }

    /// <summary>Clip animations currently advanced each frame.</summary>
    public int Count => _live.Count;

    internal void Register(ClipAnimation a) => _live.Add(a);

    internal void Unregister(ClipAnimation a) => _live.Remove(a);

    internal void Step(float deltaTime)
    {
        _ = _engine;
        for (int i = 0; i < _live.Count; i++) _live[i].Advance(deltaTime);
    }
}
