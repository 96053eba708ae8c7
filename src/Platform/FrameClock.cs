using System.Globalization;

namespace AvenueRunner.Platform;

/// <summary>Game time as the components see it. Frame time is clamped so a stall never simulates a long frame.</summary>
public sealed class FrameClock
{
    public const float MaxFrameTime = 1f / 3f;

    private readonly EngineLog? _log;

    /// <param name="log">Where a clamped frame is reported; none keeps quiet.</param>
    public FrameClock(EngineLog? log = null) { _log = log; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }
    /// <summary>A smoothed frame time, following frame time changes over several frames.</summary>
    public float smoothDeltaTime { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long frameCount { get; private set; }
    /// <summary>Frames drawn so far: every frame, also those under a full-screen advertisement, during which the
    /// game (and <see cref="frameCount"/>) stands still. What a frame-rate display counts.</summary>
    public long drawnFrameCount { get; private set; }
    /// <summary>Frames that really lasted longer than <see cref="MaxFrameTime"/> and were simulated as that long.</summary>
    public long clampedFrameCount { get; private set; }
    /// <summary>Scaled game seconds since start.</summary>
    public double time { get; private set; }
    /// <summary>Real seconds since the engine started.</summary>
    public double realtimeSinceStartup => _real.Elapsed.TotalSeconds;
    /// <summary>The game never changes it; kept for completeness.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>False in the authoring view: the scene is shown for layout but nothing plays.</summary>
    public bool isPlaying { get; set; } = true;

    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();

    internal void Advance(float rawSeconds)
    {
        float dt = rawSeconds;
        if (!(dt >= 0f)) dt = 0f;
        bool clamped = dt > MaxFrameTime;
        if (clamped) dt = MaxFrameTime;
        dt *= timeScale;
        deltaTime = dt;
        smoothDeltaTime = frameCount == 0 ? dt : smoothDeltaTime + (dt - smoothDeltaTime) * 0.2f;
        frameCount++;
        time += dt;
        if (!clamped) return;
        clampedFrameCount++;
        _log?.Info(string.Create(CultureInfo.InvariantCulture,
            $"Long frame: {rawSeconds:0.000} s of real time, played as {MaxFrameTime:0.000} s"));
    }

    internal void CountDrawn() => drawnFrameCount++;

    /// <summary>For tests: set the smoothed frame time directly.</summary>
    internal void SetSmoothDeltaTime(float value) => smoothDeltaTime = value;
}
