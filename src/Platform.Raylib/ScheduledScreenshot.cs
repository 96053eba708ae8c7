using System.Globalization;

namespace AvenueRunner.Platform.Raylib;

/// <summary>A frame to save as a PNG while running (<c>--screenshot-at N:PATH</c>).</summary>
public readonly record struct ScheduledScreenshot(long Frame, string Path)
{
    /// <summary>Reads <c>N:PATH</c> (N ≥ 1, PATH not empty); null with a reason when it is malformed.</summary>
    public static ScheduledScreenshot? Parse(string text, out string? error)
    {
        error = null;
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"--screenshot-at expects N:PATH, got \"{text}\"";
            return null;
        }
        if (!long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            error = $"--screenshot-at: the frame number must be a whole number from 1, got \"{text[..colon]}\"";
            return null;
        }
        return new ScheduledScreenshot(frame, text[(colon + 1)..]);
    }
}
