namespace AvenueRunner;

/// <summary>Everything the command line decided, parsed once by <see cref="HostCommandLine"/>.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const double DefaultAutoplaySkill = 0.9;
    public const double DefaultFrameSeconds = 1.0 / 60.0;
    /// <summary>The longest fixed frame --frame-seconds takes; the clock plays anything over a third of a second as a third.</summary>
    public const double MaxFrameSeconds = 1.0;

    /// <summary>No window and no sound device; fixed frames of <see cref="FrameSeconds"/>, run as fast as possible.</summary>
    public bool Headless { get; init; }
    /// <summary>The length of every headless frame, in seconds.</summary>
    public double FrameSeconds { get; init; } = DefaultFrameSeconds;
    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }
    /// <summary>Quit after this many seconds of game time.</summary>
    public double? Seconds { get; init; }
    /// <summary>Seed of the engine's random generator; null picks one (written to the report).</summary>
    public int? Seed { get; init; }
    /// <summary>Where preferences and the log file live (already resolved to a full path).</summary>
    public string DataDir { get; init; } = DataDirectory.Default();
    /// <summary>Where generated assets are kept between launches (already resolved to a full path); null keeps none.
    /// The command line always gives one.</summary>
    public string? CacheDir { get; init; }
    /// <summary>The content folder to run on, as given; null finds the game's own (<see cref="Content.ContentFiles.Locate()"/>).</summary>
    public string? ContentDir { get; init; }
    public string? ReportPath { get; init; }
    /// <summary>The first exception in a hook or routine ends the program with exit code 1.</summary>
    public bool Strict { get; init; }
    /// <summary>Every log line on stderr, and the sound library's own messages; otherwise stderr gets warnings and
    /// errors only and the routine lines go to the log file alone.</summary>
    public bool Verbose { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Save the last frame at exit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Save given frames, in the order asked.</summary>
    public IReadOnlyList<ScreenshotRequest> ScreenshotsAt { get; init; } = Array.Empty<ScreenshotRequest>();
    public bool Mute { get; init; }
    public bool NoAds { get; init; }
    /// <summary>Open the scene with play mode off, for checking layouts.</summary>
    public bool Authoring { get; init; }
    /// <summary>A bot plays the game through the input layer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>How rarely the bot misses a decision, 0 to 1.</summary>
    public double AutoplaySkill { get; init; } = DefaultAutoplaySkill;
    /// <summary>The bot ignores an obstacle until it has shown at least half of itself on screen for this many seconds
    /// (a player's reaction time); null: the bot knows the whole track.</summary>
    public double? AutoplayReaction { get; init; }
    /// <summary>Folder for one picture of each moment of the session (title, shop, run, power-up, save-me, result).</summary>
    public string? MomentShots { get; init; }

    /// <summary>Draw as fast as possible (hidden: for measuring the draw cost).</summary>
    public bool Uncapped { get; init; }
    /// <summary>The bot leaves each run by loading the scene again, "TitleScene" and "Shop" in turn (hidden: for
    /// measuring scene loads, which the authored screens never ask for).</summary>
    public bool AutoplayReloads { get; init; }
    /// <summary>Time marks of the launch go into the report's "launchTimeline" (hidden: for measuring the launch).</summary>
    public bool LaunchTimeline { get; init; }
    /// <summary>The frame from which the window measures its frame rate and allocations (hidden).</summary>
    public long MeasureFromFrame { get; init; } = 300;

    public string PreferencesPath => Path.Combine(DataDir, "preferences.json");
    public string LogPath => Path.Combine(DataDir, "avenue-runner.log");
}
