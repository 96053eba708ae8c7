using System.Numerics;
using AvenueRunner.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Input;

/// <summary>
/// Turns raylib's keyboard and mouse into the engine's input events, once per frame.
/// Raylib's per-frame key state misses a key pressed and released between two frames; its key queue
/// does not, so keys come from the queue and releases from the held state.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _downNow = new bool[KeyCount];
    private readonly RaylibClickWatcher? _clicks;
    private readonly RaylibPads _pads = new();
    // The device's own button state: the merged one may also be held by an added input source (the bot),
    // and the mouse must not release what it never pressed.
    private bool _deviceHeld;

    public RaylibInput(RaylibClickWatcher? clicks) { _clicks = clicks; }

    /// <summary>True when F11 went down this frame (the backend toggles fullscreen).</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Sample(InputState input)
    {
        FullscreenToggleRequested = false;
        bool focused = IsWindowFocused();
        // Losing the focus releases everything held: the window will not see those keys going up.
        input.SetFocus(focused);
        _pads.Sample(input, focused);
        if (!focused)
        {
            // What reaches raylib while another window has the focus is not the player's.
            _deviceHeld = false;
            while (GetKeyPressed() != 0) { }
            _clicks?.Drain();
            return;
        }
        SampleKeys(input);
        SamplePointer(input);
    }

    private void SampleKeys(InputState input)
    {
        Array.Clear(_downNow);
        foreach (var code in KeyMap.Mapped)
            if (IsKeyDown(code)) _downNow[(int)KeyMap.FromRaylib((int)code)] = true;

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(code);
            if (key == Key.None) continue;
            if (key == Key.F11) FullscreenToggleRequested = true;
            // Held before and pressed again: it went up and down between the frames.
            if (input.GetKey(key)) input.ReleaseKey(key);
            input.PressKey(key);
        }

        for (int k = 1; k < KeyCount; k++)
        {
            var key = (Key)k;
            if (_downNow[k]) { if (!input.GetKey(key)) input.PressKey(key); }
            else if (input.GetKey(key)) input.ReleaseKey(key);
        }
    }

    private void SamplePointer(InputState input)
    {
        // In the drawable's pixels, like the engine's screen: a high-DPI window would otherwise scale the pointer
        // down to its size in screen units.
        SetMouseScale(1f, 1f);
        Vector2 pos = GetMousePosition();
        bool down = IsMouseButtonDown(MouseButton.Left);
        int quickClicks = _clicks?.Drain() ?? 0;

        if (down)
        {
            if (_deviceHeld) input.PointerMoveGui(pos);
            else input.PointerPressGui(pos);
            _deviceHeld = true;
        }
        else if (_deviceHeld)
        {
            input.PointerReleaseGui(pos);
            _deviceHeld = false;
        }
        else if ((quickClicks > 0 && IsCursorOnScreen()) || IsMouseButtonReleased(MouseButton.Left))
        {
            // Pressed and released between two frames: it still went down and up this frame.
            input.PointerPressGui(pos);
            input.PointerReleaseGui(pos);
        }
        else
        {
            input.PointerMoveGui(pos);
        }
    }
}
