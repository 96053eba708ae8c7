using System.Numerics;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Keyboard and gamepad focus over the retained trees. A button can take the focus when the pointer could click
/// it now: it is shown and usable, its group blocks, nothing that takes the pointer covers its middle (so the
/// buttons under a dimming layer drop out while a panel is up), and it is <see cref="UiButton.focusable"/>.
/// Any panel built of buttons gets the focus this way, with nothing of its own to write.
/// </summary>
internal sealed partial class RetainedInterface
{
    private int[] _focusable = new int[16];
    private int _focusableCount;
    private UiButton? _focused;
    private UiButton? _cancel;
    // What was up at the end of the previous pass: a press by key needs its button to have been there.
    private UiButton? _focusedBefore;
    private UiButton? _cancelBefore;

    /// <summary>The focused button, shown or not (for tests and tools).</summary>
    internal UiButton? Focused => _focused;

    private void CollectFocusable()
    {
        _focusableCount = 0;
        _cancel = null;
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            var b = n.Button;
            if (b == null || b.Owner != n.Object || !n.ButtonUsable || !b.focusable) continue;
            if (n.Alpha <= 0f || n.Rect.width <= 0f || n.Rect.height <= 0f) continue;
            int hit = Raycast(Center(n.Rect));
            if (hit < 0 || _nodes[hit].Button != b) continue;
            if (_focusableCount == _focusable.Length) Array.Resize(ref _focusable, _focusable.Length * 2);
            _focusable[_focusableCount++] = i;
            // The top-most cancel button is the one of the panel in front.
            if (b.isCancel) _cancel = b;
        }
        if (_focused != null && IndexOfFocusable(_focused) < 0) _focused = null;
    }

    /// <summary>Applies this pass's command; returns the button it presses, if any.</summary>
    private UiButton? Navigate(InterfaceFocus focus)
    {
        if (_focusableCount == 0) return null;
        var command = focus.TakeAny();
        if (command == NavigationCommand.None) return null;
        if (command == NavigationCommand.Cancel) return _cancel != null && _cancel == _cancelBefore ? _cancel : null;
        if (!focus.shown)
        {
            focus.shown = true;
            return null;
        }
        int at = _focused != null ? IndexOfFocusable(_focused) : -1;
        if (at < 0)
        {
            // Nothing was focused (the focus was just shown, or its button went): start at the first.
            _focused = ButtonOf(0);
            return null;
        }
        switch (command)
        {
            case NavigationCommand.Submit:
                return _focused == _focusedBefore ? _focused : null;
            case NavigationCommand.Next:
                _focused = ButtonOf((at + 1) % _focusableCount);
                break;
            case NavigationCommand.Previous:
                _focused = ButtonOf((at + _focusableCount - 1) % _focusableCount);
                break;
            default:
                int to = Nearest(at, command);
                if (to >= 0) _focused = ButtonOf(to);
                break;
        }
        return null;
    }

    /// <summary>The focusable button nearest to the one at <paramref name="from"/> in a direction, or -1.</summary>
    private int Nearest(int from, NavigationCommand direction)
    {
        var start = _nodes[_focusable[from]].Rect;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int k = 0; k < _focusableCount; k++)
        {
            if (k == from) continue;
            float score = FocusGeometry.Score(start, _nodes[_focusable[k]].Rect, direction);
            if (score < bestScore) { bestScore = score; best = k; }
        }
        return best;
    }

    private void EndFocus(InterfaceDrawList list, InterfaceFocus focus)
    {
        // A screen or panel that comes up while the focus is shown gets it on its first button at once.
        if (_focused == null && focus.shown && _focusableCount > 0) _focused = ButtonOf(0);
        _focusedBefore = focus.shown ? _focused : null;
        _cancelBefore = _cancel;
        if (!focus.shown || _focused == null) return;
        ref var n = ref _nodes[_focusable[IndexOfFocusable(_focused)]];
        focus.Draw(list, DrawLayer.Retained, n.Rect);
    }

    private int IndexOfFocusable(UiButton b)
    {
        for (int k = 0; k < _focusableCount; k++)
            if (_nodes[_focusable[k]].Button == b) return k;
        return -1;
    }

    private UiButton ButtonOf(int k) => _nodes[_focusable[k]].Button!;

    private static Vector2 Center(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
}
