using System.Numerics;

namespace AvenueRunner.Platform.Audio;

/// <summary>
/// Music and one-shot sounds, played through the backend's <see cref="Device"/> (silent by default).
/// On a headless backend the latest plays are also recorded in <see cref="PlayedClips"/>, for tests.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<MusicSource> _playing = new();
    private readonly Dictionary<AudioClip, int> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly PlayRecord _played = new(PlayRecordLimit);
    private IAudioDevice _device;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        _device = new SilentAudioDevice(() => _engine.Clock.deltaTime);
    }

    /// <summary>The sound output; a backend sets its own when it attaches. Setting it disposes the old one.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            foreach (var m in _playing) m.Handle = 0;
            _playing.Clear();
            _loaded.Clear();
            _device.Dispose();
            _device = value;
            _device.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>How many of the latest plays <see cref="PlayedClips"/> keeps.</summary>
    public const int PlayRecordLimit = 4096;

    /// <summary>Whether plays are recorded; on by default for a headless backend that asks for it (the tests' default).</summary>
    public bool RecordPlays
    {
        get => _record ??= _engine.Backend is Headless.HeadlessBackend { RecordsPlays: true };
        set => _record = value;
    }
    private bool? _record;

    /// <summary>The latest plays (one-shots and music starts), oldest first, while <see cref="RecordPlays"/> is on;
    /// at most <see cref="PlayRecordLimit"/> of them, with the count of all in <see cref="PlayRecord.Total"/>.</summary>
    public PlayRecord PlayedClips => _played;

    public void ClearPlayed() => _played.Clear();

    /// <summary>Volume of all sound, 0..1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); _device.SetMasterVolume(_masterVolume); }
    }

    /// <summary>The player's music volume, 0..1: the share of each music source's own volume that is heard.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's effects volume, 0..1: the share of each one-shot sound's volume that is heard.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Silences music and effects alike, keeping both volumes for when it is lifted.</summary>
    public bool muted { get; set; }

    private float MusicGain => muted ? 0f : _musicVolume;
    private float EffectsGain => muted ? 0f : _effectsVolume;

    /// <summary>Plays a clip once. There is one listener and no distance fall-off, so the position only labels the play.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureLoaded(clip);
        volume = Math.Clamp(volume, 0f, 1f) * EffectsGain;
        _device.PlayOneShot(clip, volume);
        if (RecordPlays) _played.Add(new PlayedClip(clip.name, clip, _engine.Clock.frameCount, volume, position, music: false));
    }

    internal void StartMusic(MusicSource source)
    {
        if (source.clip == null) return;
        if (source.Handle != 0) StopMusic(source);
        EnsureLoaded(source.clip);
        float v = Math.Clamp(source.volume, 0f, 1f) * MusicGain;
        source.Handle = _device.StartMusic(source.clip, v, source.loop);
        source.AppliedVolume = v;
        _playing.Add(source);
        if (RecordPlays) _played.Add(new PlayedClip(source.clip.name, source.clip, _engine.Clock.frameCount, v, default, music: true));
    }

    internal void StopMusic(MusicSource source)
    {
        if (source.Handle == 0) return;
        _device.StopMusic(source.Handle);
        source.Handle = 0;
        _playing.Remove(source);
    }

    internal bool IsPlaying(MusicSource source) => source.Handle != 0 && _device.IsMusicPlaying(source.Handle);

    /// <summary>The draw phase: feeds the streams, follows volume changes (the sources' own and the player's),
    /// forgets streams that ended.</summary>
    public void Step()
    {
        _device.UpdateMusic();
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var m = _playing[i];
            if (!_device.IsMusicPlaying(m.Handle))
            {
                m.Handle = 0;
                _playing.RemoveAt(i);
                continue;
            }
            float v = Math.Clamp(m.volume, 0f, 1f) * MusicGain;
            if (v != m.AppliedVolume)
            {
                _device.SetMusicVolume(m.Handle, v);
                m.AppliedVolume = v;
            }
        }
    }

    /// <summary>Hands <paramref name="clip"/> to the device now rather than at its first play, which may come in
    /// the middle of a run.</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureLoaded(clip);
    }

    private void EnsureLoaded(AudioClip clip)
    {
        if (_loaded.TryGetValue(clip, out int version) && version == clip.Version) return;
        _device.Load(clip);
        _loaded[clip] = clip.Version;
    }
}
