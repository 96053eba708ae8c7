using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A button of the retained interface: clicked when the pointer went down and came up over it (with nothing
/// on top taking the pointer), then every call of <see cref="onClick"/> runs in list order. Its own object's
/// image is tinted by the button's state. The calls are bound by content.
/// </summary>
public sealed class UiButton : Component
{
    public List<UiCall> onClick = new();
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Runs the click calls now, as a click does.</summary>
    public void Click()
    {
        string owner = Owner.Name;
        for (int i = 0; i < onClick.Count; i++) onClick[i].Invoke(Engine, owner);
    }

    protected internal override void OnStart()
    {
        // Report bad bindings when the screen first comes up rather than at the first click.
        for (int i = 0; i < onClick.Count; i++) onClick[i].IsBound(Engine.Log, Owner.Name);
    }
}
