using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Lays the start-up floors, places the spawn check and, a second later, starts watching it.</summary>
    public IEnumerator SetPosStarter() => _setPosStarter.InUse ? new SetPosStarterRoutine(this).Begin() : _setPosStarter.Begin();

    /// <summary>Waits for the runner to reach the spawn check, then starts <see cref="SetPosFloor"/>.</summary>
    public IEnumerator WaitCheckFloor() => _waitCheckFloor.InUse ? new WaitCheckFloorRoutine(this).Begin() : _waitCheckFloor.Begin();

    /// <summary>Strips the oldest floor, then starts <see cref="AddBuilding"/>.</summary>
    public IEnumerator SetPosFloor() =>
        !_setPosFloor.InUse ? _setPosFloor.Begin()
        : !_setPosFloorSpare.InUse ? _setPosFloorSpare.Begin()
        : new SetPosFloorRoutine(this).Begin();

    /// <summary>Refills the oldest floor and moves it to the front, then starts <see cref="WaitCheckFloor"/>.</summary>
    public IEnumerator AddBuilding() => _addBuilding.InUse ? new AddBuildingRoutine(this).Begin() : _addBuilding.Begin();

    protected override void OnDisable()
    {
        // Deactivation has stopped every routine of this component; their bodies may be reused.
        ReleaseRoutines();
    }

    protected override void OnDestroyed() => _bursts?.Close();

    private void ReleaseRoutines()
    {
        _setPosStarter.Release();
        _waitCheckFloor.Release();
        _setPosFloor.Release();
        _setPosFloorSpare.Release();
        _addBuilding.Release();
    }

    /// <summary>Chooses patterns for a start-up floor and lays its buildings and items at once.</summary>
    public void AddBuildingToFloor(QueueFloor floor)
    {
        randomPattern = Engine.Random.Range(0, patternBuilding.Count);
        int opening = isRandomPattern ? queneFloor.IndexOf(floor) : -1;
        if (opening >= 0 && opening < openingPatterns.Count && openingPatterns[opening].patterns.Length > 0)
        {
            var choice = openingPatterns[opening].patterns;
            randomItem = choice[Engine.Random.Range(0, choice.Length)];
        }
        else
        {
            randomItem = Engine.Random.Range(0, patternItem.Count);
            if (!isRandomPattern) randomItem = defaulPattern;
        }
        PlaceBuildings(floor);
        CheckTypeItemFormAdd(floor, 0);
    }

    /// <summary>The patterns of a recycled floor: a building pattern at random, then an item pattern by the stage
    /// the run's distance has reached.</summary>
    internal void ChoosePatterns()
    {
        randomPattern = Engine.Random.Range(0, patternBuilding.Count);
        var stage = StageAt(GameAttribute.gameAttribute?.distance ?? 0f);
        randomItem = stage != null ? Weighted(stage.weights) : Engine.Random.Range(0, patternItem.Count);
    }

    /// <summary>The last stage whose distance the run has reached, or null (every pattern alike) before the first.</summary>
    public PatternStage? StageAt(float distance)
    {
        PatternStage? at = null;
        for (int i = 0; i < patternStages.Count; i++)
            if (patternStages[i].fromDistance <= distance && (at == null || patternStages[i].fromDistance >= at.fromDistance)) at = patternStages[i];
        return at;
    }

    private int Weighted(float[] weights)
    {
        int n = Math.Min(weights.Length, patternItem.Count);
        float total = 0f;
        for (int p = 0; p < n; p++) total += weights[p];
        if (!(total > 0f)) return Engine.Random.Range(0, patternItem.Count);
        float r = Engine.Random.Range(0f, total);
        int last = 0;
        for (int p = 0; p < n; p++)
        {
            if (!(weights[p] > 0f)) continue;
            last = p;
            r -= weights[p];
            if (r < 0f) return p;
        }
        // The draw may land on the total itself.
        return last;
    }

    // Each free building, in pool order, goes to the first free slot asking for its template, left side first.
    private void PlaceBuildings(QueueFloor floor)
    {
        var pattern = patternBuilding[randomPattern];
        for (int i = 0; i < building_Script.Count; i++)
        {
            for (int j = 0; j < pattern.stateBuilding_Left.Length; j++) CheckAddBuilding(BuildingSide.Left, i, j, floor);
            for (int j = 0; j < pattern.stateBuilding_Right.Length; j++) CheckAddBuilding(BuildingSide.Right, i, j, floor);
        }
    }

    public void CheckAddBuilding_Left(int i, int j, QueueFloor floor) => CheckAddBuilding(BuildingSide.Left, i, j, floor);

    public void CheckAddBuilding_Right(int i, int j, QueueFloor floor) => CheckAddBuilding(BuildingSide.Right, i, j, floor);

    public void SetPosBuilding_Left(int i, int j, QueueFloor floor) => SetPosBuilding(BuildingSide.Left, i, j, floor);

    public void SetPosBuilding_Right(int i, int j, QueueFloor floor) => SetPosBuilding(BuildingSide.Right, i, j, floor);

    private void CheckAddBuilding(BuildingSide side, int i, int j, QueueFloor floor)
    {
        int v = side.Cells(patternBuilding[randomPattern])[j];
        if (v < 1 || v > building_Pref.Count) return;
        var flags = side.Flags(floor.floorClass);
        // A pattern longer than the floor's slot list asks for slots the floor does not have.
        if (j >= flags.Length || j >= side.Positions(this).Count || flags[j]) return;
        var building = building_Script[i];
        if (building.buildingActive || building.buildIndex != v - 1) return;
        SetPosBuilding(side, i, j, floor);
    }

    private void SetPosBuilding(BuildingSide side, int i, int j, QueueFloor floor)
    {
        var building = building_Script[i];
        var t = building.Transform;
        t.SetParent(floor.floorObj.Transform, keepWorld: true);
        t.localPosition = side.Positions(this)[j];
        t.eulerAngles = side.Angle(this);
        building.buildingActive = true;
        side.Flags(floor.floorClass)[j] = true;
        floor.getBuilding.Add(building);
    }

    // The runner has reached the check the running recycle moved on: the next recycle is already due.
    private bool RecycleFallingBehind => colSpawnCheck!.isCollision;

    private void MoveSpawnCheckForward()
    {
        var head = colSpawnCheck!.headParent!.Transform;
        head.position = new Vector3(0f, 0f, head.position.Z + nextPosFloor);
        colSpawnCheck.nextPos = head.position.Z;
    }

    private static void ClearBuildingSlot(Floor slots, int i)
    {
        slots.floor_Slot_Left[i] = false;
        if (i < slots.floor_Slot_Right.Length) slots.floor_Slot_Right[i] = false;
    }

    private static void ClearItemSlot(FloorItemSlot slots, int i)
    {
        for (int l = 0; l < ItemLane.Count; l++)
        {
            var flags = ItemLane.At(l).Flags(slots);
            if (i < flags.Length) flags[i] = false;
        }
    }

    // Items and buildings leave a floor from the front of its lists, so they go back in placement order.
    private void StripFirstItem(QueueFloor floor)
    {
        Item item = floor.getItem[0];
        item.StopInPlay();
        item.itemActive = false;
        item.Transform.SetParent(null, keepWorld: true);
        item.Transform.position = posStart;
        ReturnItemWithType(item);
        floor.getItem.RemoveAt(0);
    }

    private void StripFirstBuilding(QueueFloor floor)
    {
        Building building = floor.getBuilding[0];
        building.Transform.SetParent(null, keepWorld: true);
        building.Transform.position = posStart;
        building.buildingActive = false;
        floor.getBuilding.RemoveAt(0);
    }
}
