using System.Numerics;

namespace AvenueRunner.Platform.Input;

/// <summary>
/// What the player did this frame, as the backend reported it.
/// <para>Pointer convention (the one place it is fixed): <see cref="pointerPosition"/> is in pixels with the
/// origin at the bottom-left corner and y growing upwards, the way swipe directions are measured;
/// <see cref="pointerGuiPosition"/> is the same point with the origin at the top left, y growing downwards,
/// the way interface rectangles are laid out.</para>
/// A press and a release inside one frame still count as went-down (and went-up) in that frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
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
