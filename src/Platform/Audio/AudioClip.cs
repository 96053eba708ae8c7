using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Audio;

/// <summary>A sound as float samples in −1..1, interleaved by channel. Content's clips are frozen (shared by every
/// scene of the process): <see cref="MarkChanged"/> then throws, and the samples are to be read only.</summary>
public sealed class AudioClip : ISharedAsset
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    public readonly int channels;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count must be a multiple of the channel count", nameof(samples));
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    /// <summary>Frames (one sample per channel).</summary>
    public int frames => samples.Length / channels;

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

    /// <summary>The samples as a 16-bit PCM WAV file (what most audio libraries load from memory).</summary>
    public byte[] ToWav()
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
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
        return bytes;
    }

    private static void Ascii(Span<byte> s, int at, string text)
    {
        for (int i = 0; i < text.Length; i++) s[at + i] = (byte)text[i];
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
