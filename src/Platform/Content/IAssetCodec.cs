namespace AvenueRunner.Platform.Content;

/// <summary>
/// Writes an asset of one kind as bytes and reads it back, for the <see cref="GeneratedAssetCache"/>: an asset read
/// back must be the very asset its recipe makes. <see cref="Read"/> reads exactly what <see cref="Write"/> wrote and
/// may meet any bytes at all (a damaged file): it then throws or returns null, and never hands out a half-made asset.
/// </summary>
public interface IAssetCodec
{
    void Write(object asset, Stream to);

    /// <summary>The asset from <paramref name="from"/>, or null (or an exception) when the bytes do not make one.
    /// <c>from.Length - from.Position</c> is what is left to read: a size that cannot fit is refused before room is
    /// made for it.</summary>
    object? Read(Stream from);

    /// <summary>As <see cref="Read"/>, for an asset that fetches its bulk data (samples) itself when next read: the
    /// data is read through, so the checksum still covers every byte, but not kept. A codec without such data reads
    /// the whole asset.</summary>
    object? ReadLeavingData(Stream from) => Read(from);
}
