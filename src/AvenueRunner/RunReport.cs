using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace AvenueRunner;

/// <summary>
/// The JSON summary written at exit with --report. Add a property for each new figure; values that only some
/// runs produce can go into <see cref="Extra"/> by name.
/// </summary>
public sealed class RunReport
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // The build-time shapes alone, as in the native build, where reflection has no metadata to fall back on: a
        // value of a kind not listed in RunReportJson fails every session's report in the tests, not only the package's.
        TypeInfoResolver = RunReportJson.Default,
    };

    /// <summary>The game's version (<see cref="GameVersion"/>).</summary>
    public string Version { get; set; } = GameVersion.Text;
    /// <summary>Frames the host loop ran.</summary>
    public long FramesRun { get; set; }
    /// <summary>Scaled game seconds at exit.</summary>
    public double GameSeconds { get; set; }
    /// <summary>Wall-clock seconds from the start of the session to exit.</summary>
    public double RealSeconds { get; set; }
    /// <summary>One of the <see cref="AvenueRunner.ExitReason"/> values.</summary>
    public string ExitReason { get; set; } = AvenueRunner.ExitReason.Crash;
    public int ExitCode { get; set; }
    public bool Headless { get; set; }
    /// <summary>The random seed used, given or picked; replays the session with --seed.</summary>
    public int? Seed { get; set; }
    /// <summary>Exceptions caught in hooks, routines and delayed calls.</summary>
    public int Exceptions { get; set; }
    public string? FirstException { get; set; }
    public int Warnings { get; set; }
    public int Errors { get; set; }


    // ---- what the session showed and did (null or zero when the game never got that far) ----

    /// <summary>Screens in the order they were shown; a screen shown again is listed again.</summary>
    public string[]? Screens { get; set; }
    /// <summary>How many times each screen was shown.</summary>
    public SortedDictionary<string, int>? ScreenCounts { get; set; }
    /// <summary>Real seconds from launch to the first frame of the title.</summary>
    public double? SecondsToTitle { get; set; }
    /// <summary>Work of each scene load in milliseconds, in order: the first load (before the first frame) as the
    /// load itself, every later one as the work of the frame it ended.</summary>
    public List<double> SceneLoadsMs { get; set; } = new();
    public int RunsStarted { get; set; }
    public int Deaths { get; set; }
    /// <summary>Save-me offers shown with the coin button (the balance covered the price).</summary>
    public int SaveMeOffers { get; set; }
    public int RevivalsPaid { get; set; }
    public int ResultsShown { get; set; }
    public int BestScore { get; set; }
    public double BestDistance { get; set; }
    /// <summary>Distance run over every run of the session, revivals included.</summary>
    public double TotalDistance { get; set; }
    public double CoinsCollected { get; set; }
    /// <summary>Coins added to the stored balance by the results shown.</summary>
    public long CoinsBanked { get; set; }
    public int CharactersBought { get; set; }
    public int FloorsRecycled { get; set; }
    public double HighestSpeed { get; set; }
    /// <summary>Contacts of the runner's own volume with obstacles (jump-over, roll-under and moving ones), whatever they cost.</summary>
    public long ObstacleContacts { get; set; }

    // ---- fair to the player: what could be seen coming, and how far the first run got ----

    /// <summary>Over every obstacle met in the runner's lane, the shortest time from first showing half of itself on
    /// screen (past the runner and the coins) to contact; null when none was met.</summary>
    public double? SightlineMinSeconds { get; set; }
    public int SightlineObstaclesMet { get; set; }
    /// <summary>The obstacle behind <see cref="SightlineMinSeconds"/>.</summary>
    public string? SightlineWorst { get; set; }
    /// <summary>The run's distance at the session's first death; when the session ended before any death, the distance
    /// run without one (<see cref="FirstDeathSeen"/> false). Null when no run began.</summary>
    public double? FirstDeathDistance { get; set; }
    public bool FirstDeathSeen { get; set; }

    // ---- cost ----

    /// <summary>Frames in play: the game screen with a run under way, not paused, not dead, no advertisement over it.</summary>
    public long PlayFrames { get; set; }
    public double PlaySeconds { get; set; }
    /// <summary>Bytes the main thread allocated during the frames in play (the runtime's own counter).</summary>
    public long PlayBytesAllocated { get; set; }
    public double PlayBytesPerFrame { get; set; }
    public long PlayBytesMaxFrame { get; set; }
    /// <summary>Work of a frame: all of it but the wait for the frame rate. Every frame, then frames in play.</summary>
    public double FrameWorkMedianMs { get; set; }
    public double FrameWorkP99Ms { get; set; }
    public double FrameWorkMaxMs { get; set; }
    public double PlayFrameWorkMedianMs { get; set; }
    public double PlayFrameWorkP99Ms { get; set; }
    /// <summary>Frames that really lasted longer than the clock lets a frame be, and were played as that long.</summary>
    public long ClampedFrames { get; set; }
    /// <summary>Frames during which the process was stopped (and continued): left out of the frame-work figures.</summary>
    public long StalledFrames { get; set; }
    /// <summary>The autoplay bot's own work in a frame in play (median) and all it allocated in play; both are
    /// kept out of the frame figures above, as the pool check below is.</summary>
    public double? PlayApartMedianMs { get; set; }
    public long PlayApartBytesAllocated { get; set; }
    public long PeakWorkingSetBytes { get; set; }
    /// <summary>Time marks from the launch to the first title frame, with --launch-timeline.</summary>
    public List<Reporting.LaunchMark>? LaunchTimeline { get; set; }

    // ---- the track's pools, checked after every frame ----

    public long InvariantChecks { get; set; }
    /// <summary>Median time of one check, which runs after the frame and is not part of its work.</summary>
    public double InvariantCheckMedianMs { get; set; }
    public bool InvariantHeld { get; set; } = true;
    public long InvariantViolations { get; set; }
    public string? FirstInvariantViolation { get; set; }

    [JsonExtensionData]
    public Dictionary<string, object> Extra { get; set; } = new(StringComparer.Ordinal);

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Writes the report by atomic replace, so a reader never sees half a file.</summary>
    public void WriteTo(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllText(temp, ToJson() + "\n");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
