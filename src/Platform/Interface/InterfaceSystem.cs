namespace AvenueRunner.Platform.Interface;

/// <summary>The interface pass: immediate-mode hooks, screen-space elements and the retained interface.</summary>
public sealed class InterfaceSystem
{
    private readonly Engine _engine;
    internal InterfaceSystem(Engine engine) { _engine = engine; }

    public ImmediateGui Gui { get; } = new();
    internal void RunPass()
    {
        Gui.Calls.Clear();
        _engine.CallInterfaceHooks();
    }
}
