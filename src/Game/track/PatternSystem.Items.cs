using System.Numerics;
using AvenueRunner.Game.Items;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Lays the items of the current item pattern onto <paramref name="floor"/>;
    /// <paramref name="i"/> is the Left lane's first counted slot (always 0 in the game).</summary>
    public void CheckTypeItemFormAdd(QueueFloor floor, int i)
    {
        var pattern = patternItem[randomItem];
        for (int l = 0; l < ItemLane.Count; l++)
        {
            var lane = ItemLane.At(l);
            var cells = lane.Cells(pattern);
            var counter = lane.Counter(this);
            for (int s = lane.IsLeft ? Math.Max(i, 0) : 0; s < cells.Length; s++)
            {
                int t = ItemTemplateOf(cells[s].X, counter.Count);
                if (t >= 0) counter[t]++;
            }
        }
        int templates = item_Type_Script.Count;
        for (int l = 0; l < ItemLane.Count; l++)
        {
            var lane = ItemLane.At(l);
            var cells = lane.Cells(pattern);
            for (int s = 0; s < cells.Length; s++)
            {
                // Only the type a cell names can match it, so the others need not be tried.
                int t = ItemTemplateOf(cells[s].X, templates);
                if (t >= 0) AddItemWithType(lane, floor, s, t + 1);
            }
        }
    }

    public void AddItemWihtType_Left(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemLane.Left, floor, slotIndex, type);
    public void AddItemWihtType_SubLeft(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemLane.SubLeft, floor, slotIndex, type);
    public void AddItemWihtType_Middle(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemLane.Middle, floor, slotIndex, type);
    public void AddItemWihtType_SubRight(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemLane.SubRight, floor, slotIndex, type);
    public void AddItemWihtType_Right(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemLane.Right, floor, slotIndex, type);

    public void SetPosItem_Left_For_Type(int i, int j, int countItem, QueueFloor floor, float height) => SetPosItemForType(ItemLane.Left, i, j, countItem, floor, height);
    public void SetPosItem_SubLeft_For_Type(int i, int j, int countItem, QueueFloor floor, float height) => SetPosItemForType(ItemLane.SubLeft, i, j, countItem, floor, height);
    public void SetPosItem_Middle_For_Type(int i, int j, int countItem, QueueFloor floor, float height) => SetPosItemForType(ItemLane.Middle, i, j, countItem, floor, height);
    public void SetPosItem_SubRight_For_Type(int i, int j, int countItem, QueueFloor floor, float height) => SetPosItemForType(ItemLane.SubRight, i, j, countItem, floor, height);
    public void SetPosItem_Right_For_Type(int i, int j, int countItem, QueueFloor floor, float height) => SetPosItemForType(ItemLane.Right, i, j, countItem, floor, height);

    // The slot takes the first free item of the template; the lane's counter bounds how far it looks.
    private void AddItemWithType(ItemLane lane, QueueFloor floor, int slotIndex, int type)
    {
        var cell = lane.Cells(patternItem[randomItem])[slotIndex];
        if (cell.X != type) return;
        int t = type - 1;
        if (t < 0 || t >= item_Type_Script.Count) return;
        var flags = lane.Flags(floor.floorItemSlotClass);
        // A pattern longer than the floor's slot list asks for slots the floor does not have.
        if (slotIndex >= flags.Length || slotIndex >= lane.Positions(this).Count) return;
        var free = item_Type_Script[t].itemList;
        int limit = lane.Counter(this)[t];
        for (int c = 0; c < limit && c < free.Count; c++)
        {
            if (free[c].itemActive || flags[slotIndex]) continue;
            SetPosItemForType(lane, slotIndex, t, c, floor, cell.Y);
            return;
        }
    }

    private void SetPosItemForType(ItemLane lane, int i, int j, int countItem, QueueFloor floor, float height)
    {
        var free = item_Type_Script[j].itemList;
        var item = free[countItem];
        item.Transform.SetParent(floor.floorObj.Transform, keepWorld: true);
        var slot = lane.Positions(this)[i];
        item.Transform.localPosition = new Vector3(slot.X, slot.Y + height, slot.Z);
        item.itemActive = true;
        lane.Flags(floor.floorItemSlotClass)[i] = true;
        floor.getItem.Add(item);
        free.RemoveAt(countItem);
    }

    /// <summary>Puts an item at the back of its template's free list and clears every lane's counters.</summary>
    public void ReturnItemWithType(Item item)
    {
        int templates = item_Type_Script.Count;
        for (int id = 1; id <= templates; id++) ReturnItem(item, id);
        ClearCounters(amount_Item_Pattern_Left);
        ClearCounters(amount_Item_Pattern_SubLeft);
        ClearCounters(amount_Item_Pattern_Middle);
        ClearCounters(amount_Item_Pattern_SubRight);
        ClearCounters(amount_Item_Pattern_Right);
    }

    private static void ClearCounters(List<int> counters)
    {
        for (int t = 0; t < counters.Count; t++) counters[t] = 0;
    }

    /// <summary>Appends <paramref name="item"/> to the free list of template <paramref name="itemID"/> − 1 when it belongs there.</summary>
    public void ReturnItem(Item item, int itemID)
    {
        if (item.itemID != itemID || itemID < 1 || itemID > item_Type_Script.Count) return;
        item_Type_Script[itemID - 1].itemList.Add(item);
    }

    /// <summary>
    /// Rebuilds the track from its start: every item and building goes back to its pool, the spawn check
    /// goes back, every routine stops and the start-up layout runs again (its first floor at once).
    /// </summary>
    public void Reseted()
    {
        // Before the pools exist the loading's own start-up layout is still to come and gives the same
        // fresh track; stopping it here would leave the game with half-built pools.
        if (!_poolsBuilt) return;

        nextPosFloor = 32f;
        var head = colSpawnCheck!.headParent!.Transform;
        head.position = new Vector3(0f, 0f, 32f);
        colSpawnCheck.nextPos = head.position.Z;

        // A recycle stopped while refilling holds its floor outside the ring; put it back to be stripped and laid again.
        if (_floorOutOfRing != null)
        {
            queneFloor.Add(_floorOutOfRing);
            _floorOutOfRing = null;
        }

        for (int f = 0; f < queneFloor.Count; f++)
        {
            var floor = queneFloor[f];
            var buildingSlots = floor.floorClass;
            for (int i = 0; i < buildingSlots.floor_Slot_Left.Length; i++) ClearBuildingSlot(buildingSlots, i);
            for (int n = floor.getItem.Count; n > 0; n--) StripFirstItem(floor);
            for (int m = floor.getBuilding.Count; m > 0; m--) StripFirstBuilding(floor);
            var itemSlots = floor.floorItemSlotClass;
            for (int i = 0; i < itemSlots.floor_Slot_Left.Length; i++) ClearItemSlot(itemSlots, i);
        }

        posFloorLast.Z = 32f;
        StopAllRoutines();
        ReleaseRoutines();
        StartRoutine(SetPosStarter());
    }
}
