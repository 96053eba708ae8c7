using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// A button of the retained interface: clicked when the pointer went down and came up over it (with nothing
/// on top taking the pointer), then every call of <see cref="onClick"/> runs in list order. Its own object's
/// image is tinted by the button's state. The calls are bound by content.
/// <para>Keyboard and gamepad: a shown button takes the focus (see <see cref="InterfaceFocus"/>) unless it is not
/// <see cref="focusable"/>; Enter, Space or pad A click the focused one, and Escape or pad B click the panel's
/// <see cref="isCancel"/> button.</para>
/// </summary>
public sealed class UiButton : Component
{
    public List<UiCall> onClick = new();
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>False for a button that keys must never reach (one that stands for a key of its own, such as the
    /// in-run pause, where the arrow keys steer).</summary>
    public bool focusable = true;
    /// <summary>The panel's way back (back, close, resume, no thanks): Escape and pad B click it.</summary>
    public bool isCancel;
    /// <summary>The panel's main action, where the focus starts when the panel comes up (else on its first control,
    /// so Tab can follow the order the controls read in and the focus still start on, say, PLAY).</summary>
    public bool focusFirst;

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
