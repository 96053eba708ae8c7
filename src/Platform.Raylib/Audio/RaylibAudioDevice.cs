using System.Runtime.InteropServices;
using AvenueRunner.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Audio;

/// <summary>
/// Sound through raylib. Clips become sounds (with a few aliases, so one clip can overlap itself);
/// music streams read a WAV kept in pinned memory (raylib reads it in place while it plays).
/// Without a sound device — or muted on purpose — everything plays silently, never failing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int VoicesPerClip = 4;
    private readonly SilentAudioDevice? _silent;
    private readonly Dictionary<AudioClip, ClipSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, PinnedWav> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly List<Stream> _streams = new();
    private int _nextHandle;
    private bool _open;

    public RaylibAudioDevice(EngineLog log, bool mute, Func<float> frameSeconds, bool quietLibrary = true)
    {
        if (mute)
        {
            log.Info("Sound is muted (--mute).");
            _silent = new SilentAudioDevice(frameSeconds);
            return;
        }
        // Raylib's own warning would repeat ours, and ALSA's lines about missing cards say nothing a player can
        // act on; the log says it once.
        int before = Native.AlsaMessages.Silenced;
        SetTraceLogLevel(TraceLogLevel.Error);
        using (quietLibrary ? Native.AlsaMessages.Silence() : default)
            InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        int silenced = Native.AlsaMessages.Silenced - before;
        if (silenced > 0) log.Info($"The sound library's {silenced} messages while opening the device were left out (--verbose shows them).");
        if (!IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game plays silently.");
            _silent = new SilentAudioDevice(frameSeconds);
            return;
        }
        _open = true;
    }

    public bool IsAvailable => _open;

    public void Load(AudioClip clip)
    {
        if (_silent != null) return;
        if (_sounds.TryGetValue(clip, out var s))
        {
            if (s.Version == clip.Version) return;
            s.Unload();
            _sounds.Remove(clip);
        }
        if (clip.frames == 0) return;
        byte[] wav = WavCopy(clip);
        Wave wave;
        fixed (byte* p = wav)
        fixed (byte* ext = ".wav\0"u8)
            wave = LoadWaveFromMemory((sbyte*)ext, p, wav.Length);
        if (!IsWaveValid(wave)) return;
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < VoicesPerClip; i++) voices[i] = LoadSoundAlias(sound);
        _sounds[clip] = new ClipSound(voices, clip.Version);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_silent != null) { _silent.PlayOneShot(clip, volume); return; }
        if (!_sounds.TryGetValue(clip, out var s) || s.Version != clip.Version)
        {
            Load(clip);
            if (!_sounds.TryGetValue(clip, out s)) return;
        }
        var voice = s.NextVoice();
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice);
    }

    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        if (_silent != null) return _silent.StartMusic(clip, volume, loop);
        int handle = ++_nextHandle;
        var wav = WavFor(clip);
        Music music;
        fixed (byte* ext = ".wav\0"u8)
            music = LoadMusicStreamFromMemory((sbyte*)ext, wav.Pointer, wav.Length);
        if (music.FrameCount == 0) return handle; // nothing playable; the handle reads as stopped
        music.Looping = loop;
        Raylib_cs.Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        PlayMusicStream(music);
        _streams.Add(new Stream(handle, music));
        return handle;
    }

    public void StopMusic(int handle)
    {
        if (_silent != null) { _silent.StopMusic(handle); return; }
        int i = Find(handle);
        if (i < 0) return;
        StopMusicStream(_streams[i].Music);
        UnloadMusicStream(_streams[i].Music);
        _streams.RemoveAt(i);
    }

    public void SetMusicVolume(int handle, float volume)
    {
        if (_silent != null) { _silent.SetMusicVolume(handle, volume); return; }
        int i = Find(handle);
        if (i >= 0) Raylib_cs.Raylib.SetMusicVolume(_streams[i].Music, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsMusicPlaying(int handle)
    {
        if (_silent != null) return _silent.IsMusicPlaying(handle);
        int i = Find(handle);
        return i >= 0 && IsMusicStreamPlaying(_streams[i].Music);
    }

    public void UpdateMusic()
    {
        if (_silent != null) { _silent.UpdateMusic(); return; }
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var m = _streams[i].Music;
            if (IsMusicStreamPlaying(m)) UpdateMusicStream(m);
        }
    }

    public void SetMasterVolume(float volume)
    {
        _silent?.SetMasterVolume(volume);
        if (_open) Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    private int Find(int handle)
    {
        for (int i = 0; i < _streams.Count; i++) if (_streams[i].Handle == handle) return i;
        return -1;
    }

    private PinnedWav WavFor(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip, out var w) && w.Version == clip.Version) return w;
        // Streams still playing an older version keep their own buffer alive through this list.
        w = PinnedWav.Of(clip);
        _wavs[clip] = w;
        return w;
    }

    /// <summary>The clip as a WAV for raylib to copy into a sound. From here on the device needs only that copy, so a
    /// clip that can have its samples again (content's) lets them go.</summary>
    internal static byte[] WavCopy(AudioClip clip)
    {
        byte[] wav = clip.ToWav();
        clip.ReleaseSamples();
        return wav;
    }

    public void Dispose()
    {
        _silent?.Dispose();
        if (!_open) return;
        foreach (var s in _streams) { StopMusicStream(s.Music); UnloadMusicStream(s.Music); }
        _streams.Clear();
        foreach (var s in _sounds.Values) s.Unload();
        _sounds.Clear();
        _wavs.Clear();
        CloseAudioDevice();
        _open = false;
    }

    private readonly record struct Stream(int Handle, Music Music);

    /// <summary>A clip as a WAV in pinned memory, which a music stream reads in place while it plays.</summary>
    internal sealed class PinnedWav
    {
        private readonly byte[] _bytes;
        private PinnedWav(byte[] pinnedBytes, int version) { _bytes = pinnedBytes; Version = version; }
        public int Version { get; }
        public int Length => _bytes.Length;
        public byte* Pointer => (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(_bytes, 0);
        public ReadOnlySpan<byte> Bytes => _bytes;

        /// <summary>Written straight into the pinned buffer; the stream then needs only it, so a clip that can have
        /// its samples again (content's) lets them go.</summary>
        public static PinnedWav Of(AudioClip clip)
        {
            var pinned = GC.AllocateUninitializedArray<byte>(clip.WavLength, pinned: true);
            clip.WriteWav(pinned);
            clip.ReleaseSamples();
            return new PinnedWav(pinned, clip.Version);
        }
    }

    private sealed class ClipSound
    {
        private readonly Sound[] _voices;
        private int _next;
        public ClipSound(Sound[] voices, int version) { _voices = voices; Version = version; }
        public int Version { get; }

        public Sound NextVoice()
        {
            // A free voice if there is one, else the one started longest ago.
            for (int i = 0; i < _voices.Length; i++)
            {
                int k = (_next + i) % _voices.Length;
                if (!IsSoundPlaying(_voices[k])) { _next = (k + 1) % _voices.Length; return _voices[k]; }
            }
            var v = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return v;
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Length; i++) UnloadSoundAlias(_voices[i]);
            UnloadSound(_voices[0]);
        }
    }
}
