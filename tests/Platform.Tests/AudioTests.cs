/*
 * Drives the engine's audio system and checks the calls that reach the sound device, the record of
 * plays, and the samples and WAV bytes of the synth. Tests of device calls put a LoggingDevice in
 * e.Audio.Device, play clips or run frames, and compare its Calls list as text, so the order of
 * calls counts. Volume changes of running music are sent when a frame runs, while plays and stops
 * go out at once. The remaining tests keep the engine's own device and read PlayedClips or
 * isPlaying.
 */
using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Headless;

namespace AvenueRunner.Platform.Tests;

public class AudioTests
{
    /// <summary>A device that writes down what it was asked to do.</summary>
    private sealed class LoggingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        private readonly HashSet<int> _playing = new();
        /// <summary>
        /// Handles count up from 1, since StartMusic raises this before using it. The first stream
        /// in a test is therefore handle 1, which the expected strings "volume 1 ..." and "stop 1"
        /// rely on.
        /// </summary>
        private int _next;
        public bool IsAvailable => true;
        public void Load(AudioClip clip) => Calls.Add($"load {clip.name}");
        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"play {clip.name} {volume}");
        public int StartMusic(AudioClip clip, float volume, bool loop) { Calls.Add($"music {clip.name} {volume} {loop}"); _playing.Add(++_next); return _next; }
        public void StopMusic(int handle) { Calls.Add($"stop {handle}"); _playing.Remove(handle); }
        public void SetMusicVolume(int handle, float volume) => Calls.Add($"volume {handle} {volume}");
        public bool IsMusicPlaying(int handle) => _playing.Contains(handle);
        public void UpdateMusic() { }
        public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");
        public void Dispose() { }
    }

    private static AudioClip Beep(string name, float seconds = 0.1f) => Synth.Clip(name, Synth.Tone(440f, seconds));

    [Fact]
    public void One_shots_are_recorded_with_name_frame_and_volume_and_each_clip_loads_once()
    {
        using var e = new Engine();
        var device = new LoggingDevice();
        e.Audio.Device = device;
        var coin = Beep("GetCoin");
        e.RunFrame();
        e.Audio.PlayClipAtPoint(coin, new Vector3(0, 1, 2));
        e.RunFrame();
        e.Audio.PlayClipAtPoint(coin, Vector3.Zero, 0.5f);
        e.Audio.PlayClipAtPoint(coin, Vector3.Zero, 3f);

        Assert.Equal(new[] { ("GetCoin", 1L, 1f), ("GetCoin", 2L, 0.5f), ("GetCoin", 2L, 1f) },
            e.Audio.PlayedClips.Select(p => (p.name, p.frame, p.volume)));
        Assert.Equal(new Vector3(0, 1, 2), e.Audio.PlayedClips[0].position);
        // Three plays need a single load, and it comes before the first play. The last volume is
        // 1, not 3, because the request is held to 0..1.
        Assert.Equal(new[] { "master 1", "load GetCoin", "play GetCoin 1", "play GetCoin 0.5", "play GetCoin 1" }, device.Calls);

        // Changing a clip's samples makes it load again.
        coin.MarkChanged();
        e.Audio.PlayClipAtPoint(coin, Vector3.Zero);
        Assert.Equal("load GetCoin", device.Calls[^2]);
    }

    /// <summary>
    /// A heard volume is the sound's own volume times the player's: in the second row 0.45 * 0.5 =
    /// 0.225 for the music and 0.8 * 0.25 = 0.2 for the effect. Mute makes both 0 whatever the
    /// volumes are.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.45f, 0.8f)]
    [InlineData(0.5f, 0.25f, false, 0.225f, 0.2f)]
    [InlineData(0f, 1f, false, 0f, 0.8f)]
    [InlineData(1f, 1f, true, 0f, 0f)]
    [InlineData(2f, -1f, false, 0.45f, 0f)]   // out of range: held to 0..1
    public void The_players_volumes_and_mute_scale_what_reaches_the_device(float music, float effects, bool muted, float heardMusic, float heardEffect)
    {
        using var e = new Engine();
        var device = new LoggingDevice();
        e.Audio.Device = device;
        var bgm = e.CreateObject("bgm").AddComponent<MusicSource>();
        (bgm.clip, bgm.volume) = (Beep("Street loop", 1f), 0.45f);
        e.RunFrame();
        bgm.Play();
        e.RunFrame();
        device.Calls.Clear();

        (e.Audio.musicVolume, e.Audio.effectsVolume, e.Audio.muted) = (music, effects, muted);
        e.RunFrame();
        e.Audio.PlayClipAtPoint(Beep("Jump"), Vector3.Zero, 0.8f);
        // A volume call is expected only when the music's scaled volume differs from the 0.45 it
        // already plays at. It comes first because the frame runs before the jump is played.
        string changed = heardMusic == 0.45f ? "" : $"volume 1 {heardMusic} ";
        Assert.Equal(changed + $"load Jump play Jump {heardEffect}", string.Join(" ", device.Calls));

        // Lifted again, the music comes back at its own volume, and a new start takes the player's volume at once.
        device.Calls.Clear();
        (e.Audio.musicVolume, e.Audio.muted) = (1f, false);
        e.RunFrame();
        Assert.Equal(heardMusic == 0.45f ? "" : "volume 1 0.45", string.Join(" ", device.Calls));
        e.Audio.muted = true;
        // No frame runs between muting and this start, so the 0 has to be worked out inside Play.
        bgm.Play();
        Assert.Contains("music Street loop 0 True", device.Calls);
    }

    [Fact]
    public void A_music_source_plays_follows_its_volume_and_stops_when_disabled()
    {
        using var e = new Engine();
        var device = new LoggingDevice();
        e.Audio.Device = device;
        var music = e.CreateObject("bgm").AddComponent<MusicSource>();
        music.clip = Beep("Theme", 2f);
        music.volume = 0.8f;
        Assert.False(music.isPlaying);
        music.Play();
        Assert.True(music.isPlaying);
        Assert.Contains("music Theme 0.8 True", device.Calls);
        Assert.Single(e.Audio.PlayedClips, p => p.music && p.name == "Theme");

        music.volume = 0.25f;
        e.RunFrame();
        Assert.Contains("volume 1 0.25", device.Calls);

        music.Enabled = false;
        Assert.False(music.isPlaying);
        Assert.Contains("stop 1", device.Calls);
    }

    [Fact]
    public void Without_a_sound_device_a_non_looping_stream_still_ends_after_its_length()
    {
        using var e = new Engine(new HeadlessBackend(frameSeconds: 0.25f));
        var music = e.CreateObject("jingle").AddComponent<MusicSource>();
        music.clip = Beep("Jingle", 1f);
        music.loop = false;
        music.Play();
        // Three frames of 0.25 s make 0.75 s of the 1 s clip; the fourth reaches 1 s and ends it.
        // The looping run below lasts 20 * 0.25 = 5 s, five times the clip.
        for (int i = 0; i < 3; i++) e.RunFrame();
        Assert.True(music.isPlaying);
        e.RunFrame();
        Assert.False(music.isPlaying);

        music.loop = true;
        music.Play();
        for (int i = 0; i < 20; i++) e.RunFrame();
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Past_its_limit_the_record_keeps_the_latest_plays_counts_all_and_allocates_nothing_more()
    {
        using var e = new Engine();
        var clips = new[] { Beep("A"), Beep("B"), Beep("C") };
        int limit = AudioSystem.PlayRecordLimit, extra = 10;
        // The first play happens before the measurement, so what it may set up once is not
        // counted. It is play 0 at x = 0, and the loop gives each later play its number as x,
        // which lets the checks tell which plays were kept.
        e.Audio.PlayClipAtPoint(clips[0], Vector3.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < limit + extra; i++) e.Audio.PlayClipAtPoint(clips[i % 3], new Vector3(i, 0f, 0f));
        // Read before the assertions, since they allocate on this thread too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var played = e.Audio.PlayedClips;
        Assert.Equal(limit, played.Count);
        Assert.Equal(limit + extra, played.Total);
        Assert.Equal(extra, played[0].position.X); // the oldest kept: the first ten are gone
        Assert.Equal(limit + extra - 1, played[^1].position.X);
        Assert.Equal(clips[(limit + extra - 1) % 3], played[^1].clip);
        Assert.Equal(limit, played.Count(p => p.position.X >= extra));
        Assert.Equal(0, allocated);

        // played was fetched before the clearing and must show it, so the record is a live view
        // and not a copy.
        e.Audio.ClearPlayed();
        Assert.Empty(played);
        Assert.Equal(0, played.Total);
        e.Audio.PlayClipAtPoint(clips[1], Vector3.One);
        Assert.Equal(Vector3.One, Assert.Single(played).position);
    }

    [Fact]
    public void A_headless_backend_that_does_not_ask_for_the_record_keeps_none()
    {
        using var e = new Engine(new HeadlessBackend { RecordsPlays = false });
        e.Audio.PlayClipAtPoint(Beep("A"), Vector3.Zero);
        Assert.Empty(e.Audio.PlayedClips);
        Assert.Equal(0, e.Audio.PlayedClips.Total);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        using var e = new Engine();
        var music = e.CreateObject("bgm").AddComponent<MusicSource>();
        music.Play();
        Assert.False(music.isPlaying);
        Assert.Empty(e.Audio.PlayedClips);
    }

    [Fact]
    public void Synth_envelope_and_wav_export()
    {
        // A square wave has the same magnitude at every sample, so the absolute value shows the
        // envelope alone. At 0.3 s the attack and decay (0.2 s together) are over and the release
        // (from 0.4 s) has not begun, which leaves the sustain level 0.5.
        var s = Synth.Envelope(Synth.Tone(1000f, 0.5f, Synth.Wave.Square), attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.1f);
        Assert.Equal(Synth.SampleRate / 2, s.Length);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0.5f, MathF.Abs(s[(int)(Synth.SampleRate * 0.3f)]), 2);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);

        var clip = Synth.Clip("blip", s);
        Assert.Equal(0.5f, clip.length, 3);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header and two bytes for each sample; the header holds the sample rate at byte
        // 24 and the data size at byte 40.
        Assert.Equal(44 + s.Length * 2, wav.Length);
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(s.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 22050, 2));
    }
}
