using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Sight;

/// <summary>
/// What the player could see of the obstacles, frame by frame as drawn: for every obstacle laid on the track,
/// the time it first showed at least half of itself past the runner and the coins (the share of its parts'
/// screen rectangles left uncovered, once it stands at least 1 % of the screen's height), and, when the runner
/// reaches it in its lane, how long before that was. Reads the game between frames and never changes it;
/// nothing is allocated per frame once every pooled item has been seen.
/// </summary>
public sealed class SightWatch
{
    public const float HalfShown = 0.5f;
    public const float MinScreenShare = 0.01f;
    /// <summary>Coins further ahead than this hide nothing the player looks for yet.</summary>
    private const float LookAhead = 130f;

    private sealed class Entry
    {
        public required Collider[] Volumes;
        public required MeshRenderer[] Parts;
        public SceneObject? Floor;
        public float FloorZ;
        public double SeenAt = double.NaN;
        public bool Met;
        public float LastMinZ, LastMinX, LastMaxX;
    }

    private readonly Engine _engine;
    private readonly ScreenCover _cover = new();
    private readonly Dictionary<Item, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<MeshRenderer> _rendererScratch = new();
    private Bounds[] _parts = new Bounds[16];
    private PatternSystem? _track;
    private Controller? _runner;
    private MeshRenderer[] _runnerParts = Array.Empty<MeshRenderer>();
    private float _lastRunnerZ = float.NegativeInfinity;
    private bool _begun;
    private bool _wasAlive;

    public SightWatch(Engine engine) => _engine = engine;

    /// <summary>Over every obstacle the runner reached in its lane, the shortest time from first being half shown
    /// to contact; null until one was reached.</summary>
    public double? MinSeconds { get; private set; }
    public int ObstaclesMet { get; private set; }
    /// <summary>The obstacle behind <see cref="MinSeconds"/>, for the report.</summary>
    public string? Worst { get; private set; }

    /// <summary>Seconds since <paramref name="item"/> first showed half of itself where it is laid now, or -1.</summary>
    public double SecondsSeen(Item item)
    {
        if (!_entries.TryGetValue(item, out var e) || double.IsNaN(e.SeenAt) || e.Floor != item.Owner.Parent) return -1;
        return _engine.Clock.time - e.SeenAt;
    }

    /// <summary>Looks at the frame just drawn.</summary>
    public void AfterFrame()
    {
        var run = GameAttribute.gameAttribute;
        var runner = Controller.instace;
        var track = PatternSystem.instance;
        var camera = _engine.Rendering.MainCamera;
        if (run == null || !runner.IsAlive() || track == null || track.IsDestroyed || camera == null || !track.loadingComplete) return;

        if (!ReferenceEquals(track, _track))
        {
            // A reloaded scene brings new pools.
            _entries.Clear();
            _track = track;
        }
        if (!ReferenceEquals(runner, _runner))
        {
            _runner = runner;
            _runnerParts = Opaque(runner!.Owner);
        }
        var at = runner!.Transform.position;
        // Put back on the start line (a new run or a revival): every item is laid afresh.
        if (at.Z < _lastRunnerZ - 1f)
            foreach (var e in _entries.Values) Forget(e);
        _lastRunnerZ = at.Z;

        float radius = runner.characterController != null ? runner.characterController.radius : 0.35f;
        // The obstacle that ends a run is met in the frame the life runs out.
        bool meeting = run.isPlaying && (run.life > 0f || _wasAlive);
        _wasAlive = run.life > 0f;
        bool looking = !_engine.Ads.SuspendsGame;
        double now = _engine.Clock.time;
        _begun = false;

        var floors = track.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.typeItem is not (Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle)) continue;
                var e = EntryOf(item);
                var floor = item.Owner.Parent;
                if (!item.itemActive || floor == null)
                {
                    // Knocked off the track by the runner (a sprint) in this frame: that was a meeting.
                    if (meeting && !e.Met && e.Floor != null && at.Z + radius >= e.LastMinZ - 1f) Meet(e, item, now, at.X, radius, true);
                    continue;
                }
                float floorZ = floor.Transform.position.Z;
                if (!ReferenceEquals(floor, e.Floor) || floorZ != e.FloorZ)
                {
                    Forget(e);
                    e.Floor = floor;
                    e.FloorZ = floorZ;
                }
                if (e.Met) continue;
                Box(e.Volumes, item, out e.LastMinZ, out e.LastMinX, out e.LastMaxX);
                if (looking && double.IsNaN(e.SeenAt) && Shown(e, camera, at)) e.SeenAt = now;
                if (meeting && at.Z + radius >= e.LastMinZ) Meet(e, item, now, at.X, radius, false);
            }
        }
    }

    private void Meet(Entry e, Item item, double now, float x, float radius, bool knocked)
    {
        e.Met = true;
        if (x + radius < e.LastMinX || x - radius > e.LastMaxX) return;
        double seconds = double.IsNaN(e.SeenAt) ? 0 : now - e.SeenAt;
        ObstaclesMet++;
        if (MinSeconds is { } min && seconds >= min) return;
        MinSeconds = seconds;
        Worst = $"{item.Owner.Name} at z {e.LastMinZ:0.0}, x {(e.LastMinX + e.LastMaxX) * 0.5f:0.0}: {seconds:0.00} s" + (knocked ? " (knocked away)" : "");
    }

    private static void Forget(Entry e)
    {
        e.SeenAt = double.NaN;
        e.Met = false;
        e.Floor = null;
    }

    private bool Shown(Entry e, Camera camera, System.Numerics.Vector3 runnerAt)
    {
        if (!_begun) Begin(camera, runnerAt);
        int n = 0;
        for (int i = 0; i < e.Parts.Length; i++)
        {
            var r = e.Parts[i];
            if (r.IsDestroyed || !r.Owner.activeInHierarchy) continue;
            if (n == _parts.Length) Array.Resize(ref _parts, n * 2);
            _parts[n++] = r.worldBounds;
        }
        if (n == 0) return false;
        int height = _engine.Screen.height;
        var share = _cover.Measure(_parts.AsSpan(0, n), height);
        return share.Uncovered >= HalfShown && share.HeightPixels >= MinScreenShare * height;
    }

    /// <summary>The view of the frame, with the runner and the pickups ahead of it as what hides the road.</summary>
    private void Begin(Camera camera, System.Numerics.Vector3 runnerAt)
    {
        _begun = true;
        var screen = _engine.Screen;
        _cover.Begin(camera, screen.height > 0 ? (float)screen.width / screen.height : 1f);
        for (int i = 0; i < _runnerParts.Length; i++)
        {
            var r = _runnerParts[i];
            if (!r.IsDestroyed && r.Owner.activeInHierarchy) _cover.AddOccluder(r.worldBounds);
        }
        var floors = _track!.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!item.itemActive || item.Owner.Parent == null) continue;
                if (item.typeItem is Item.TypeItem.Null or Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle) continue;
                float z = item.Transform.position.Z;
                if (z < runnerAt.Z - 2f || z > runnerAt.Z + LookAhead) continue;
                var parts = EntryOf(item).Parts;
                for (int k = 0; k < parts.Length; k++)
                    if (!parts[k].IsDestroyed && parts[k].Owner.activeInHierarchy) _cover.AddOccluder(parts[k].worldBounds);
            }
        }
    }

    private Entry EntryOf(Item item)
    {
        if (_entries.TryGetValue(item, out var e)) return e;
        _colliderScratch.Clear();
        item.Owner.CollectInChildren(_colliderScratch);
        e = new Entry { Volumes = _colliderScratch.FindAll(c => c.isTrigger).ToArray(), Parts = Opaque(item.Owner) };
        _entries[item] = e;
        return e;
    }

    /// <summary>The parts of an object that hide what is behind them: blended ones (a shadow on the road) do not.</summary>
    private MeshRenderer[] Opaque(SceneObject o)
    {
        _rendererScratch.Clear();
        o.CollectInChildren(_rendererScratch);
        _rendererScratch.RemoveAll(r => r.material is { IsTransparent: true });
        return _rendererScratch.ToArray();
    }

    private static void Box(Collider[] volumes, Item item, out float minZ, out float minX, out float maxX)
    {
        if (volumes.Length == 0)
        {
            var p = item.Transform.position;
            minZ = p.Z - 0.4f; minX = p.X - 0.4f; maxX = p.X + 0.4f;
            return;
        }
        minZ = minX = float.PositiveInfinity;
        maxX = float.NegativeInfinity;
        for (int i = 0; i < volumes.Length; i++)
        {
            var (lo, hi) = volumes[i].WorldBounds;
            minZ = MathF.Min(minZ, lo.Z);
            minX = MathF.Min(minX, lo.X);
            maxX = MathF.Max(maxX, hi.X);
        }
    }
}
