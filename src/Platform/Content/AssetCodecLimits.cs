namespace AvenueRunner.Platform.Content;

/// <summary>Bounds every codec holds a read to, whatever the bytes say.</summary>
internal static class AssetCodecLimits
{
    public const int MaxNameLength = 1024;
}
