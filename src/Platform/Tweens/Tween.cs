using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tweens;

/// <summary>
/// A running value tween, colour tween or delayed call. It ends when its time is up (calling the
/// completion, if one is still attached), when cancelled, or when its owner object is destroyed.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Value, Color, Delay }

    internal Kind What;
    internal float From, To;
    internal Color FromColor, ToColor;
    internal float Duration, Elapsed;
    internal Action<float>? OnUpdateValue;
    internal Action<Color>? OnUpdateColor;
    internal Action? Completion;
    internal SceneObject? Owner;
    internal Ease Curve;
    // In the running or the added list: not yet dropped by a step, so not free to be started again.
    internal bool Listed;

    internal Tween() { }

    /// <summary>Back to a new tween's state, to be started again.</summary>
    internal void Clear()
    {
        What = default;
        From = To = 0f;
        FromColor = ToColor = default;
        Duration = Elapsed = 0f;
        OnUpdateValue = null;
        OnUpdateColor = null;
        Completion = null;
        Owner = null;
        Curve = default;
        IsRunning = true;
    }

    /// <summary>True until it has finished, been cancelled or lost its owner.</summary>
    public bool IsRunning { get; internal set; } = true;

    public float duration => Duration;
    /// <summary>Seconds of scaled time run so far.</summary>
    public float elapsed => Elapsed;

    /// <summary>Sets the action called once when the tween reaches its end (replacing any earlier one).</summary>
    public Tween OnComplete(Action action)
    {
        Completion = action;
        return this;
    }

    /// <summary>Detaches the completion action: the tween still runs to its end but calls nothing then.</summary>
    public void RemoveCompletion() => Completion = null;

    /// <summary>Stops it at once, without a further step or the completion.</summary>
    public void Cancel()
    {
        IsRunning = false;
        Completion = null;
    }

    /// <summary>Ends it silently when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetOwner(SceneObject owner)
    {
        Owner = owner;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Curve = ease;
        return this;
    }

    internal float Progress()
    {
        float t = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        return Curve switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
