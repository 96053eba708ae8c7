using System.Numerics;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Animation;

/// <summary>
/// Keys of one property of one part, addressed by the slash-separated path of child names from the
/// animated object ("" is the object itself). Sampled linearly between keys, held before the first
/// and after the last.
/// </summary>
public sealed class AnimationCurve3
{
    public string path = "";
    public CurveProperty property;
    /// <summary>Keys in increasing time.</summary>
    [ContentCount(1, 4096, Unit = "keys")]
    public List<Keyframe3> keys = new();

    public AnimationCurve3() { }

    public AnimationCurve3(string path, CurveProperty property, params Keyframe3[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = new List<Keyframe3>(keys);
    }

    public Vector3 Evaluate(float time)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0) return Vector3.Zero;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        // Binary search for the last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float span = b.time - a.time;
        float f = span <= 0f ? 1f : (time - a.time) / span;
        return Vector3.Lerp(a.value, b.value, f);
    }
}
