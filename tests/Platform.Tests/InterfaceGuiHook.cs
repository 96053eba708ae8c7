using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

/// <summary>An interface hook running a test's drawing code.</summary>
internal sealed class GuiHook : Component
{
    public Action<ImmediateGui>? Draw;
    protected internal override void OnInterface() => Draw?.Invoke(Engine.Interface.Gui);
}
