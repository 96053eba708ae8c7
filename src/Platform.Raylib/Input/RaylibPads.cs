using System.Numerics;
using AvenueRunner.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Input;

/// <summary>
/// Reads raylib's gamepads once per frame into the engine's one merged pad: a button is held while any connected
/// pad holds it, and the stick is the one leaned furthest. Raylib keeps each pad's state (its mapping database
/// names the buttons by place, A the lower face button), so this only polls; nothing allocates.
/// </summary>
internal sealed class RaylibPads
{
    /// <summary>Raylib's pads are numbered 0..3.</summary>
    private const int MaxPads = 4;

    private static readonly (GamepadButton Raylib, PadButton Engine)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    private readonly bool[] _held = new bool[Buttons.Length];
    // What the pads themselves hold: the merged state may also be pressed by an added input source (a test, the
    // bot), and a pad must not release what it never pressed.
    private readonly bool[] _devicePressed = new bool[Buttons.Length];
    private bool _stickOwned;
    private int _count;

    /// <param name="focused">Whether the window has the focus: without it the pads still count, but their buttons
    /// and stick are not the game's (the player is busy elsewhere).</param>
    public void Sample(InputState input, bool focused)
    {
        int count = 0;
        Array.Clear(_held);
        Vector2 stick = Vector2.Zero;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            count++;
            if (!focused) continue;
            for (int b = 0; b < Buttons.Length; b++)
                if (IsGamepadButtonDown(pad, Buttons[b].Raylib)) _held[b] = true;
            // Raylib's stick y grows downwards; the engine's grows upwards.
            var s = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        // Reported on a change only, so a pad an added source reports is not taken away every frame.
        if (count != _count) input.SetPadCount(count);
        _count = count;

        for (int b = 0; b < Buttons.Length; b++)
        {
            var engineButton = Buttons[b].Engine;
            if (_held[b])
            {
                if (!_devicePressed[b]) input.PressPadButton(engineButton);
                _devicePressed[b] = true;
            }
            else if (_devicePressed[b])
            {
                input.ReleasePadButton(engineButton);
                _devicePressed[b] = false;
            }
        }
        // The stick is set only while a pad leans it or just let it go, so an added source's stick stands.
        if (stick != Vector2.Zero || _stickOwned) input.SetPadStick(stick);
        _stickOwned = stick != Vector2.Zero;
    }
}
