using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Animation;

/// <summary>Keyframe curves on the parts of an object, played by a <see cref="ClipAnimation"/>. Shared by clones.</summary>
public sealed class AnimationClip : ISharedAsset
{
    public string name = "";
    /// <summary>Seconds.</summary>
    public float length = 1f;
    public WrapMode wrapMode = WrapMode.Loop;
    public List<AnimationCurve3> curves = new();
}
