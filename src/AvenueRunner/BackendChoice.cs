using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Raylib;

namespace AvenueRunner;

/// <summary>Picks the backend the engine runs on.</summary>
public static class BackendChoice
{
    /// <summary>The backend for <paramref name="options"/>, or null when no display can be used
    /// (the reason is already on <paramref name="stderr"/>; the program exits with code 4).</summary>
    public static IBackend? Create(HostOptions options, TextWriter stderr)
    {
        // Nothing in a session reads the plays the audio would record for tests.
        if (options.Headless) return new HeadlessBackend(options.Width, options.Height, (float)options.FrameSeconds) { RecordsPlays = false };

        // The window library takes the whole process down when there is no display, so ask first.
        if (!RaylibBackend.HasDisplay())
        {
            stderr.WriteLine(RaylibBackend.NoDisplayMessage);
            return null;
        }
        return new RaylibBackend(new RaylibBackendOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Mute = options.Mute,
            QuietSoundLibrary = !options.Verbose,
            ScreenshotPath = options.Screenshot,
            ScreenshotsAt = options.ScreenshotsAt.Select(s => new ScheduledScreenshot(s.Frame, s.Path)).ToArray(),
            Uncapped = options.Uncapped,
            MeasureFromFrame = options.MeasureFromFrame,
            FontAnswersFile = options.CacheDir is { } cache ? Path.Combine(cache, "fonts.found") : null,
        });
    }
}
