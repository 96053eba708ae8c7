namespace AvenueRunner;

/// <summary>Save the drawn frame number <see cref="Frame"/> (the first frame is 1) to <see cref="Path"/>.</summary>
public readonly record struct ScreenshotRequest(long Frame, string Path);
