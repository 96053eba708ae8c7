using System.Numerics;
using AvenueRunner.Content;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The real content/ folder built into a fresh headless engine (no frame run yet), with the track
/// generator and the numbers the street has to agree with: run speeds and the runners' tuning.
/// Where another file does not exist yet (no run managers, no characters), the code defaults stand in.
/// </summary>
public sealed class StreetContent : IDisposable
{
    public Engine Engine { get; }
    public ContentLoader Loader { get; }
    public PatternSystem Track { get; }

    public StreetContent()
    {
        Engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 7, StrictExceptions = true });
        Loader = GameSetup.Place(Engine, RealGame.Snapshot);
        Track = Loader.GetObject("patternSystem").GetComponent<PatternSystem>()
            ?? throw new InvalidOperationException("@patternSystem carries no PatternSystem");
    }

    /// <summary>The run state as authored, or null before the scene's run managers exist.</summary>
    public GameAttribute? RunState => Find<GameAttribute>();

    public GameController? Driver => Find<GameController>();

    /// <summary>Start speed, speed step and cap as authored (the component defaults where not authored yet).</summary>
    public (float Start, float Step, float Cap, bool Authored) Speeds
    {
        get
        {
            var run = RunState;
            var driver = Driver;
            // Unauthored: the values a freshly added component holds.
            var spare = Engine.CreateTemplate("Defaults");
            run ??= spare.AddComponent<GameAttribute>();
            driver ??= spare.AddComponent<GameController>();
            return (run.starterSpeed, driver.speedAdd, driver.speedMax, RunState != null && Driver != null);
        }
    }

    /// <summary>Every character template (a root carrying the runner's controller), or empty before the characters exist.</summary>
    public IReadOnlyList<SceneObject> Characters
    {
        get
        {
            var list = new List<SceneObject>();
            foreach (var o in Loader.Objects.Values)
                if (o.IsTemplate && o.Parent == null && o.GetComponent<Controller>() != null) list.Add(o);
            return list;
        }
    }

    /// <summary>The tuning of every distinct runner (the provisional one before the characters exist).</summary>
    public IReadOnlyList<RunnerTuning> Tunings
    {
        get
        {
            var list = new List<RunnerTuning>();
            foreach (var c in Characters)
            {
                var t = RunnerTuning.FromTemplate(c);
                if (!list.Exists(x => x with { Name = "" } == t with { Name = "" })) list.Add(t);
            }
            if (list.Count == 0) list.Add(RunnerTuning.Provisional);
            return list;
        }
    }

    public SceneObject ItemTemplate(Item.TypeItem kind)
    {
        foreach (var t in Track.item_Pref)
            if (t.GetComponent<Item>()!.typeItem == kind) return t;
        throw new InvalidOperationException($"no item template of kind {kind}");
    }

    /// <summary>The box of a collider on <paramref name="root"/> or below it, relative to the root's origin.</summary>
    public static (Vector3 Min, Vector3 Max) LocalBounds(SceneObject root, Collider collider)
    {
        var (min, max) = collider.WorldBounds;
        var o = root.Transform.position;
        return (min - o, max - o);
    }

    /// <summary>The first trigger box on an item template, relative to its origin.</summary>
    public static (Vector3 Min, Vector3 Max) TriggerBox(SceneObject item)
    {
        foreach (var c in item.GetComponentsInChildren<Collider>())
            if (c.isTrigger) return LocalBounds(item, c);
        throw new InvalidOperationException($"the item template \"{item.Name}\" has no trigger volume");
    }

    private T? Find<T>() where T : Component
    {
        foreach (var o in Loader.Objects.Values)
            if (!o.IsTemplate && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        // The scene's managers registered themselves; later tests must not find them.
        Fixtures.GameStatics.Forget();
    }
}
