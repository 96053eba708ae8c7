namespace AvenueRunner.Platform.Scene;

/// <summary>
/// Marks a game component whose hooks also run in the authoring view (the clock's play flag off), because it
/// has something to show there: a layout preview, a marker. The hooks of other game components do not run
/// in that view, so nothing plays; the engine's own components (renderers, cameras, canvases, volumes) always
/// run, since they are what the view draws.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunsInAuthoringViewAttribute : Attribute
{
}
