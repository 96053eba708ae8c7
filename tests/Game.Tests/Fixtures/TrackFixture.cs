using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>
/// A track generator on the headless backend with small templates made in code: buildings, items,
/// a floor, a spawn check (on a child of the spawn object) and a runner tagged "Player" that the test
/// moves along z. Shared by the track tests, the soak tests and the track benchmarks.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public enum Lane { Left, SubLeft, Middle, SubRight, Right }

    public const float FrameSeconds = 1f / 60f;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public PatternSystem Track { get; }
    public SceneObject TrackObject { get; }
    public SceneObject Runner { get; }
    public List<SceneObject> BuildingTemplates { get; } = new();
    public List<SceneObject> ItemTemplates { get; } = new();
    public SceneObject FloorTemplate { get; }
    public SceneObject SpawnTemplate { get; }

    /// <param name="buildingTemplates">How many building templates to make ("B0", "B1", ...).</param>
    /// <param name="itemTemplates">How many item templates to make ("I0", "I1", ...).</param>
    /// <param name="configure">Sets the authored fields (patterns, flags) before the generator starts;
    /// null lays <see cref="UseDefaultContent"/>.</param>
    public TrackFixture(int buildingTemplates = 3, int itemTemplates = 3, Action<PatternSystem>? configure = null, int seed = 1234)
    {
        Backend = new HeadlessBackend(frameSeconds: FrameSeconds);
        Engine = new Engine(Backend, new EngineOptions { Seed = seed });

        for (int k = 0; k < buildingTemplates; k++)
        {
            var t = Engine.CreateTemplate("B" + k);
            t.AddComponent<Building>();
            Engine.CreateTemplate("Roof", t).Transform.localPosition = new Vector3(0f, 6f, 0f);
            BuildingTemplates.Add(t);
        }
        for (int k = 0; k < itemTemplates; k++)
        {
            var t = Engine.CreateTemplate("I" + k);
            t.Tag = "Item";
            var item = t.AddComponent<Item>();
            item.typeItem = k == 0 ? Item.TypeItem.Coin : Item.TypeItem.Obstacle;
            item.scoreAdd = 1f;
            item.decreaseLife = 1;
            ItemTemplates.Add(t);
        }
        FloorTemplate = Engine.CreateTemplate("FloorTemplate");
        Engine.CreateTemplate("Road", FloorTemplate);

        SpawnTemplate = Engine.CreateTemplate("SpawnTemplate");
        var checkChild = Engine.CreateTemplate("Check", SpawnTemplate);
        checkChild.AddComponent<ColliderSpawnCheck>();

        Runner = Engine.CreateObject("Runner");
        Runner.Tag = ColliderSpawnCheck.PlayerTag;

        TrackObject = Engine.CreateObject("Track", deferHooks: true);
        Track = TrackObject.AddComponent<PatternSystem>();
        Track.building_Pref = new List<SceneObject>(BuildingTemplates);
        Track.item_Pref = new List<SceneObject>(ItemTemplates);
        Track.floor_Pref = FloorTemplate;
        Track.spawnObj_Pref = SpawnTemplate;
        (configure ?? UseDefaultContent)(Track);
        Engine.FinishBuilding(TrackObject);
    }

    /// <summary>
    /// Two building patterns and three item patterns over whatever templates exist: coins in runs,
    /// obstacles in single cells, raised cells, and cells in all five lanes.
    /// </summary>
    public static void UseDefaultContent(PatternSystem ps)
    {
        int b = ps.building_Pref.Count, m = ps.item_Pref.Count;
        ps.patternBuilding = new List<PatternSystem.SetBuilding>
        {
            Buildings(Cycle(8, b, 0), Cycle(8, b, 1)),
            Buildings(new[] { 1, 0, Math.Min(2, b), 0, 1, 0, b, 0 }, new[] { b, b, 0, 1, 1, 0, 0, 1 }),
        };
        var p0 = new PatternSystem.SetItem();
        var p1 = new PatternSystem.SetItem();
        var p2 = new PatternSystem.SetItem();
        if (m > 0)
        {
            for (int s = 0; s < 31; s += 2) Set(p0, Lane.Middle, s, 1);
            for (int s = 5; s < 12; s++) Set(p0, Lane.Left, s, 1, 1f);
            Set(p0, Lane.SubRight, 20, Math.Min(2, m));
            for (int s = 0; s < 31; s += 3) { Set(p1, Lane.Right, s, 1); Set(p1, Lane.SubLeft, s, Math.Min(3, m)); }
            Set(p1, Lane.Middle, 10, Math.Min(2, m));
            Set(p1, Lane.Middle, 25, m, 0.5f);
            for (int s = 0; s < 31; s += 4)
                for (int l = 0; l < 5; l++) Set(p2, (Lane)l, s, 1 + (s + l) % m);
        }
        ps.patternItem = new List<PatternSystem.SetItem> { p0, p1, p2 };
    }

    /// <summary>Every item slot of every lane filled and every building slot taken: the busiest floor.</summary>
    public static void UseBusiestContent(PatternSystem ps)
    {
        int b = Math.Max(1, ps.building_Pref.Count), m = Math.Max(1, ps.item_Pref.Count);
        ps.patternBuilding = new List<PatternSystem.SetBuilding> { Buildings(Cycle(8, b, 0), Cycle(8, b, 1)) };
        var p = new PatternSystem.SetItem();
        for (int l = 0; l < 5; l++)
            for (int s = 0; s < 31; s++) Set(p, (Lane)l, s, 1 + (s + l) % m, s % 3 == 0 ? 1f : 0f);
        ps.patternItem = new List<PatternSystem.SetItem> { p };
    }

    private static int[] Cycle(int length, int templates, int offset)
    {
        var a = new int[length];
        if (templates == 0) return a;
        for (int i = 0; i < length; i++) a[i] = 1 + (i + offset) % templates;
        return a;
    }

    /// <summary>Fills <paramref name="track"/> with a plain street: one building kind, floors with a coin on
    /// every second slot of the middle lane, no obstacles.</summary>
    public static void CoinStreet(Engine e, PatternSystem track)
    {
        var building = e.CreateTemplate("B0");
        building.AddComponent<Building>();
        var coin = e.CreateTemplate("Coin");
        coin.Tag = "Item";
        var volume = coin.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(0.8f, 0.8f, 0.3f);
        volume.center = new Vector3(0f, 0.5f, 0f);
        var item = coin.AddComponent<Item>();
        item.typeItem = Item.TypeItem.Coin;
        item.scoreAdd = 1f;
        var floor = e.CreateTemplate("Floor");
        e.CreateTemplate("Road", floor);
        var spawn = e.CreateTemplate("Spawn");
        e.CreateTemplate("Check", spawn).AddComponent<ColliderSpawnCheck>();

        track.building_Pref = [building];
        track.item_Pref = [coin];
        track.floor_Pref = floor;
        track.spawnObj_Pref = spawn;
        track.patternBuilding = [Buildings([1, 0, 1, 0, 1, 0, 1, 0], [0, 1, 0, 1, 0, 1, 0, 1])];
        var coins = new PatternSystem.SetItem();
        for (int s = 0; s < 31; s += 2) Set(coins, Lane.Middle, s, 1);
        track.patternItem = [coins];
    }

    public static PatternSystem.SetBuilding Buildings(int[] left, int[] right) =>
        new() { stateBuilding_Left = left, stateBuilding_Right = right };

    public static Vector2[] Cells(PatternSystem.SetItem p, Lane lane) => lane switch
    {
        Lane.Left => p.itemType_Left,
        Lane.SubLeft => p.itemType_SubLeft,
        Lane.Middle => p.itemType_Middle,
        Lane.SubRight => p.itemType_SubRight,
        _ => p.itemType_Right,
    };

    public static bool[] Flags(PatternSystem.FloorItemSlot f, Lane lane) => lane switch
    {
        Lane.Left => f.floor_Slot_Left,
        Lane.SubLeft => f.floor_Slot_SubLeft,
        Lane.Middle => f.floor_Slot_Middle,
        Lane.SubRight => f.floor_Slot_SubRight,
        _ => f.floor_Slot_Right,
    };

    /// <summary>Sets one pattern cell: template number <paramref name="x"/> (1-based) at <paramref name="height"/>.</summary>
    public static void Set(PatternSystem.SetItem p, Lane lane, int slot, float x, float height = 0f) =>
        Cells(p, lane)[slot] = new Vector2(x, height);

    public void RunFrame()
    {
        Engine.RunFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each frame); returns the frames run.</summary>
    public int RunUntil(Func<bool> done, int maxFrames = 10_000)
    {
        int n = 0;
        while (!done())
        {
            if (n >= maxFrames) throw new TimeoutException($"condition not reached in {maxFrames} frames");
            Engine.RunFrame();
            n++;
        }
        return n;
    }

    /// <summary>Runs the loading through to <see cref="PatternSystem.loadingComplete"/>.</summary>
    public int RunUntilLoaded() => RunUntil(() => Track.loadingComplete);

    public void MoveRunnerTo(float z) => Runner.Transform.position = new Vector3(0f, 0f, z);

    public float RunnerZ => Runner.Transform.position.Z;

    /// <summary>World z of the spawn object (the root the generator moves).</summary>
    public float SpawnZ => Track.spawnObj_Obj!.Transform.position.Z;

    public void Dispose() => Engine.Dispose();
}
