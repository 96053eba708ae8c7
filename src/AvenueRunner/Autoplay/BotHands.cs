using System.Numerics;
using AvenueRunner.Platform.Input;

namespace AvenueRunner.Autoplay;

/// <summary>
/// The bot's fingers: one gesture at a time, played out over frames through the input calls a backend makes.
/// A key tap is down for one frame; a click presses and releases over two; a swipe presses, moves and releases
/// over three, the way a quick drag of the mouse arrives.
/// </summary>
public sealed class BotHands
{
    private enum Kind { None, Tap, Click, Swipe }

    private Kind _kind;
    private int _step;
    private Key _key;
    private Vector2 _from, _to;

    public bool Busy => _kind != Kind.None;

    /// <summary>Gestures made so far, by kind.</summary>
    public int Taps { get; private set; }
    public int Clicks { get; private set; }
    public int Swipes { get; private set; }

    public void Tap(Key key)
    {
        _kind = Kind.Tap; _key = key; _step = 0;
        Taps++;
    }

    /// <summary>Presses and releases at <paramref name="guiPoint"/> (top-left origin).</summary>
    public void Click(Vector2 guiPoint)
    {
        _kind = Kind.Click; _from = guiPoint; _to = guiPoint; _step = 0;
        Clicks++;
    }

    /// <summary>A drag from <paramref name="guiFrom"/> by <paramref name="guiDelta"/> (top-left origin, y down).</summary>
    public void Swipe(Vector2 guiFrom, Vector2 guiDelta)
    {
        _kind = Kind.Swipe; _from = guiFrom; _to = guiFrom + guiDelta; _step = 0;
        Swipes++;
    }

    /// <summary>Plays this frame's part of the gesture.</summary>
    public void Step(InputState input)
    {
        switch (_kind)
        {
            case Kind.Tap:
                if (_step == 0) input.PressKey(_key);
                else { input.ReleaseKey(_key); _kind = Kind.None; }
                break;
            case Kind.Click:
                if (_step == 0) input.PointerPressGui(_from);
                else { input.PointerReleaseGui(_from); _kind = Kind.None; }
                break;
            case Kind.Swipe:
                if (_step == 0) input.PointerPressGui(_from);
                else if (_step == 1) input.PointerMoveGui(_to);
                else { input.PointerReleaseGui(_to); _kind = Kind.None; }
                break;
        }
        _step++;
    }
}
