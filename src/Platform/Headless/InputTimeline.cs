using System.Numerics;
using AvenueRunner.Platform.Input;

namespace AvenueRunner.Platform.Headless;

/// <summary>A script of input events by frame number, replayed by the headless backend.</summary>
public sealed class InputTimeline
{
    public enum EventKind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp }

    public readonly record struct Event(long Frame, EventKind Kind, Key Key, Vector2 GuiPosition);

    private readonly List<Event> _events = new();
    private int _next;
    private bool _sorted = true;

    public IReadOnlyList<Event> Events => _events;

    public InputTimeline KeyDown(long frame, Key key) => Add(new Event(frame, EventKind.KeyDown, key, default));
    public InputTimeline KeyUp(long frame, Key key) => Add(new Event(frame, EventKind.KeyUp, key, default));

    /// <summary>A key pressed in <paramref name="frame"/> and released <paramref name="holdFrames"/> frames later
    /// (0: pressed and released within the same frame).</summary>
    public InputTimeline Tap(long frame, Key key, int holdFrames = 1) => KeyDown(frame, key).KeyUp(frame + holdFrames, key);

    public InputTimeline PointerDown(long frame, Vector2 guiPosition) => Add(new Event(frame, EventKind.PointerDown, Key.None, guiPosition));
    public InputTimeline PointerMove(long frame, Vector2 guiPosition) => Add(new Event(frame, EventKind.PointerMove, Key.None, guiPosition));
    public InputTimeline PointerUp(long frame, Vector2 guiPosition) => Add(new Event(frame, EventKind.PointerUp, Key.None, guiPosition));

    /// <summary>A pointer drag from <paramref name="from"/> to <paramref name="to"/> (interface coordinates),
    /// pressed in <paramref name="frame"/>, moved over <paramref name="steps"/> frames, released one frame later.</summary>
    public InputTimeline Drag(long frame, Vector2 from, Vector2 to, int steps = 3)
    {
        PointerDown(frame, from);
        for (int i = 1; i <= steps; i++) PointerMove(frame + i, Vector2.Lerp(from, to, i / (float)steps));
        return PointerUp(frame + steps + 1, to);
    }

    private InputTimeline Add(Event e)
    {
        if (_events.Count > 0 && e.Frame < _events[^1].Frame) _sorted = false;
        _events.Add(e);
        return this;
    }

    /// <summary>Applies every event of <paramref name="frame"/>, in the order they were added.</summary>
    internal void Apply(long frame, InputState input)
    {
        if (!_sorted)
        {
            var ordered = _events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
            _events.Clear();
            _events.AddRange(ordered);
            _sorted = true;
            _next = 0;
            while (_next < _events.Count && _events[_next].Frame < frame) _next++;
        }
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Frame < frame) continue; // added too late for its frame
            switch (e.Kind)
            {
                case EventKind.KeyDown: input.PressKey(e.Key); break;
                case EventKind.KeyUp: input.ReleaseKey(e.Key); break;
                case EventKind.PointerDown: input.PointerPressGui(e.GuiPosition); break;
                case EventKind.PointerMove: input.PointerMoveGui(e.GuiPosition); break;
                case EventKind.PointerUp: input.PointerReleaseGui(e.GuiPosition); break;
            }
        }
    }
}
