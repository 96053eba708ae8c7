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
        using var w = new BinaryWriter(to, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(c.name);
        w.Write(c.sampleRate);
        w.Write(c.channels);
        w.Write(c.samples.Length);
        w.Flush();
        to.Write(MemoryMarshal.AsBytes(c.samples.AsSpan()));
    }

    public object? Read(Stream from)
    {
        using var r = new BinaryReader(from, System.Text.Encoding.UTF8, leaveOpen: true);
        string name = r.ReadString();
        int rate = r.ReadInt32(), channels = r.ReadInt32(), count = r.ReadInt32();
        if (name.Length > AssetCodecLimits.MaxNameLength || rate is < 1 or > 384000 || channels is < 1 or > 2
            || count is < 0 or > MaxSamples || count % channels != 0) return null;
        if ((long)count * sizeof(float) > from.Length - from.Position) return null;
        var samples = GC.AllocateUninitializedArray<float>(count);
        from.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
        return new AudioClip(name, samples, rate, channels);
    }
}
