using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Keyboard and gamepad focus over the retained trees. A button can take the focus when the pointer could click
/// it now: it is shown and usable, its group blocks, nothing that takes the pointer covers its middle (so the
/// buttons under a dimming layer drop out while a panel is up), and it is <see cref="UiButton.focusable"/>.
/// An interactive slider takes it on the same terms (<see cref="UiSlider.focusable"/>); while it has it, Left and
/// Right move its value a <see cref="UiSlider.step"/> instead of moving the focus, until the value is at that end:
/// then the arrow moves the focus as it would from a button, so no control is out of the arrows' reach.
/// Any panel built of buttons and sliders gets the focus this way, with nothing of its own to write. A panel that
/// comes up over the focused control takes the focus; when it goes, the focus goes back to that control.
/// </summary>
internal sealed partial class RetainedInterface
{
    private int[] _focusable = new int[16];
    private Component[] _focusItems = new Component[16];
    private int _focusableCount;
    private Component? _focused;
    private UiButton? _cancel;
    // What was up at the end of the previous pass: a press by key needs its button to have been there.
    private Component? _focusedBefore;
    private UiButton? _cancelBefore;
    // The focused control a panel came up over: it is still shown, only covered.
    private Component? _covered;
    // The last arrow move: the arrow straight back from where it landed returns to where it started, so a player
    // can always undo a step, even where the nearest control that way is another one (columns of unequal rows).
    private Component? _movedFrom, _movedTo;
    private NavigationCommand _movedBy;

    /// <summary>The focused button or slider, shown or not (for tests and tools).</summary>
    internal Component? Focused => _focused;

    private void CollectFocusable()
    {
        _focusableCount = 0;
        _cancel = null;
        bool focusedCovered = false, coveredStill = false;
        for (int i = 0; i < _count; i++)
        {
            ref var n = ref _nodes[i];
            var item = FocusItem(ref n);
            if (item == null) continue;
            if (n.Alpha <= 0f || n.Rect.width <= 0f || n.Rect.height <= 0f) continue;
            int hit = Raycast(Center(n.Rect));
            if (hit < 0 || !Takes(ref _nodes[hit], item))
            {
                if (hit >= 0 && item == _focused) focusedCovered = true;
                if (hit >= 0 && item == _covered) coveredStill = true;
                continue;
            }
            if (_focusableCount == _focusable.Length)
            {
                Array.Resize(ref _focusable, _focusable.Length * 2);
                Array.Resize(ref _focusItems, _focusItems.Length * 2);
            }
            _focusable[_focusableCount] = i;
            _focusItems[_focusableCount++] = item;
            if (item == _covered) coveredStill = true;
            // The top-most cancel button is the one of the panel in front.
            if (item is UiButton { isCancel: true } b) _cancel = b;
        }
        if (_focused != null && IndexOfFocusable(_focused) < 0)
        {
            if (focusedCovered)
            {
                _covered = _focused;
                coveredStill = true;
            }
            _focused = null;
        }
        // Hidden or gone, not just covered: nothing to go back to.
        if (!coveredStill) _covered = null;
    }

    /// <summary>The button or slider a node offers to the focus, if any.</summary>
    private static Component? FocusItem(ref Node n)
    {
        var b = n.Button;
        if (b != null && b.Owner == n.Object) return n.ButtonUsable && b.focusable ? b : null;
        var s = n.Slider;
        return s != null && s.interactive && s.focusable && n.Drag == s && n.DragUsable ? s : null;
    }

    /// <summary>Whether the pointer at <paramref name="hit"/> would reach <paramref name="item"/>.</summary>
    private static bool Takes(ref Node hit, Component item) =>
        item is UiButton ? hit.Button == item : hit.Drag == item;

    /// <summary>Applies this pass's command; returns the button it presses, if any, and tells whether it moved a
    /// slider.</summary>
    private UiButton? Navigate(InterfaceFocus focus, out bool adjusted)
    {
        adjusted = false;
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
            // Nothing was focused (the focus was just shown, or its control went): start at the first.
            _focused = FirstItem();
            return null;
        }
        switch (command)
        {
            case NavigationCommand.Submit:
                return _focused == _focusedBefore ? _focused as UiButton : null;
            case NavigationCommand.Next:
                _focused = _focusItems[(at + 1) % _focusableCount];
                break;
            case NavigationCommand.Previous:
                _focused = _focusItems[(at + _focusableCount - 1) % _focusableCount];
                break;
            case NavigationCommand.Left or NavigationCommand.Right when _focused is UiSlider slider
                && Adjust(slider, command == NavigationCommand.Right ? 1 : -1):
                adjusted = true;
                break;
            default:
                var from = _focused;
                int back = _movedFrom != null && _focused == _movedTo && command == Opposite(_movedBy)
                    ? IndexOfFocusable(_movedFrom) : -1;
                int to = back >= 0 ? back : Nearest(at, command);
                if (to >= 0)
                {
                    _focused = _focusItems[to];
                    _movedFrom = from;
                    _movedTo = _focused;
                    _movedBy = command;
                }
                return null;
        }
        // Any other step starts the way back afresh.
        _movedFrom = null;
        return null;
    }

    private static NavigationCommand Opposite(NavigationCommand c) => c switch
    {
        NavigationCommand.Up => NavigationCommand.Down,
        NavigationCommand.Down => NavigationCommand.Up,
        NavigationCommand.Left => NavigationCommand.Right,
        NavigationCommand.Right => NavigationCommand.Left,
        _ => NavigationCommand.None,
    };

    /// <summary>Moves a slider's value to the next step of its range that way (steps counted from its low end), within
    /// the range. True when the value changed.</summary>
    private static bool Adjust(UiSlider s, int direction)
    {
        float range = s.maxValue - s.minValue;
        if (range == 0f) return false;
        float share = s.step > 0f ? Math.Min(1f, s.step / MathF.Abs(range)) : 0.1f;
        float at = s.normalizedValue / share;
        // A value between two steps goes to the next one that way; a little slack keeps a value on a step from
        // skipping the one after it.
        float next = direction > 0 ? MathF.Floor(at + 1f + 1e-4f) : MathF.Ceiling(at - 1f - 1e-4f);
        float before = s.value;
        s.normalizedValue = next * share;
        return s.value != before;
    }

    /// <summary>The focusable control nearest to the one at <paramref name="from"/> in a direction, or -1.</summary>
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
        // A screen or panel that comes up while the focus is shown gets it on its first control at once.
        if (_focused == null && focus.shown && _focusableCount > 0) _focused = FirstItem();
        _focusedBefore = focus.shown ? _focused : null;
        _cancelBefore = _cancel;
        if (!focus.shown || _focused == null) return;
        ref var n = ref _nodes[_focusable[IndexOfFocusable(_focused)]];
        focus.Draw(list, DrawLayer.Retained, n.Rect);
    }

    /// <summary>Where the focus lands when nothing has it: back on the control a panel covered, once that panel has
    /// gone, else on the front panel's <see cref="UiButton.focusFirst"/> button, else on the first control.</summary>
    private Component FirstItem()
    {
        if (_covered != null && IndexOfFocusable(_covered) >= 0)
        {
            var back = _covered;
            _covered = null;
            return back;
        }
        for (int k = 0; k < _focusableCount; k++)
            if (_focusItems[k] is UiButton { focusFirst: true }) return _focusItems[k];
        return _focusItems[0];
    }

    private int IndexOfFocusable(Component c)
    {
        for (int k = 0; k < _focusableCount; k++)
            if (_focusItems[k] == c) return k;
        return -1;
    }

    private static Vector2 Center(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
}
