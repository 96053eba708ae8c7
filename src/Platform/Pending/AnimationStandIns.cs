/*
 * Keeps the playback state of animation clips by name. The indexer creates a ClipState on first
 * use and stores it in _states, which Play, Stop and IsPlaying share. Play turns one state on and
 * the others off, so at most one is enabled unless a caller sets the flags itself.
 */
using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Animation;

public enum WrapMode { Loop, Once }
public enum CurveProperty { LocalPosition, LocalEulerAngles, LocalScale }

public sealed class AnimationCurve3
{
    public string path = "";
    public CurveProperty property;
    public List<(float time, Vector3 value)> keys = new();
}

public sealed class AnimationClip : ISharedAsset
{
    public string name = "";
    public float length = 1f;
    public WrapMode wrapMode;
    public List<AnimationCurve3> curves = new();
}

public sealed class ClipState
{
    public string name = "";
    public float speed = 1f;
    public float time;
    public float length = 1f;
    public float weight;
    public bool enabled;
    /// <summary>
    /// Not clamped: time 3 of length 2 reads 1.5, and setting 0.25 there puts time at 0.5. A length
    /// of zero or less reads 0 instead of dividing.
    /// </summary>
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }
}

/// <summary>Stand-in: tracks which clips play and advances their time in its update.</summary>
public class ClipAnimation : Component
{
    public List<AnimationClip> clips = new();
    public string? playAutomatically;
    [RuntimeState] private Dictionary<string, ClipState> _states = new();
    public List<string> PlayLog { get; } = new();

    public ClipState this[string name]
    {
        get
        {
            if (!_states.TryGetValue(name, out var s))
            {
                // A name without a clip still gets a state, with length 1. The length is copied
                // here once, so a later change to the clip does not reach it.
                var clip = clips.Find(c => c.name == name);
                s = new ClipState { name = name, length = clip?.length ?? 1f };
                _states[name] = s;
            }
            return s;
        }
    }

    public void Play(string name)
    {
        var s = this[name];
        foreach (var o in _states.Values) if (o != s) { o.enabled = false; o.weight = 0; }
        // A clip that is already enabled carries on: its time is not rewound and PlayLog gets no
        // second entry.
        if (!s.enabled) { s.enabled = true; s.time = 0; s.weight = 1; PlayLog.Add(name); }
    }

    /// <summary>
    /// Switches at once through Play, so the previous clip's weight drops straight to 0.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        foreach (var s in _states.Values) { s.enabled = false; s.time = 0; s.weight = 0; }
    }

    /// <summary>
    /// Looks the name up without the indexer, so asking does not create a state.
    /// </summary>
    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.enabled;
}
