using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Audio;

/// <summary>A sound as float samples in −1..1, interleaved by channel. Content's clips are frozen (shared by every
/// scene of the process): <see cref="MarkChanged"/> then throws, and the samples are to be read only. A frozen clip
/// whose samples can be had again (content's, kept in the generated-asset cache) need not hold them: they are read
/// when first asked for, the device lets them go once it holds its own copy (<see cref="ReleaseSamples"/>), and they
/// come back, the same, when next read. Its frame count and length are known all the while.</summary>
public sealed class AudioClip : ISharedAsset
{
    public readonly string name;
    public readonly int sampleRate;
    public readonly int channels;
    private readonly int _sampleCount;
    private ReleasableArray<float> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, (samples ?? throw new ArgumentNullException(nameof(samples))).Length, sampleRate, channels)
    {
        _samples = new(samples);
    }

    private AudioClip(string name, int sampleCount, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (sampleCount < 0 || sampleCount % channels != 0) throw new ArgumentException("sample count must be a multiple of the channel count", "samples");
        this.name = name;
        _sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> samples are not read yet; they come from where
    /// <see cref="ReloadSamplesFrom"/> says, which must be set before anything reads them.</summary>
    internal static AudioClip WithoutSamples(string name, int sampleCount, int sampleRate, int channels) =>
        new(name, sampleCount, sampleRate, channels);

    /// <summary>The samples (read again first if they were let go).</summary>
    public float[] samples => _samples.Get("samples", name, _sampleCount);

    /// <summary>Whether the samples are in memory (false while they wait in the cache, until next read).</summary>
    public bool SamplesHeld => _samples.Held != null;

    /// <summary>Lets the samples go until they are next read, for a frozen clip that knows how to have them again;
    /// true when they went. A device calls it once it holds its own copy.</summary>
    public bool ReleaseSamples() => _samples.Release(IsFrozen);

    /// <summary>Where the samples come from when they are not held: the same ones, every time.</summary>
    internal void ReloadSamplesFrom(Func<float[]> reload) => _samples.ReloadFrom(reload);

    /// <summary>The sample array as it is held (null when not), for the content that reloads it.</summary>
    internal float[]? HeldSamples => _samples.Held;

    /// <summary>Frames (one sample per channel).</summary>
    public int frames => _sampleCount / channels;

    /// <summary>Seconds.</summary>
    public float length => (float)frames / sampleRate;

    /// <summary>Grows on <see cref="MarkChanged"/>; a device reloads the clip then.</summary>
    public int Version { get; private set; }
    public void MarkChanged()
    {
        if (IsFrozen) throw new InvalidOperationException($"the clip \"{name}\" is shared content and cannot change");
        Version++;
    }

    /// <summary>Whether the clip has been made read-only.</summary>
    public bool IsFrozen { get; private set; }

    public void Freeze() => IsFrozen = true;

    /// <summary>Bytes of <see cref="ToWav"/>.</summary>
    public int WavLength => 44 + _sampleCount * 2;

    /// <summary>The samples as a 16-bit PCM WAV file (what most audio libraries load from memory).</summary>
    public byte[] ToWav()
    {
        var bytes = new byte[WavLength];
        WriteWav(bytes);
        return bytes;
    }

    /// <summary>Writes <see cref="ToWav"/> into <paramref name="s"/>, <see cref="WavLength"/> bytes, straight into a
    /// buffer of the caller's (a pinned one a stream plays from).</summary>
    public void WriteWav(Span<byte> s)
    {
        if (s.Length < WavLength) throw new ArgumentException($"a WAV of \"{name}\" takes {WavLength} bytes, not {s.Length}", nameof(s));
        var samples = this.samples;
        int dataBytes = samples.Length * 2;
        Ascii(s, 0, "RIFF");
        BitConverter.TryWriteBytes(s[4..], 36 + dataBytes);
        Ascii(s, 8, "WAVE");
        Ascii(s, 12, "fmt ");
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)channels);
        BitConverter.TryWriteBytes(s[24..], sampleRate);
        BitConverter.TryWriteBytes(s[28..], sampleRate * channels * 2);
        BitConverter.TryWriteBytes(s[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(s[34..], (short)16);
        Ascii(s, 36, "data");
        BitConverter.TryWriteBytes(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BitConverter.TryWriteBytes(s[(44 + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
    }

    private static void Ascii(Span<byte> s, int at, string text)
    {
        for (int i = 0; i < text.Length; i++) s[at + i] = (byte)text[i];
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
