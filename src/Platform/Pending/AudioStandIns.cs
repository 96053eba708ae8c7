/*
 * Holds sound data and a source whose Play and Stop only flip isPlaying; neither consults the
 * clip, so a source without one still reports playing.
 */
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Audio;

public sealed class AudioClip : ISharedAsset
{
    public string name = "";
    public float[] samples = Array.Empty<float>();
    public int sampleRate = 44100;
    public int channels = 1;
    public float length;
}

public class MusicSource : Component
{
    public AudioClip? clip;
    public float volume = 1;
    public bool loop = true;
    public bool isPlaying { get; private set; }
    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;
}
