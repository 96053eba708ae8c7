namespace AvenueRunner.Platform.Audio;

/// <summary>
/// No sound output: plays nothing, but follows music streams in time (advanced by <see cref="UpdateMusic"/>
/// at the frame's real seconds) so that a non-looping stream still ends.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private struct Stream { public int Handle; public float Remaining; public bool Loop; }
    private readonly List<Stream> _streams = new();
    private int _nextHandle;
    private readonly Func<float> _frameSeconds;

    /// <param name="frameSeconds">Seconds since the last update; null counts nothing (streams never end).</param>
    public SilentAudioDevice(Func<float>? frameSeconds = null) { _frameSeconds = frameSeconds ?? (static () => 0f); }

    public bool IsAvailable => false;
    public void Load(AudioClip clip) { }
    public void PlayOneShot(AudioClip clip, float volume) { }

    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        int h = ++_nextHandle;
        _streams.Add(new Stream { Handle = h, Remaining = clip.length, Loop = loop });
        return h;
    }

    public void StopMusic(int handle)
    {
        for (int i = 0; i < _streams.Count; i++)
            if (_streams[i].Handle == handle) { _streams.RemoveAt(i); return; }
    }

    public void SetMusicVolume(int handle, float volume) { }

    public bool IsMusicPlaying(int handle)
    {
        foreach (var s in _streams) if (s.Handle == handle) return true;
        return false;
    }

    public void UpdateMusic()
    {
        float dt = _frameSeconds();
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            if (s.Loop) continue;
            s.Remaining -= dt;
            if (s.Remaining <= 0f) _streams.RemoveAt(i);
            else _streams[i] = s;
        }
    }

    public void SetMasterVolume(float volume) { }
    public void Dispose() => _streams.Clear();
}
