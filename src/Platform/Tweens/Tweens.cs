namespace AvenueRunner.Platform.Tweens;

/// <summary>Value and colour tweens and delayed callbacks, driven by the scaled frame clock.</summary>
public sealed class Tweens
{
    private readonly Engine _engine;
    internal Tweens(Engine engine) { _engine = engine; }
    internal void Step(float deltaTime) { _ = _engine; _ = deltaTime; }
}
