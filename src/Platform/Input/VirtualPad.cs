using System.Numerics;

namespace AvenueRunner.Platform.Input;

/// <summary>
/// A gamepad worked by code (a test, a bot, a demo): plug it in, hold and let go of its buttons, lean its stick.
/// Added as an input source, it feeds the engine's pad state every frame with the calls a backend uses for a real
/// pad, so the game cannot tell the two apart.
/// </summary>
public sealed class VirtualPad : IInputSource
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _hold = new bool[ButtonCount];
    private readonly bool[] _fed = new bool[ButtonCount];
    private readonly bool[] _tap = new bool[ButtonCount];
    private bool _connected;
    private bool _fedConnected;
    private Vector2 _fedStick;

    /// <summary>Whether the pad is plugged in; unplugging lets go of everything it held.</summary>
    public bool connected
    {
        get => _connected;
        set
        {
            _connected = value;
            if (value) return;
            Array.Clear(_hold);
            stick = Vector2.Zero;
        }
    }

    /// <summary>The left stick, each axis -1..1, y up.</summary>
    public Vector2 stick;

    public void Hold(PadButton b) => _hold[(int)b] = true;
    public void Release(PadButton b) => _hold[(int)b] = false;

    /// <summary>Presses and lets go of <paramref name="b"/> within the next frame.</summary>
    public void Tap(PadButton b) => _tap[(int)b] = true;

    public void Feed(Engine engine, InputState input)
    {
        if (_connected != _fedConnected)
        {
            input.SetPadCount(input.padCount + (_connected ? 1 : -1));
            _fedConnected = _connected;
        }
        // Unplugged, it holds nothing: what it fed goes up, and the stick comes back.
        for (int i = 1; i < ButtonCount; i++)
        {
            var b = (PadButton)i;
            bool hold = _connected && _hold[i];
            if (hold && !_fed[i]) input.PressPadButton(b);
            else if (!hold && _fed[i]) input.ReleasePadButton(b);
            _fed[i] = hold;
            if (_connected && _tap[i] && !hold)
            {
                input.PressPadButton(b);
                input.ReleasePadButton(b);
            }
            _tap[i] = false;
        }
        // Fed while leaned and once more on coming back, like a pad the backend reads.
        var lean = _connected ? stick : Vector2.Zero;
        if (lean != Vector2.Zero || _fedStick != Vector2.Zero) input.SetPadStick(lean);
        _fedStick = lean;
    }
}
