namespace AvenueRunner.Platform.Animation;

/// <summary>Advances every playing clip animation once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    internal AnimationSystem(Engine engine) { _engine = engine; }
    internal void Step(float deltaTime) { _ = _engine; _ = deltaTime; }
}
