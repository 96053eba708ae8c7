using System.Numerics;

namespace AvenueRunner.Platform.Animation;

/// <summary>One key of a curve: a value at a time (seconds from the clip's start).</summary>
public struct Keyframe3
{
    public float time;
    public Vector3 value;

    public Keyframe3(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
