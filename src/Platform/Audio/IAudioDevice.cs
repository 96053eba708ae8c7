namespace AvenueRunner.Platform.Audio;

/// <summary>
/// What a backend's sound output does. Music streams are addressed by the handle
/// <see cref="StartMusic"/> returns; a handle that is no longer playing is ignored by the other calls.
/// Every call comes from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound output (calls still succeed and do nothing).</summary>
    bool IsAvailable { get; }

    /// <summary>Makes a clip ready to play (called before its first play and again when its version changes).</summary>
    void Load(AudioClip clip);

    /// <summary>Plays a clip once, overlapping whatever else plays. <paramref name="volume"/> is 0..1.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts a music stream from the clip's beginning; returns its handle (never 0).</summary>
    int StartMusic(AudioClip clip, float volume, bool loop);

    void StopMusic(int handle);

    void SetMusicVolume(int handle, float volume);

    /// <summary>False once a non-looping stream has played to its end or was stopped.</summary>
    bool IsMusicPlaying(int handle);

    /// <summary>Keeps the music streams fed; called once per frame in the draw phase.</summary>
    void UpdateMusic();

    /// <summary>Volume of everything, 0..1.</summary>
    void SetMasterVolume(float volume);
}
