using System.Numerics;

namespace AvenueRunner.Platform.Input;

/// <summary>
/// What the player did this frame, as the backend reported it.
/// <para>Pointer convention (the one place it is fixed): <see cref="pointerPosition"/> is in pixels with the
/// origin at the bottom-left corner and y growing upwards, the way swipe directions are measured;
/// <see cref="pointerGuiPosition"/> is the same point with the origin at the top left, y growing downwards,
/// the way interface rectangles are laid out.</para>
/// A press and a release inside one frame still count as went-down (and went-up) in that frame.
/// <para>Gamepads: every connected pad feeds one merged state (any pad plays). The left stick reads with y up,
/// like the pointer, and its four directions also read as <see cref="PadButton"/>s. Pad buttons do not count in
/// <see cref="anyKeyDown"/>: that stays the keyboard's and the pointer's.</para>
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private int _screenHeight = 720;
    private readonly List<IInputSource> _sources = new();

    public bool anyKeyDown { get; private set; }
    public bool anyKey
    {
        get
        {
            foreach (var h in _held) if (h) return true;
            return pointerHeld;
        }
    }

    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public Vector2 pointerPosition { get; private set; }
    public Vector2 pointerGuiPosition => new(pointerPosition.X, _screenHeight - pointerPosition.Y);

    /// <summary>Whether the game's window has the keyboard focus (always true without a window).</summary>
    public bool hasFocus { get; private set; } = true;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _down[(int)k];
    public bool GetKeyUp(Key k) => _up[(int)k];

    /// <summary>Inside this distance from the centre the left stick reads as resting (0, 0).</summary>
    public const float StickDeadZone = 0.25f;
    /// <summary>A stick direction goes down when the stick leans that way at least this far, more than the other way.</summary>
    public const float StickPressAt = 0.5f;
    /// <summary>A stick direction held goes up once the stick leans that way less than this: the gap keeps a
    /// stick resting near the threshold from pressing again and again.</summary>
    public const float StickReleaseAt = 0.35f;

    /// <summary>How many gamepads are connected now.</summary>
    public int padCount { get; private set; }
    /// <summary>Pads connected in this frame, and pads lost in it.</summary>
    public int padsJoined { get; private set; }
    public int padsLost { get; private set; }
    public bool anyPadButtonDown { get; private set; }
    /// <summary>The left stick, each axis -1..1, y up, (0, 0) inside the dead zone.</summary>
    public Vector2 padStick { get; private set; }

    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padUp[(int)b];

    // ---- fed by the backend, then by the added sources ----

    /// <summary>Adds a source fed every frame after the devices (both backends: the engine feeds it).</summary>
    public void AddSource(IInputSource source) => _sources.Add(source);

    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    internal void FeedSources(Engine engine)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Feed(engine, this);
    }

    /// <summary>Clears this frame's went-down and went-up flags; held keys stay held.</summary>
    public void BeginFrame(int screenHeight)
    {
        _screenHeight = screenHeight;
        Array.Clear(_down);
        Array.Clear(_up);
        anyKeyDown = false;
        pointerDown = false;
        pointerUp = false;
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        anyPadButtonDown = false;
        padsJoined = 0;
        padsLost = 0;
    }

    public void PressKey(Key k)
    {
        if (k == Key.None) return;
        if (!_held[(int)k]) { _down[(int)k] = true; anyKeyDown = true; }
        _held[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (k == Key.None || !_held[(int)k]) return;
        _held[(int)k] = false;
        _up[(int)k] = true;
    }

    /// <summary>Reports the window's focus. Losing it releases everything held: the keys going up
    /// while another window has the focus are never seen.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == hasFocus) return;
        hasFocus = focused;
        if (!focused) ReleaseAll();
    }

    /// <summary>Releases everything held (the window lost focus). The pointer is let go off the screen:
    /// the button went up somewhere else, so no button under the pointer may take it as a click.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) if (_held[i]) ReleaseKey((Key)i);
        if (pointerHeld) PointerRelease(new Vector2(-1f, -1f));
        ReleasePad();
    }

    // ---- gamepads ----

    /// <summary>Reports how many pads are connected. With none left, everything the pads held goes up.</summary>
    public void SetPadCount(int count)
    {
        count = Math.Max(0, count);
        if (count > padCount) padsJoined += count - padCount;
        else if (count < padCount) padsLost += padCount - count;
        padCount = count;
        if (count == 0) ReleasePad();
    }

    public void PressPadButton(PadButton b)
    {
        if (b == PadButton.None) return;
        if (!_padHeld[(int)b]) { _padDown[(int)b] = true; anyPadButtonDown = true; }
        _padHeld[(int)b] = true;
    }

    public void ReleasePadButton(PadButton b)
    {
        if (b == PadButton.None || !_padHeld[(int)b]) return;
        _padHeld[(int)b] = false;
        _padUp[(int)b] = true;
    }

    /// <summary>Sets the left stick (each axis -1..1, y up) and presses or releases its four directions.</summary>
    public void SetPadStick(Vector2 raw)
    {
        float x = Math.Clamp(float.IsFinite(raw.X) ? raw.X : 0f, -1f, 1f);
        float y = Math.Clamp(float.IsFinite(raw.Y) ? raw.Y : 0f, -1f, 1f);
        padStick = x * x + y * y < StickDeadZone * StickDeadZone ? Vector2.Zero : new Vector2(x, y);
        StickDirection(PadButton.StickRight, x, y);
        StickDirection(PadButton.StickLeft, -x, y);
        StickDirection(PadButton.StickUp, y, x);
        StickDirection(PadButton.StickDown, -y, x);
    }

    /// <summary>One direction of the stick: <paramref name="along"/> is the lean its way, <paramref name="across"/> the other axis.</summary>
    private void StickDirection(PadButton b, float along, float across)
    {
        if (_padHeld[(int)b])
        {
            if (along < StickReleaseAt) ReleasePadButton(b);
        }
        else if (along >= StickPressAt && along > MathF.Abs(across))
        {
            PressPadButton(b);
        }
    }

    private void ReleasePad()
    {
        for (int i = 1; i < _padHeld.Length; i++) if (_padHeld[i]) ReleasePadButton((PadButton)i);
        padStick = Vector2.Zero;
    }

    /// <summary>Moves the pointer; <paramref name="guiPosition"/> has its origin at the top left.</summary>
    public void PointerMoveGui(Vector2 guiPosition) => pointerPosition = new Vector2(guiPosition.X, _screenHeight - guiPosition.Y);

    public void PointerPressGui(Vector2 guiPosition)
    {
        PointerMoveGui(guiPosition);
        if (!pointerHeld) { pointerDown = true; anyKeyDown = true; }
        pointerHeld = true;
    }

    public void PointerReleaseGui(Vector2 guiPosition)
    {
        PointerMoveGui(guiPosition);
        if (!pointerHeld) return;
        pointerHeld = false;
        pointerUp = true;
    }

    private void PointerRelease(Vector2 position)
    {
        pointerPosition = position;
        pointerHeld = false;
        pointerUp = true;
    }
}
