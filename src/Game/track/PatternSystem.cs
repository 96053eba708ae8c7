using System.Collections;
using System.Diagnostics;
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Physics;

namespace AvenueRunner.Game.Track;

/// <summary>
/// The track generator: builds the pools of buildings, items and floors once, lays the start-up floors,
/// then keeps a ring of floors ahead of the runner by refilling the one furthest behind from the patterns.
/// Nothing is created or destroyed after loading; pooled objects move between the free lists and the floors.
/// </summary>
public partial class PatternSystem : Component
{
    internal const int DefaultBuildingSlots = 8;
    internal const int DefaultItemSlots = 31;

    [ContentRange(0, 255, Unit = "(a pattern index)")]
    public int defaulPattern = 0;
    public bool isRandomPattern = false;
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosBuilding_Left = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosBuilding_Right = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosItem_Left = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosItem_SubLeft = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosItem_Middle = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosItem_SubRight = new();
    [ContentCount(1, 64, Unit = "slots"), ContentRange(-1000, 1000, Unit = "m")]
    public List<Vector3> defaultPosItem_Right = new();
    [ContentCount(0, 64, Unit = "templates")]
    public List<SceneObject> building_Pref = new();
    [ContentCount(0, 64, Unit = "templates")]
    public List<SceneObject> item_Pref = new();
    public SceneObject? spawnObj_Pref;
    public SceneObject? floor_Pref;
    [ContentCount(1, 256, Unit = "patterns")]
    public List<SetBuilding> patternBuilding = new();
    [ContentCount(1, 256, Unit = "patterns")]
    public List<SetItem> patternItem = new();
    // Beyond the generator's first tables: the start-up floors of a run draw from short lists of gentle
    // patterns (when isRandomPattern is set), and recycled floors draw by weights that change with the
    // run's distance, so a run opens gently and grows harder. Left empty, every draw is even.
    [ContentCount(0, 8, Unit = "floors")]
    public List<OpeningFloor> openingPatterns = new();
    [ContentCount(0, 64, Unit = "stages")]
    public List<PatternStage> patternStages = new();
    public int[]? amountBuildingSpawn;
    public int[]? amountItemSpawn;
    // The ring must reach past the far clip (125 m, four floors); each floor clones its pools' share again.
    [ContentRange(2, 8, Unit = "floors")]
    public int amountFloorSpawn = 4;
    public float nextPosFloor = 32f;
    public bool loadingComplete;
    public float loadingPercent;
    public static PatternSystem? instance;
    public List<SceneObject> building_Obj = new();
    public List<SceneObject> item_Obj = new();
    public List<SceneObject> floor_Obj = new();
    public List<Building> building_Script = new();
    public int[]? maxAmountBuilding;
    public List<Item_Type> item_Type_Script = new();
    public List<int> amount_Item_Pattern_Left = new();
    public List<int> amount_Item_Pattern_SubLeft = new();
    public List<int> amount_Item_Pattern_Middle = new();
    public List<int> amount_Item_Pattern_SubRight = new();
    public List<int> amount_Item_Pattern_Right = new();
    public List<Floor> floor_Slot = new();
    public List<FloorItemSlot> floor_item_Slot = new();
    public List<QueueFloor> queneFloor = new();
    public SceneObject? spawnObj_Obj;
    public ColliderSpawnCheck? colSpawnCheck;
    public int randomPattern;
    public int randomItem;
    public Vector3 posFloorLast;
    public Vector3 posStart = new(-100f, -100f, -100f);
    public Vector3 angleLeft = new(0f, 180f, 0f);
    public Vector3 angleRight = new(0f, 0f, 0f);
    public List<SetFloatItemType> _itemType = new();
    public SetFloatItemType? itemTypeMax;
    public List<SetFloatItemType> _buildingType = new();
    public SetFloatItemType? buildTypeMax;

    // The floor being refilled by a recycle, while it is out of the ring (between taking it off the back
    // and putting it on the front). A reset puts it back so the ring never loses a floor.
    private QueueFloor? _floorOutOfRing;

    // Set once the pools, floors and spawn check exist; a reset before that would only cut the loading short.
    private bool _poolsBuilt;

    private readonly WaitSeconds _waitLayoutSettle = new(1f);

    [RuntimeState] private BurstPool? _bursts;

    /// <summary>The collection bursts of the pooled items, filled while their pools are built.</summary>
    public BurstPool Bursts => _bursts ??= new BurstPool(Engine, posStart);

    /// <summary>Routines the rest of the game may run beside the items' (the runner's, its timers', the screens').</summary>
    public const int RoutinesBesideItems = 64;

    // Play-time routines are reused, not allocated per recycle. The strip has a spare: its last frame of
    // waiting overlaps the next strip when a recycle that fell behind finishes in a single frame.
    private readonly SetPosStarterRoutine _setPosStarter;
    private readonly WaitCheckFloorRoutine _waitCheckFloor;
    private readonly SetPosFloorRoutine _setPosFloor;
    private readonly SetPosFloorRoutine _setPosFloorSpare;
    private readonly AddBuildingRoutine _addBuilding;

    public PatternSystem()
    {
        _setPosStarter = new SetPosStarterRoutine(this);
        _waitCheckFloor = new WaitCheckFloorRoutine(this);
        _setPosFloor = new SetPosFloorRoutine(this);
        _setPosFloorSpare = new SetPosFloorRoutine(this);
        _addBuilding = new AddBuildingRoutine(this);
        SettingVariableFirst();
    }

    /// <summary>
    /// Real seconds of loading work one frame may do before the loading waits for the next frame. At 0 the
    /// loading clones one template's pool or one floor a frame and lays one start-up floor a frame; above it
    /// goes on within a frame while the budget lasts, and still shows every percentage it raises for at
    /// least one frame, in order. Only the first loading is paced so: a reset lays its floors one a frame.
    /// Not authored content; the host sets it for its sessions.
    /// </summary>
    public float LoadingBudgetSeconds { get; set; }

    private long _loadingFrame = -1, _loadingFrameStart;
    private long _percentRaisedFrame = -1;
    private bool _poolsLaidOnce;

    private bool PacedLoading => LoadingBudgetSeconds > 0f && !_poolsLaidOnce;

    /// <summary>True when the loading should wait for the next frame after the unit it just finished. A frame's
    /// budget counts from the end of its first unit, so every frame makes some progress.</summary>
    private bool LoadingFrameSpent()
    {
        if (!PacedLoading) return true;
        long frame = Engine.Clock.frameCount;
        if (frame != _loadingFrame)
        {
            _loadingFrame = frame;
            _loadingFrameStart = Stopwatch.GetTimestamp();
            return false;
        }
        return Stopwatch.GetElapsedTime(_loadingFrameStart).TotalSeconds >= LoadingBudgetSeconds;
    }

    /// <summary>True when a percentage raised in this frame would be passed unseen by raising the next now.</summary>
    private bool PercentWouldBeUnseen() => PacedLoading && _percentRaisedFrame == Engine.Clock.frameCount;

    private void RaisePercent(float percent)
    {
        loadingPercent = percent;
        _percentRaisedFrame = Engine.Clock.frameCount;
    }

    /// <summary>The floor a recycle has taken out of <see cref="queneFloor"/> to refill, or null.</summary>
    public QueueFloor? FloorBeingRefilled => _floorOutOfRing;

    /// <summary>True once every pool, floor and the spawn check have been made.</summary>
    public bool PoolsBuilt => _poolsBuilt;

    /// <summary>Fills in the default slot positions and one blank pattern of each kind where the lists are empty.</summary>
    public void SettingVariableFirst()
    {
        if (defaultPosBuilding_Left.Count == 0)
            for (int i = 0; i < DefaultBuildingSlots; i++) defaultPosBuilding_Left.Add(new Vector3(-3f, 0f, 12f - 4f * i));
        if (defaultPosBuilding_Right.Count == 0)
            for (int i = 0; i < DefaultBuildingSlots; i++) defaultPosBuilding_Right.Add(new Vector3(3f, 0f, 16f - 4f * i));
        FillItemLane(defaultPosItem_Left, -1.8f);
        FillItemLane(defaultPosItem_SubLeft, -0.9f);
        FillItemLane(defaultPosItem_Middle, 0f);
        FillItemLane(defaultPosItem_SubRight, 0.9f);
        FillItemLane(defaultPosItem_Right, 1.8f);
        if (patternBuilding.Count == 0) patternBuilding.Add(new SetBuilding());
        if (patternItem.Count == 0) patternItem.Add(new SetItem());
    }

    private static void FillItemLane(List<Vector3> lane, float x)
    {
        if (lane.Count != 0) return;
        for (int i = 0; i < DefaultItemSlots; i++) lane.Add(new Vector3(x, 0f, 15f - i));
    }

    /// <summary>Per item pattern, how many Left, Middle and Right slots ask for each item template.</summary>
    public void ConvertPatternToItemTpyeSet()
    {
        int templates = item_Pref.Count;
        for (int p = 0; p < patternItem.Count; p++) _itemType.Add(ZeroCounts(templates));
        for (int p = 0; p < patternItem.Count; p++)
        {
            var counts = _itemType[p].item;
            var pattern = patternItem[p];
            CountItemCells(pattern.itemType_Left, counts);
            CountItemCells(pattern.itemType_Middle, counts);
            CountItemCells(pattern.itemType_Right, counts);
        }
    }

    /// <summary>Per building pattern, how many slots of both sides ask for each building template.</summary>
    public void ConvertPatternToBuildingTpyeSet()
    {
        int templates = building_Pref.Count;
        for (int p = 0; p < patternBuilding.Count; p++) _buildingType.Add(ZeroCounts(templates));
        for (int p = 0; p < patternBuilding.Count; p++)
        {
            var counts = _buildingType[p].item;
            CountBuildingCells(patternBuilding[p].stateBuilding_Left, counts);
            CountBuildingCells(patternBuilding[p].stateBuilding_Right, counts);
        }
    }

    private static SetFloatItemType ZeroCounts(int templates)
    {
        var set = new SetFloatItemType();
        for (int t = 0; t < templates; t++) set.item.Add(0);
        return set;
    }

    private static void CountItemCells(Vector2[] cells, List<int> counts)
    {
        for (int s = 0; s < cells.Length; s++)
        {
            int t = ItemTemplateOf(cells[s].X, counts.Count);
            if (t >= 0) counts[t]++;
        }
    }

    private static void CountBuildingCells(int[] cells, List<int> counts)
    {
        for (int j = 0; j < cells.Length; j++)
        {
            int v = cells[j];
            if (v >= 1 && v <= counts.Count) counts[v - 1]++;
        }
    }

    /// <summary>The template index a pattern cell asks for: only the exact whole numbers 1 … templates count.</summary>
    private static int ItemTemplateOf(float x, int templates)
    {
        if (!(x >= 1f) || x > templates) return -1;
        int t = (int)x;
        return t == x ? t - 1 : -1;
    }

    private static void TakeMaximum(List<SetFloatItemType> sets, SetFloatItemType max)
    {
        foreach (var set in sets)
            for (int t = 0; t < max.item.Count && t < set.item.Count; t++)
                if (set.item[t] > max.item[t]) max.item[t] = set.item[t];
    }

    protected override void OnStart()
    {
        instance = this;
        StartRoutine(CalAmountItem());
    }

    /// <summary>Loading, first frame: item pool sizes from the item patterns.</summary>
    public IEnumerator CalAmountItem()
    {
        ConvertPatternToItemTpyeSet();
        itemTypeMax = ZeroCounts(item_Pref.Count);
        loadingPercent = 1f;
        TakeMaximum(_itemType, itemTypeMax);
        loadingPercent = 3f;
        amountItemSpawn = PoolSizes(itemTypeMax);
        yield return null;
        loadingPercent = 5f;
        StartRoutine(CalAmountBuilding());
    }

    /// <summary>Loading, second frame: building pool sizes from the building patterns.</summary>
    public IEnumerator CalAmountBuilding()
    {
        ConvertPatternToBuildingTpyeSet();
        buildTypeMax = ZeroCounts(building_Pref.Count);
        loadingPercent = 7f;
        TakeMaximum(_buildingType, buildTypeMax);
        loadingPercent = 9f;
        amountBuildingSpawn = PoolSizes(buildTypeMax);
        yield return null;
        RaisePercent(10f);
        StartRoutine(InitBuilding());
    }

    // Enough for every live floor to carry the busiest pattern, plus a spare.
    private int[] PoolSizes(SetFloatItemType max)
    {
        var sizes = new int[max.item.Count];
        for (int t = 0; t < sizes.Length; t++) sizes[t] = amountFloorSpawn * max.item[t] + 1;
        return sizes;
    }

    /// <summary>Loading: one building template's pool per frame, then one item template's pool per frame,
    /// then one floor per frame; then the spawn check and the start-up layout.</summary>
    public IEnumerator InitBuilding()
    {
        int buildings = amountBuildingSpawn?.Length ?? 0;
        for (int k = 0; k < buildings; k++)
        {
            for (int c = 0; c < amountBuildingSpawn![k]; c++)
            {
                var clone = Engine.Clone(building_Pref[k], posStart);
                clone.Name = "Building[" + k + "][" + c + "]";
                var building = clone.GetComponent<Building>();
                if (building == null)
                {
                    LoadingStopped("building template '" + building_Pref[k].Name + "' has no Building component");
                    yield break;
                }
                building_Obj.Add(clone);
                building.buildIndex = k;
                building_Script.Add(building);
            }
            if (LoadingFrameSpent()) yield return null;
        }
        if (PercentWouldBeUnseen()) yield return null;
        RaisePercent(30f);

        int items = amountItemSpawn?.Length ?? 0;
        for (int t = 0; t < items; t++)
        {
            item_Type_Script.Add(new Item_Type());
            amount_Item_Pattern_Left.Add(0);
            amount_Item_Pattern_SubLeft.Add(0);
            amount_Item_Pattern_Middle.Add(0);
            amount_Item_Pattern_SubRight.Add(0);
            amount_Item_Pattern_Right.Add(0);
            for (int c = 0; c < amountItemSpawn![t]; c++)
            {
                var clone = Engine.Clone(item_Pref[t], posStart);
                clone.Name = "Item[" + t + "][" + c + "]";
                var item = clone.GetComponent<Item>();
                if (item == null)
                {
                    LoadingStopped("item template '" + item_Pref[t].Name + "' has no Item component");
                    yield break;
                }
                item_Obj.Add(clone);
                item_Type_Script[t].itemList.Add(item);
                item.itemID = t + 1;
                item.Bursts = Bursts;
            }
            // A pickup in play shows a burst from here rather than cloning one.
            var effect = item_Pref[t].GetComponent<Item>()?.effectHit;
            if (effect != null) Bursts.Fill(effect, Math.Min(amountItemSpawn![t], BurstPool.MostCopiesPerEffect));
            if (LoadingFrameSpent()) yield return null;
        }
        // Every pooled item may run a routine at once (a magnet draws in every coin it reaches), beside the rest of
        // the game's: their slots are made now rather than by the busiest pull of a run.
        Engine.Routines.Reserve(item_Obj.Count + RoutinesBesideItems);
        if (PercentWouldBeUnseen()) yield return null;
        RaisePercent(70f);

        if (floor_Pref == null)
        {
            LoadingStopped("no floor template is set");
            yield break;
        }
        for (int j = 0; j < amountFloorSpawn; j++)
        {
            var floorObj = Engine.Clone(floor_Pref, posStart);
            floorObj.Name = "Floor[" + j + "]";
            floor_Obj.Add(floorObj);
            var floor = new Floor
            {
                floor_Slot_Left = new bool[defaultPosBuilding_Left.Count],
                floor_Slot_Right = new bool[defaultPosBuilding_Right.Count],
            };
            floor_Slot.Add(floor);
            var itemSlots = new FloorItemSlot
            {
                floor_Slot_Left = new bool[defaultPosItem_Left.Count],
                floor_Slot_SubLeft = new bool[defaultPosItem_SubLeft.Count],
                floor_Slot_Middle = new bool[defaultPosItem_Middle.Count],
                floor_Slot_SubRight = new bool[defaultPosItem_SubRight.Count],
                floor_Slot_Right = new bool[defaultPosItem_Right.Count],
            };
            floor_item_Slot.Add(itemSlots);
            var queued = new QueueFloor
            {
                floorObj = floorObj,
                floorClass = floor,
                floorItemSlotClass = itemSlots,
                // Room for every slot up front, so a busier floor later in play never grows its lists.
                getBuilding = new List<Building>(floor.floor_Slot_Left.Length + floor.floor_Slot_Right.Length),
                getItem = new List<Item>(itemSlots.floor_Slot_Left.Length + itemSlots.floor_Slot_SubLeft.Length
                    + itemSlots.floor_Slot_Middle.Length + itemSlots.floor_Slot_SubRight.Length + itemSlots.floor_Slot_Right.Length),
            };
            queneFloor.Add(queued);
            // What is laid hangs under the floor: its child list has room for a floor full of buildings and items.
            floorObj.Transform.ReserveChildren(floorObj.Transform.ChildCount + queued.getBuilding.Capacity + queued.getItem.Capacity);
            if (LoadingFrameSpent()) yield return null;
        }
        if (PercentWouldBeUnseen()) yield return null;
        RaisePercent(100f);
        // Every pool is made: the contact phase's lists and sets get room now, not in the busiest pull or the longest
        // sweep, for the colliders registered and for every collider of the pooled items and buildings (a parked one
        // is not registered) laid at once.
        var pooled = new List<Collider>();
        foreach (var o in item_Obj) o.CollectInChildren(pooled);
        foreach (var o in building_Obj) o.CollectInChildren(pooled);
        Engine.Physics.Reserve(Engine.Physics.StaticCount + Engine.Physics.MovingCount + pooled.Count);

        if (spawnObj_Pref == null)
        {
            LoadingStopped("no spawn-check template is set");
            yield break;
        }
        spawnObj_Obj = Engine.Clone(spawnObj_Pref, posStart);
        colSpawnCheck = spawnObj_Obj.GetComponentInChildren<ColliderSpawnCheck>();
        if (colSpawnCheck == null)
        {
            LoadingStopped("spawn-check template '" + spawnObj_Pref.Name + "' has no ColliderSpawnCheck");
            yield break;
        }
        colSpawnCheck.headParent = spawnObj_Obj;
        _poolsBuilt = true;
        StartRoutine(SetPosStarter());
    }

    // A template without its component is a content error; stopping here leaves loadingComplete false,
    // which keeps the game on its loading screen instead of failing later in play.
    private void LoadingStopped(string why) => Engine.Log.Error("Track loading stopped: " + why + ".");
}
