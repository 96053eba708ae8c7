using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// The keyboard and gamepad focus of the interface, shared by the retained interface and the immediate-mode one.
/// <para>Each interface pass reads one <see cref="NavigationCommand"/> from the frame's input. The retained interface
/// looks first: while it shows a button that can take the focus, it owns the command (a panel on screen is modal);
/// otherwise the immediate-mode hooks may take it (<see cref="ImmediateGui.TakeNavigation"/>) and the immediate-mode
/// buttons drawn in the pass share the rest. A command is used once.</para>
/// <para>The focus is drawn only once the player navigates (or a pad connects) and hides again when the pointer
/// is pressed, so a mouse player never sees it. The first command while it is hidden only shows it, on the
/// screen's first button, and does nothing else, except Cancel, which needs no focus. Submit presses a button
/// only if it was already focused and shown in the previous pass, and Cancel only a cancel button that was
/// already up then: the key that opens a panel never also acts on it.</para>
/// </summary>
public sealed class InterfaceFocus
{
    /// <summary>The ring's colour; the renderer adds a dark edge around it.</summary>
    public Color ringColor = Color.White;

    /// <summary>The gap between a button and its ring, in pixels.</summary>
    public const float RingGap = 2f;

    /// <summary>The width of the dark edge around the ring, in pixels.</summary>
    public const float RingEdge = 2f;

    /// <summary>The ring's width on a button this tall: a twentieth of it, 2 to 5 pixels.</summary>
    public static float RingWidth(float buttonHeight) => Math.Clamp(buttonHeight * 0.05f, 2f, 5f);

    /// <summary>How far outside a button this tall its ring reaches, dark edge included: the room a layout leaves
    /// around a focusable button so the ring covers nothing beside it.</summary>
    public static float RingReach(float buttonHeight) => RingGap + RingWidth(buttonHeight) + RingEdge;

    /// <summary>Whether the focus is drawn: set by navigating or a pad connecting, cleared by a pointer press.</summary>
    public bool shown { get; set; }

    /// <summary>This pass's command, whether or not something took it.</summary>
    public NavigationCommand command { get; private set; }

    // Set by a panel that reads the next key itself; cleared by the pass it kept the keys from.
    private bool _held;

    /// <summary>Whether something has taken this pass's command.</summary>
    public bool taken { get; private set; }

    /// <summary>Where the focus ring was drawn in the last pass (the focused button), when <see cref="hasFocus"/>.</summary>
    public Rect rect { get; private set; }
    public bool hasFocus { get; private set; }

    /// <summary>The keyboard's and the pads' command of this frame, if any; at most one, the first of the list
    /// below that went down.</summary>
    public static NavigationCommand Read(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) return NavigationCommand.Submit;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) return NavigationCommand.Cancel;
        if (input.GetKeyDown(Key.Tab))
            return input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? NavigationCommand.Previous : NavigationCommand.Next;
        if (input.GetPadButtonDown(PadButton.RightShoulder)) return NavigationCommand.Next;
        if (input.GetPadButtonDown(PadButton.LeftShoulder)) return NavigationCommand.Previous;
        if (Went(input, Key.Up, PadButton.DPadUp, PadButton.StickUp)) return NavigationCommand.Up;
        if (Went(input, Key.Down, PadButton.DPadDown, PadButton.StickDown)) return NavigationCommand.Down;
        if (Went(input, Key.Left, PadButton.DPadLeft, PadButton.StickLeft)) return NavigationCommand.Left;
        if (Went(input, Key.Right, PadButton.DPadRight, PadButton.StickRight)) return NavigationCommand.Right;
        return NavigationCommand.None;
    }

    private static bool Went(InputState input, Key key, PadButton pad, PadButton stick) =>
        input.GetKeyDown(key) || input.GetPadButtonDown(pad) || input.GetPadButtonDown(stick);

    /// <summary>
    /// Keeps this frame's keys and pad buttons from the focus: the coming interface pass reads no command. For a
    /// panel that reads the next key for itself (a key being bound): it calls this from its update, before the
    /// pass, in every frame it waits and in the frame it takes the key, so that key neither moves the focus nor
    /// presses a button.
    /// </summary>
    public void HoldThisFrame() => _held = true;

    /// <summary>Takes this pass's command if it is <paramref name="c"/> and nothing took it yet.</summary>
    public bool Take(NavigationCommand c)
    {
        if (taken || c == NavigationCommand.None || command != c) return false;
        taken = true;
        return true;
    }

    /// <summary>Takes whatever this pass's command is; None when there is none or it was taken.</summary>
    internal NavigationCommand TakeAny()
    {
        if (taken || command == NavigationCommand.None) return NavigationCommand.None;
        taken = true;
        return command;
    }

    internal void BeginPass(InputState input)
    {
        command = _held ? NavigationCommand.None : Read(input);
        _held = false;
        taken = false;
        hasFocus = false;
        if (input.pointerDown) shown = false;
        if (input.padsJoined > 0) shown = true;
    }

    /// <summary>Records where the ring goes and adds it to the draw list.</summary>
    internal void Draw(InterfaceDrawList list, DrawLayer layer, Rect button)
    {
        rect = button;
        hasFocus = true;
        list.Add(DrawCommand.FocusRing(layer, button, ringColor));
    }
}
