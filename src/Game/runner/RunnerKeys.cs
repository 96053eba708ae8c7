using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Game.Runner.Controller.DirectionInput;

namespace AvenueRunner.Game.Runner;

/// <summary>
/// What steers the runner and pauses a run: the one table the key reader (<see cref="Controller.KeyInput"/>) and
/// the pause key (<see cref="Common.DesktopControls"/>) read. For each command, in the order the reader tests them,
/// the keyboard keys that give it and the gamepad controls that give it. Rebinding replaces the keys of a row;
/// the reader picks the change up on its next frame. Without this component in the scene the defaults apply.
/// </summary>
public class RunnerKeys : Component
{
    /// <summary>One command and what gives it.</summary>
    public sealed class Binding
    {
        public Controller.DirectionInput command;
        [ContentCount(0, 8, Unit = "keys")]
        public Key[] keys = [];
        [ContentCount(0, 8, Unit = "pad controls")]
        public PadButton[] pad = [];
    }

    [ContentCount(1, 16, Unit = "commands")]
    public Binding[] commands = Defaults();
    [ContentCount(0, 8, Unit = "keys")]
    public Key[] pauseKeys = [Key.Escape];
    [ContentCount(0, 8, Unit = "pad controls")]
    public PadButton[] pausePad = [PadButton.Start];

    /// <summary>A, D, W, S and the arrow keys; the D-pad and the left stick, A to jump and B to roll.</summary>
    public static Binding[] Defaults() =>
    [
        new() { command = Left, keys = [Key.A, Key.Left], pad = [PadButton.DPadLeft, PadButton.StickLeft] },
        new() { command = Right, keys = [Key.D, Key.Right], pad = [PadButton.DPadRight, PadButton.StickRight] },
        new() { command = Up, keys = [Key.W, Key.Up], pad = [PadButton.DPadUp, PadButton.StickUp, PadButton.A] },
        new() { command = Down, keys = [Key.S, Key.Down], pad = [PadButton.DPadDown, PadButton.StickDown, PadButton.B] },
    ];

    /// <summary>Whether one of <paramref name="keys"/> is held, or went down this frame (a tap shorter than a frame
    /// is already up again when the reader looks).</summary>
    public static bool Held(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKey(keys[i]) || input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public static bool WentDown(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    public static bool Held(InputState input, PadButton[] pad)
    {
        for (int i = 0; i < pad.Length; i++) if (input.GetPadButton(pad[i])) return true;
        return false;
    }

    public static bool WentDown(InputState input, PadButton[] pad)
    {
        for (int i = 0; i < pad.Length; i++) if (input.GetPadButtonDown(pad[i])) return true;
        return false;
    }
}
