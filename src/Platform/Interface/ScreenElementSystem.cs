using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Interface;

/// <summary>
/// Keeps the screen-space elements in draw order, routes the pointer to them and emits their draw commands.
/// Only picture elements take pointer events, so a text laid over a picture button never steals its press.
/// </summary>
internal sealed class ScreenElementSystem
{
    private readonly Engine _engine;
    private readonly List<ScreenElement> _order = new();
    private ScreenElement? _pressed;

    internal ScreenElementSystem(Engine engine) { _engine = engine; }

    /// <summary>The elements in draw order (depth, then creation), as of the last pass.</summary>
    internal IReadOnlyList<ScreenElement> DrawOrder => _order;

    internal void Register(ScreenElement e) => _order.Add(e);

    /// <param name="hidden">The elements are hidden this pass: nothing is drawn, and a press under way is let go
    /// (as when its element goes), so nothing clicks when they come back.</param>
    internal void Run(InterfaceDrawList list, bool hidden = false)
    {
        Compact();
        if (hidden)
        {
            if (_pressed != null) Cancel();
            return;
        }
        Sort();
        RoutePointer();
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            if (e.IsActiveAndEnabled) e.Emit(list);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _order.Count; r++)
        {
            var e = _order[r];
            if (!e.IsDestroyed) _order[w++] = e;
        }
        if (w < _order.Count) _order.RemoveRange(w, _order.Count - w);
        if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
    }

    // Insertion sort: stable, allocation-free and linear on the nearly sorted list of every frame.
    private void Sort()
    {
        for (int i = 1; i < _order.Count; i++)
        {
            var e = _order[i];
            int j = i - 1;
            while (j >= 0 && After(_order[j], e))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = e;
        }
    }

    private static bool After(ScreenElement a, ScreenElement b) =>
        a.depth != b.depth ? a.depth > b.depth : a.CreationOrder > b.CreationOrder;

    private void RoutePointer()
    {
        var input = _engine.Input;
        var point = input.pointerPosition;

        if (_pressed != null && !_pressed.IsActiveAndEnabled) Cancel();

        if (input.pointerDown)
        {
            // A release missed in the same frame as a new press still ends the old press.
            if (_pressed != null) Release(_pressed, point);
            var hit = TopMost(point);
            if (hit != null)
            {
                _pressed = hit;
                hit.PointerPressed = true;
                hit.PointerInside = true;
                Deliver(hit, PointerEvent.Press);
            }
        }

        if (_pressed == null) return;
        var pressed = _pressed;
        if (!pressed.IsActiveAndEnabled) { Cancel(); return; } // hidden by its own press handler
        bool inside = pressed.HitTest(point);
        if (pressed.PointerInside && !inside)
        {
            pressed.PointerInside = false;
            Deliver(pressed, PointerEvent.Exit);
        }
        else if (!pressed.PointerInside && inside)
        {
            pressed.PointerInside = true;
        }
        if (input.pointerUp && _pressed == pressed) Release(pressed, point);
    }

    private void Release(ScreenElement e, Vector2 point)
    {
        _pressed = null;
        e.PointerPressed = false;
        bool over = e.HitTest(point);
        e.PointerInside = false;
        Deliver(e, PointerEvent.Release);
        if (over) Deliver(e, PointerEvent.Click);
    }

    private void Cancel()
    {
        _pressed!.PointerPressed = false;
        _pressed.PointerInside = false;
        _pressed = null;
    }

    private ScreenElement? TopMost(Vector2 point)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var e = _order[i];
            if (e is ScreenTexture && e.HitTest(point)) return e;
        }
        return null;
    }

    private enum PointerEvent { Press, Release, Exit, Click }

    private void Deliver(ScreenElement e, PointerEvent what)
    {
        var owner = e.Owner;
        var components = owner.Components;
        int count = components.Count; // handlers added by a handler wait for the next event
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (what)
                {
                    case PointerEvent.Press when c is IPointerHandler h: h.OnPointerPress(); break;
                    case PointerEvent.Release when c is IPointerHandler h: h.OnPointerRelease(); break;
                    case PointerEvent.Exit when c is IPointerHandler h: h.OnPointerExit(); break;
                    case PointerEvent.Click when c is IPointerClickHandler k: k.OnPointerClick(); break;
                }
            }
            catch (Exception ex) when (ex is not EngineFaultException)
            {
                _engine.ReportException(ex, c, "pointer event");
            }
        }
    }
}
