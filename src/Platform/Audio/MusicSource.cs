using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Audio;

/// <summary>Plays one clip as a music stream (not placed in the world).</summary>
public sealed class MusicSource : Component
{
    public AudioClip? clip;
    [ContentRange(0, 1)]
    public float volume = 1f;
    public bool loop = true;
    /// <summary>Starts playing when the component becomes enabled.</summary>
    public bool playOnEnable;

    [RuntimeState] internal int Handle;
    [RuntimeState] internal float AppliedVolume;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, the end of a non-looping clip, or disabling.</summary>
    public bool isPlaying => Handle != 0 && Engine.Audio.IsPlaying(this);

    /// <summary>Starts the clip from its beginning (restarting it if it plays). Nothing happens without a clip.</summary>
    public void Play() => Engine.Audio.StartMusic(this);

    public void Stop() => Engine.Audio.StopMusic(this);

    protected internal override void OnEnable()
    {
        // The authoring view shows the scene silently.
        if (playOnEnable && Engine.Clock.isPlaying) Play();
    }
    protected internal override void OnDisable() => Stop();
}
