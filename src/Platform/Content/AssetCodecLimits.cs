namespace AvenueRunner.Platform.Content;

/// <summary>Bounds every codec holds a read to, whatever the bytes say, and the read that passes over data an asset
/// leaves in its file.</summary>
internal static class AssetCodecLimits
{
    public const int MaxNameLength = 1024;

    /// <summary>Reads <paramref name="bytes"/> and keeps none of them, in pieces small enough for the stack: the
    /// checksum a cache reads through still sees every one.</summary>
    public static void ReadThrough(Stream from, long bytes)
    {
        Span<byte> piece = stackalloc byte[16 * 1024];
        for (long left = bytes; left > 0; left -= piece.Length)
        {
            if (left < piece.Length) piece = piece[..(int)left];
            from.ReadExactly(piece);
        }
    }
}
