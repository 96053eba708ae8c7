namespace AvenueRunner.Platform.Rendering;

/// <summary>The scene as the renderer sees it: cameras, lights, fog and mesh renderers.</summary>
public sealed class RenderWorld
{
    private readonly Engine _engine;
    internal RenderWorld(Engine engine) { _engine = engine; }
    internal void Prepare() { _ = _engine; }
}
