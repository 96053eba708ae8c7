using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Tweens;

/// <summary>
/// Value and colour tweens and delayed callbacks, driven by the scaled frame clock (phase 6).
/// A tween started during a frame takes its first step in the next frame's phase 6.
/// </summary>
public sealed class Tweens
{
    private readonly Engine _engine;
    // Room for the tweens a screen runs at once, so the first fade or pulse of a session grows nothing.
    private readonly List<Tween> _running = new(32);
    private readonly List<Tween> _added = new(32);

    internal Tweens(Engine engine) { _engine = engine; }

    /// <summary>Tweens not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.IsRunning) n++;
            foreach (var t in _added) if (t.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="onUpdate"/> each frame with the value going from <paramref name="from"/>
    /// to <paramref name="to"/> over <paramref name="duration"/> seconds (the last step gives exactly <paramref name="to"/>).</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(new Tween { What = Tween.Kind.Value, From = from, To = to, Duration = duration, OnUpdateValue = onUpdate });
    }

    /// <summary>Tweens the colour of an interface image from its current colour to <paramref name="to"/>;
    /// the tween ends silently if the image's object is destroyed.</summary>
    public Tween Color(UiImage image, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        var t = Color(() => image.color, c => image.color = c, to, duration);
        return t.SetOwner(image.Owner);
    }

    /// <summary>Tweens a colour read by <paramref name="get"/> now towards <paramref name="to"/>, writing it with <paramref name="set"/>.</summary>
    public Tween Color(Func<Color> get, Action<Color> set, Color to, float duration) => Color(get, set, to, duration, reuse: null);

    /// <param name="reuse">A tween of the caller's that has ended: it is started again as this one instead of a new
    /// one being made, so that a tween asked for again and again (a fade) makes no garbage. One that still runs,
    /// or null, is left alone and a new tween made.</param>
    public Tween Color(Func<Color> get, Action<Color> set, Color to, float duration, Tween? reuse)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = Fresh(reuse);
        t.What = Tween.Kind.Color;
        t.FromColor = get();
        t.ToColor = to;
        t.Duration = duration;
        t.OnUpdateColor = set;
        return Add(t);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time.</summary>
    public Tween DelayedCall(float seconds, Action action) => DelayedCall(seconds, action, reuse: null);

    /// <param name="reuse">As for <see cref="Color(Func{Color}, Action{Color}, Color, float, Tween?)"/>.</param>
    public Tween DelayedCall(float seconds, Action action, Tween? reuse)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Fresh(reuse);
        t.What = Tween.Kind.Delay;
        t.Duration = seconds;
        t.Completion = action;
        return Add(t);
    }

    /// <summary>A tween that is not running and not listed, to be handed to a later call as its <c>reuse</c>: a caller
    /// makes its tweens with its object this way, so that the first time it starts one makes nothing.</summary>
    public Tween Spare() => new() { IsRunning = false };

    // A tween that ended and left the lists is as good as new; anything else is not the caller's to restart.
    private static Tween Fresh(Tween? reuse)
    {
        if (reuse == null || reuse.IsRunning || reuse.Listed) return new Tween();
        reuse.Clear();
        return reuse;
    }

    /// <summary>Cancels every tween owned by <paramref name="owner"/>.</summary>
    public void CancelAll(Scene.SceneObject owner)
    {
        foreach (var t in _running) if (ReferenceEquals(t.Owner, owner)) t.Cancel();
        foreach (var t in _added) if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

    private Tween Add(Tween t)
    {
        t.Listed = true;
        _added.Add(t);
        return t;
    }

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> scaled seconds.</summary>
    public void Step(float deltaTime)
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsRunning && t.Owner != null && t.Owner.IsDestroyed) t.Cancel();
            if (t.IsRunning) Advance(t, deltaTime);
            if (t.IsRunning) _running[w++] = t;
            else t.Listed = false;
        }
        _running.RemoveRange(w, _running.Count - w);
        _running.AddRange(_added);
        _added.Clear();
    }

    private void Advance(Tween t, float dt)
    {
        t.Elapsed += dt;
        bool done = t.Elapsed >= t.Duration - 1e-5f;
        try
        {
            float p = done ? 1f : t.Progress();
            if (t.What == Tween.Kind.Value) t.OnUpdateValue!(t.From + (t.To - t.From) * p);
            else if (t.What == Tween.Kind.Color) t.OnUpdateColor!(Mathx.Color.Lerp(t.FromColor, t.ToColor, p));
            // The update may have cancelled it or removed its completion.
            if (!done || !t.IsRunning) return;
            t.IsRunning = false;
            var completion = t.Completion;
            t.Completion = null;
            completion?.Invoke();
        }
        catch (Exception ex) when (ex is not EngineFaultException)
        {
            t.IsRunning = false;
            _engine.ReportObjectException(ex, t.Owner, "tween");
        }
    }
}
