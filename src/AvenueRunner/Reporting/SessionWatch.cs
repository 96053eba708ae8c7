using System.Diagnostics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Diagnostics;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Sight;

namespace AvenueRunner.Reporting;

/// <summary>
/// Watches a session from outside the frame: what the player saw and did, how long each frame worked and what
/// it allocated while a run was under way, and whether the track's pools stayed sound. Reads the game's state
/// between frames (and the contacts as the engine raises them) and never changes it. After the first frames it
/// allocates nothing per frame. A frame during which the process was stopped is left out of the frame-work
/// figures: its work time is mostly the stop. A long frame's work is therefore settled a little later, once the
/// continue signal that would explain it has surely been heard (its thread runs a few milliseconds late).
/// </summary>
public sealed class SessionWatch
{
    private const string BuyLine = "Buy : ";
    // A continue heard this long after a frame ended still belongs to it.
    private static readonly long ContinueGrace = Stopwatch.Frequency / 20;
    // Frames that worked longer than this wait for that grace before they count; shorter ones hide no stop worth the name.
    private const double HeldWorkSeconds = 0.02;

    private readonly Engine _engine;
    private readonly long _launchTimestamp;
    private readonly List<string> _visits = new();
    private readonly int[] _screenCounts = new int[Enum.GetValues<SceneEnum>().Length];
    private SceneEnum _screen = SceneEnum.None;

    private long _frameStart;
    private long _allocStart;
    private bool _frameInPlay;
    private long _playDrawCalls, _playTriangles;
    private int _loadsBefore;

    private readonly StallSignal _stalls;
    private readonly HeldFrame[] _held = new HeldFrame[8];
    private int _heldCount;

    private readonly record struct HeldFrame(double Work, bool InPlay, long Start, long End);

    private bool _seenRun;
    private bool _wasFresh, _wasPlaying, _wasAlive, _wasOffer;
    private float _lastDistance, _lastCoin, _lastZ, _lastFloorZ;
    private int _lastRevivals;
    private Controller? _lastRunner;
    private PatternSystem? _lastTrack;

    private TrackInvariant? _invariant;
    private PatternSystem? _invariantTrack;
    
    /// <param name="figures">The report the watch counts into; a new one when none is given.</param>
    /// <param name="stalls">What tells stops of the process; by default the process's own continue signal,
    /// listened to until <see cref="Finish"/>.</param>
    public SessionWatch(Engine engine, long launchTimestamp, RunReport? figures = null, StallSignal? stalls = null)
    {
        _engine = engine;
        _launchTimestamp = launchTimestamp;
        Figures = figures ?? new RunReport();
        _stalls = stalls ?? StallSignal.Listen();
        engine.Log.LineWritten += OnLine;
        engine.Physics.ContactStarted += OnContact;
        // The first load ran before any frame.
        if (engine.SceneLoadCount > 0) Figures.SceneLoadsMs.Add(Ms(engine.LastSceneLoadTime.TotalSeconds));
    }

    /// <summary>An input source whose cost is kept out of the frame figures and reported apart (the bot).</summary>
    public MeasuredApart? Apart { get; set; }

    /// <summary>Pictures of the session's moments, when asked for.</summary>
    public MomentShots? Moments { get; set; }

    /// <summary>What the player could see of the obstacles coming.</summary>
    public SightWatch? Sight { get; set; }

    public FrameTimes Work { get; } = new();
    public FrameTimes PlayWork { get; } = new();
    /// <summary>The pool check after each frame: the report's instrumentation, outside the frame's work.</summary>
    public FrameTimes InvariantWork { get; } = new();
    /// <summary>What <see cref="Apart"/> spent in each frame in play.</summary>
    public FrameTimes PlayApartWork { get; } = new();
    public IReadOnlyList<string> Visits => _visits;
    public SceneEnum Screen => _screen;
    
    /// <summary>The figures as counted so far; <see cref="Finish"/> adds the ones derived at the end.</summary>
    public RunReport Figures { get; }

    public int ScreenCount(SceneEnum s) => _screenCounts[(int)s];

    public void BeforeFrame()
    {
        _frameInPlay = InPlay();
        _loadsBefore = _engine.SceneLoadCount;
        Apart?.Take();
        if (LaunchTimeline.Enabled && Figures.SecondsToTitle == null) LaunchTimeline.Mark($"frame {_engine.Clock.frameCount + 1}");
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>After the frame; <paramref name="pacingSeconds"/> is what the backend spent waiting for the frame rate.</summary>
    public void AfterFrame(double pacingSeconds)
    {
        long end = Stopwatch.GetTimestamp();
        double work = Stopwatch.GetElapsedTime(_frameStart, end).TotalSeconds - pacingSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        var (apartSeconds, apartBytes) = Apart?.Take() ?? default;
        work -= apartSeconds;
        allocated -= apartBytes;
        if (_engine.SceneLoadCount != _loadsBefore) Figures.SceneLoadsMs.Add(Ms(work));
        bool inPlay = _frameInPlay && InPlay();
        if (inPlay)
        {
            PlayApartWork.Add(apartSeconds);
            Figures.PlayApartBytesAllocated += apartBytes;
            Figures.PlayFrames++;
            Figures.PlaySeconds += _engine.Clock.deltaTime;
            Figures.PlayBytesAllocated += allocated;
            if (allocated > Figures.PlayBytesMaxFrame) Figures.PlayBytesMaxFrame = allocated;
            if (_engine.Backend is Platform.Raylib.RaylibBackend window)
            {
                _playDrawCalls += window.LastDrawCalls;
                _playTriangles += window.LastTriangles;
            }
        }
        if (LaunchTimeline.Enabled && Figures.SecondsToTitle == null)
            LaunchTimeline.Mark($"frame {_engine.Clock.frameCount} done, loading {PatternSystem.instance?.loadingPercent ?? 0}");
        SettleHeldFrames(end, all: false);
        if (work < HeldWorkSeconds) CountWork(work, inPlay);
        else
        {
            if (_heldCount == _held.Length) SettleHeldFrames(long.MaxValue, all: false);
            _held[_heldCount++] = new HeldFrame(work, inPlay, _frameStart, end);
        }
        WatchScreen();
        WatchRun();
        WatchTrack();
        Sight?.AfterFrame();
        Moments?.AfterFrame(this);
    }

    private void CountWork(double work, bool inPlay)
    {
        Work.Add(work);
        if (inPlay) PlayWork.Add(work);
    }

    /// <summary>Counts the work of the held frames whose grace is over by <paramref name="now"/> (or of all of them),
    /// except a frame the process was stopped in.</summary>
    private void SettleHeldFrames(long now, bool all)
    {
        int kept = 0;
        for (int i = 0; i < _heldCount; i++)
        {
            var h = _held[i];
            if (!all && now - h.End < ContinueGrace)
            {
                _held[kept++] = h;
                continue;
            }
            if (_stalls.ContinuedWithin(h.Start, h.End + ContinueGrace)) Figures.StalledFrames++;
            else CountWork(h.Work, h.InPlay);
        }
        _heldCount = kept;
    }

    /// <summary>A run is under way and nothing covers it (the runner exists only while the game screen is up).</summary>
    private bool InPlay()
    {
        var run = GameAttribute.gameAttribute;
        return run != null && run.isPlaying && !run.pause && run.life > 0f && Controller.instace != null && !_engine.Ads.SuspendsGame;
    }

    private void WatchScreen()
    {
        var now = ScreenProbe.Current();
        if (now == _screen || now == SceneEnum.None) return;
        _screen = now;
        _visits.Add(now.ToString());
        _screenCounts[(int)now]++;
        if (now == SceneEnum.Title && Figures.SecondsToTitle == null)
        {
            Figures.SecondsToTitle = Stopwatch.GetElapsedTime(_launchTimestamp).TotalSeconds;
            LaunchTimeline.Mark("title");
            LaunchTimeline.Close();
        }
    }

    private void WatchRun()
    {
        var run = GameAttribute.gameAttribute;
        var runner = Controller.instace;
        if (run == null) return;

        bool alive = run.life > 0f;
        float z = runner != null ? runner.Transform.position.Z : 0f;
        if (_seenRun)
        {
            float d = run.distance - _lastDistance;
            if (d > 0f) Figures.TotalDistance += d;
            float c = run.coin - _lastCoin;
            if (c > 0f) Figures.CoinsCollected += c;
            if (run.revivalCount > _lastRevivals) Figures.RevivalsPaid += run.revivalCount - _lastRevivals;
            if (runner != null && _wasAlive && !alive)
            {
                Figures.Deaths++;
                if (!Figures.FirstDeathSeen)
                {
                    Figures.FirstDeathSeen = true;
                    Figures.FirstDeathDistance = Math.Round(run.distance, 2);
                }
            }
            if (_wasPlaying && !run.isPlaying)
            {
                Figures.ResultsShown++;
                int score = (int)run.distance + 10 * (int)run.coin;
                if (score > Figures.BestScore) Figures.BestScore = score;
                Figures.CoinsBanked += (long)Math.Clamp(Math.Truncate((double)run.coin), 0d, int.MaxValue);
            }
        }
        if (run.distance > Figures.BestDistance) Figures.BestDistance = run.distance;
        if (alive && run.isPlaying && runner != null && run.speed > Figures.HighestSpeed) Figures.HighestSpeed = run.speed;

        // A fresh run: distance and revivals cleared, the runner on its feet. Counted when
        // that state begins, or when the runner is put back on its start line while in it (a restart).
        bool fresh = runner != null && run.isPlaying && alive && run.distance == 0f && run.revivalCount == 0;
        bool putBack = runner != null && runner == _lastRunner && z < _lastZ - 1f;
        if (fresh && (!_wasFresh || putBack)) Figures.RunsStarted++;

        var play = PlayGuiManager.instace;
        bool offer = play != null && !play.IsDestroyed && play.savemeGroup != null && play.savemeGroup.alpha > 0.5f
                     && play.saveMeUsingGold != null && play.saveMeUsingGold.Owner.Parent is { activeSelf: true };
        if (offer && !_wasOffer) Figures.SaveMeOffers++;

        _seenRun = true;
        _wasFresh = fresh;
        _wasPlaying = run.isPlaying;
        _wasAlive = alive;
        _wasOffer = offer;
        _lastDistance = run.distance;
        _lastCoin = run.coin;
        _lastRevivals = run.revivalCount;
        _lastRunner = runner;
        _lastZ = z;
    }

    private void WatchTrack()
    {
        var track = PatternSystem.instance;
        if (track == null || track.IsDestroyed) return;
        float floorZ = track.posFloorLast.Z;
        if (track == _lastTrack && floorZ > _lastFloorZ && track.nextPosFloor > 0f)
            Figures.FloorsRecycled += (int)MathF.Round((floorZ - _lastFloorZ) / track.nextPosFloor);
        _lastTrack = track;
        _lastFloorZ = floorZ;

        // A reloaded scene brings a new generator with new pools.
        if (track != _invariantTrack)
        {
            _invariantTrack = track;
            _invariant = new TrackInvariant(track);
        }
        Figures.InvariantChecks++;
        long started = Stopwatch.GetTimestamp();
        var violation = _invariant!.Violation();
        InvariantWork.Add(Stopwatch.GetElapsedTime(started).TotalSeconds);
        if (violation == null) return;
        Figures.InvariantViolations++;
        Figures.FirstInvariantViolation ??= $"frame {_engine.Clock.frameCount}: {violation}";
    }

    private void OnLine(LogLine line)
    {
        if (line.Text.StartsWith(BuyLine, StringComparison.Ordinal)) Figures.CharactersBought++;
    }

    private void OnContact(Collider a, Collider b)
    {
        if (IsRunnerOnObstacle(a, b) || IsRunnerOnObstacle(b, a)) Figures.ObstacleContacts++;
    }

    /// <summary>The runner's own volume (the one its controller hears) touching an obstacle's.</summary>
    private static bool IsRunnerOnObstacle(Collider runnerSide, Collider itemSide)
    {
        var runner = Controller.instace;
        if (runner == null || runnerSide.Owner != runner.Owner || itemSide.Tag != "Item") return false;
        var item = itemSide.Owner.GetComponent<Item>();
        return item != null && item.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;
    }

    /// <summary>Completes <see cref="Figures"/> at the end of the session: the last frame's work, the screens, the
    /// clamped frames, the frame-time quantiles and the figures derived from the counts. Every other figure was
    /// counted into it as the frames ran. The watch stops listening for stalls.</summary>
    public void Finish()
    {
        SettleHeldFrames(Stopwatch.GetTimestamp(), all: true);
        _stalls.Dispose();
        var r = Figures;
        r.ClampedFrames = _engine.Clock.clampedFrameCount;
        r.Screens = _visits.ToArray();
        if (Moments != null) r.Extra["momentShots"] = Moments.Taken;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in Enum.GetValues<SceneEnum>())
            if (s != SceneEnum.None) counts[s.ToString()] = _screenCounts[(int)s];
        r.ScreenCounts = counts;
        r.BestDistance = Math.Round(r.BestDistance, 2);
        r.TotalDistance = Math.Round(r.TotalDistance, 2);
        r.CoinsCollected = Math.Round(r.CoinsCollected, 2);
        r.HighestSpeed = Math.Round(r.HighestSpeed, 3);
        r.PlaySeconds = Math.Round(r.PlaySeconds, 3);
        r.PlayBytesPerFrame = r.PlayFrames > 0 ? Math.Round((double)r.PlayBytesAllocated / r.PlayFrames, 2) : 0;
        r.FrameWorkMedianMs = Ms(Work.Quantile(0.5));
        r.FrameWorkP99Ms = Ms(Work.Quantile(0.99));
        r.FrameWorkMaxMs = Ms(Work.MaxSeconds);
        r.PlayFrameWorkMedianMs = Ms(PlayWork.Quantile(0.5));
        r.PlayFrameWorkP99Ms = Ms(PlayWork.Quantile(0.99));
        r.InvariantCheckMedianMs = Ms(InvariantWork.Quantile(0.5));
        if (Apart != null) r.PlayApartMedianMs = Ms(PlayApartWork.Quantile(0.5));
        r.InvariantHeld = r.InvariantViolations == 0;
        if (!r.FirstDeathSeen && r.RunsStarted > 0) r.FirstDeathDistance = Math.Round(_lastDistance, 2);
        if (Sight != null)
        {
            r.SightlineMinSeconds = Sight.MinSeconds is { } s ? Math.Round(s, 3) : null;
            r.SightlineObstaclesMet = Sight.ObstaclesMet;
            r.SightlineWorst = Sight.Worst;
        }
        // The window's 3D pass in play: what a reference scene of the same size is measured with.
        if (r.PlayFrames > 0 && _playTriangles > 0)
        {
            r.Extra["playDrawCallsPerFrame"] = Math.Round((double)_playDrawCalls / r.PlayFrames, 1);
            r.Extra["playTrianglesPerFrame"] = Math.Round((double)_playTriangles / r.PlayFrames, 0);
        }
    }

    private static double Ms(double seconds) => Math.Round(seconds * 1000.0, 3);
}
