using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Animation;

/// <summary>
/// Plays clips on the parts of its object, found by path once when the clips are bound (at the first enable,
/// and again only when the clip list changes: a pooled object enabled again keeps its binding),
/// and advanced by the animation system once per frame, after the routines and contacts. Clips share
/// one layer: playing one stops the others, a cross-fade fades the others out.
/// </summary>
public sealed class ClipAnimation : Component, ISlotted
{
    public List<AnimationClip> clips = new();
    /// <summary>Name of a clip started whenever the component is enabled, or null.</summary>
    public string? playAutomatically;

    [RuntimeState] private List<ClipState> _states = new();
    [RuntimeState] private List<Transform> _targets = new();
    [RuntimeState] private List<CurveProperty> _properties = new();
    [RuntimeState] private HashSet<string> _warned = new();
    private Vector3[] _sum = Array.Empty<Vector3>();
    private Quaternion[] _sumRotation = Array.Empty<Quaternion>();
    private float[] _sumWeight = Array.Empty<float>();
    [RuntimeState] private int _boundClipCount = -1;

    // Position in the animation system's list plus one (0 = not in it); a clone starts outside it.
    [RuntimeState] internal int SystemSlot;
    int ISlotted.Slot { get => SystemSlot; set => SystemSlot = value; }

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureBound();
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    /// <summary>The playback state of the clip called <paramref name="name"/>.</summary>
    public ClipState this[string name] =>
        Find(name) ?? throw new KeyNotFoundException($"'{Owner.Name}' has no clip called \"{name}\".");

    /// <summary>The state of a clip, or null when there is no such clip.</summary>
    public ClipState? GetState(string name) => Find(name);

    /// <summary>Starts the clip from its beginning, or lets it go on if it is already playing; stops the other clips.</summary>
    public void Play(string name)
    {
        var s = Find(name);
        if (s == null) { WarnMissing(name); return; }
        foreach (var other in _states)
            if (other != s) StopState(other);
        if (!s.enabled)
        {
            s.enabled = true;
            s.time = 0f;
        }
        s.weight = 1f;
        s.TargetWeight = 1f;
        s.FadeRate = 0f;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds (starting it if it is not playing)
    /// and fades the other clips out; a clip whose weight reaches 0 stops.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0f) { Play(name); return; }
        var s = Find(name);
        if (s == null) { WarnMissing(name); return; }
        float rate = 1f / fadeLength;
        if (!s.enabled)
        {
            s.enabled = true;
            s.time = 0f;
            s.weight = 0f;
        }
        if (s.weight < 1f)
        {
            s.TargetWeight = 1f;
            s.FadeRate = rate;
        }
        foreach (var other in _states)
        {
            if (other == s || !other.enabled) continue;
            other.TargetWeight = 0f;
            other.FadeRate = rate;
        }
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        EnsureBound();
        foreach (var s in _states) StopState(s);
    }

    /// <summary>Stops and rewinds one clip.</summary>
    public void Stop(string name)
    {
        var s = Find(name);
        if (s != null) StopState(s);
    }

    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    protected internal override void OnEnable()
    {
        EnsureBound();
        Engine.Animation.Register(this);
        if (!string.IsNullOrEmpty(playAutomatically)) Play(playAutomatically);
    }

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    private static void StopState(ClipState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 0f;
        s.TargetWeight = 0f;
        s.FadeRate = 0f;
    }

    private ClipState? Find(string name)
    {
        EnsureBound();
        foreach (var s in _states)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    private void WarnMissing(string name)
    {
        if (_warned.Add(name)) Engine.Log.Warning($"'{Owner.Name}' has no clip called \"{name}\"; nothing plays.");
    }

    private void EnsureBound()
    {
        if (_boundClipCount != clips.Count) Rebind();
    }

    /// <summary>Finds the animated parts by path and maps every curve to a channel (one per part and property).
    /// States of clips that stay keep their playback.</summary>
    private void Rebind()
    {
        var old = _states;
        _states = new List<ClipState>(clips.Count);
        _targets.Clear();
        _properties.Clear();
        foreach (var clip in clips)
        {
            if (clip == null) continue;
            ClipState? state = null;
            foreach (var s in old)
                if (s.Clip == clip) { state = s; break; }
            state ??= new ClipState(clip);
            state.Channels = new int[clip.curves.Count];
            for (int i = 0; i < clip.curves.Count; i++)
            {
                var curve = clip.curves[i];
                var target = string.IsNullOrEmpty(curve.path) ? Transform : Transform.Find(curve.path);
                if (target == null)
                {
                    state.Channels[i] = -1;
                    if (_warned.Add(clip.name + "\n" + curve.path))
                        Engine.Log.Warning($"Clip \"{clip.name}\" animates \"{curve.path}\", which '{Owner.Name}' does not have.");
                    continue;
                }
                state.Channels[i] = ChannelOf(target, curve.property);
            }
            _states.Add(state);
        }
        int n = _targets.Count;
        _sum = new Vector3[n];
        _sumRotation = new Quaternion[n];
        _sumWeight = new float[n];
        _boundClipCount = clips.Count;
    }

    private int ChannelOf(Transform target, CurveProperty property)
    {
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i] == target && _properties[i] == property) return i;
        _targets.Add(target);
        _properties.Add(property);
        return _targets.Count - 1;
    }

    /// <summary>Advances playback and fades by <paramref name="deltaTime"/>, then poses the parts.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureBound();
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            if (s.FadeRate > 0f)
            {
                float step = s.FadeRate * deltaTime;
                if (s.weight < s.TargetWeight) s.weight = MathF.Min(s.TargetWeight, s.weight + step);
                else s.weight = MathF.Max(s.TargetWeight, s.weight - step);
                if (s.weight == s.TargetWeight)
                {
                    s.FadeRate = 0f;
                    if (s.TargetWeight <= 0f) { StopState(s); continue; }
                }
            }
            any = true;
        }
        if (any) ApplyPose();
    }

    private void ApplyPose()
    {
        int n = _targets.Count;
        for (int i = 0; i < n; i++)
        {
            _sum[i] = Vector3.Zero;
            _sumRotation[i] = default;
            _sumWeight[i] = 0f;
        }
        foreach (var s in _states)
        {
            if (!s.enabled || s.weight <= 0f) continue;
            float w = s.weight;
            float t = s.SampleTime;
            var curves = s.Clip.curves;
            for (int i = 0; i < s.Channels.Length; i++)
            {
                int ch = s.Channels[i];
                if (ch < 0) continue;
                Vector3 v = curves[i].Evaluate(t);
                if (_properties[ch] == CurveProperty.LocalEulerAngles)
                    _sumRotation[ch] = AddRotation(_sumRotation[ch], Transform.FromEuler(v), w);
                else
                    _sum[ch] += v * w;
                _sumWeight[ch] += w;
            }
        }
        for (int ch = 0; ch < n; ch++)
        {
            float w = _sumWeight[ch];
            if (w <= 0f) continue;
            var target = _targets[ch];
            switch (_properties[ch])
            {
                case CurveProperty.LocalPosition:
                    target.localPosition = Blend(target.localPosition, _sum[ch], w);
                    break;
                case CurveProperty.LocalScale:
                    target.localScale = Blend(target.localScale, _sum[ch], w);
                    break;
                default:
                    var q = _sumRotation[ch];
                    // Below full weight the rest of the pose is the part's current rotation.
                    if (w < 1f) q = AddRotation(q, target.localRotation, 1f - w);
                    target.localRotation = Quaternion.Normalize(q);
                    break;
            }
        }
    }

    /// <summary>Weighted pose: normalised above a total weight of 1, topped up with the current value below it.</summary>
    private static Vector3 Blend(Vector3 current, Vector3 weightedSum, float totalWeight) =>
        totalWeight >= 1f ? weightedSum / totalWeight : weightedSum + current * (1f - totalWeight);

    private static Quaternion AddRotation(Quaternion sum, Quaternion q, float w)
    {
        // q and -q are the same rotation; keep the sum on one hemisphere.
        if (Quaternion.Dot(sum, q) < 0f) q = Quaternion.Negate(q);
        return new Quaternion(sum.X + q.X * w, sum.Y + q.Y * w, sum.Z + q.Z * w, sum.W + q.W * w);
    }
}
