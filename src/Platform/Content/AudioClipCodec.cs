using System.Runtime.InteropServices;
using AvenueRunner.Platform.Audio;

namespace AvenueRunner.Platform.Content;

/// <summary>A sound as its name, rate, channels and float samples.</summary>
public sealed class AudioClipCodec : IAssetCodec
{
    public static readonly AudioClipCodec Instance = new();

    /// <summary>Most samples read back: ten minutes of stereo at 48 kHz, beyond any recipe's limits.</summary>
    public const int MaxSamples = 600 * 48000 * 2;

    public void Write(object asset, Stream to)
    {
        var c = (AudioClip)asset;
        var samples = c.samples;
        using var w = new BinaryWriter(to, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(c.name);
        w.Write(c.sampleRate);
        w.Write(c.channels);
        w.Write(samples.Length);
        w.Flush();
        to.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
    }

    public object? Read(Stream from)
    {
        if (ReadHeader(from) is not { } h) return null;
        var (name, rate, channels, count) = h;
        var samples = GC.AllocateUninitializedArray<float>(count);
        from.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>A clip that knows its length but holds no samples: they are read through (and so checked) in small
    /// pieces, and the clip has them read again when something asks for them.</summary>
    public object? ReadLeavingData(Stream from)
    {
        if (ReadHeader(from) is not { } h) return null;
        var (name, rate, channels, count) = h;
        AssetCodecLimits.ReadThrough(from, (long)count * sizeof(float));
        return AudioClip.WithoutSamples(name, count, rate, channels);
    }

    private static (string Name, int Rate, int Channels, int Count)? ReadHeader(Stream from)
    {
        using var r = new BinaryReader(from, System.Text.Encoding.UTF8, leaveOpen: true);
        string name = r.ReadString();
        int rate = r.ReadInt32(), channels = r.ReadInt32(), count = r.ReadInt32();
        if (name.Length > AssetCodecLimits.MaxNameLength || rate is < 1 or > 384000 || channels is < 1 or > 2
            || count is < 0 or > MaxSamples || count % channels != 0) return null;
        if ((long)count * sizeof(float) > from.Length - from.Position) return null;
        return (name, rate, channels, count);
    }
}
