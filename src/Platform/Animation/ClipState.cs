namespace AvenueRunner.Platform.Animation;

/// <summary>The playback of one clip on one <see cref="ClipAnimation"/>.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        name = clip.name;
    }

    internal AnimationClip Clip { get; }

    // Fading: the weight moves towards the target at this many units per second; reaching 0 stops the clip.
    internal float TargetWeight;
    internal float FadeRate;

    /// <summary>Binding of the clip's curves to the animation's channels (-1 for a part that was not found).</summary>
    internal int[] Channels = Array.Empty<int>();

    public string name { get; }

    /// <summary>Playback speed; 1 is the authored pace, negative plays backwards.</summary>
    public float speed = 1f;

    /// <summary>Seconds since the clip started; counts past the length (loops wrap when sampled).</summary>
    public float time;

    /// <summary>Blend weight of this clip's pose.</summary>
    public float weight;

    /// <summary>Whether the clip is playing.</summary>
    public bool enabled;

    public float length => Clip.length;

    public WrapMode wrapMode => Clip.wrapMode;

    /// <summary>Playback position as a fraction of the length; keeps counting past 1 while a clip loops or holds.</summary>
    public float normalizedTime
    {
        get => Clip.length > 0f ? time / Clip.length : (enabled ? 1f + time : 0f);
        set => time = value * Clip.length;
    }

    /// <summary>Time within the clip for sampling: wrapped for loops, clamped for clips that play once.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Clip.length;
            if (len <= 0f) return 0f;
            if (Clip.wrapMode == WrapMode.Once) return Math.Clamp(time, 0f, len);
            float t = time % len;
            return t < 0f ? t + len : t;
        }
    }
}
