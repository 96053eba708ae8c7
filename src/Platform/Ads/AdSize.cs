/*
 * Holds banner dimensions that AdService multiplies by screen height / 480, but at least 1: a
 * height of 50 becomes 75 on a 720-pixel screen.
 */
namespace AvenueRunner.Platform.Ads;

/// <summary>A banner's size in density-independent pixels; <see cref="SmartBanner"/> spans the screen's width.</summary>
public sealed class AdSize
{
    public AdSize(int width, int height, bool fullWidth = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "banner size must be positive");
        Width = width; Height = height; IsFullWidth = fullWidth;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsFullWidth { get; }

    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);
    /// <summary>
    /// The 320 does not affect drawing: with IsFullWidth set the strip takes the screen's width,
    /// and only the height is scaled.
    /// </summary>
    public static readonly AdSize SmartBanner = new(320, 50, fullWidth: true);

    public override string ToString() => IsFullWidth ? $"full width × {Height}" : $"{Width} × {Height}";
}
