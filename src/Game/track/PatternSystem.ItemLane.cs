using System.Numerics;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>
    /// One of the five item lanes. The lanes differ only in which pattern column, counters, slot positions
    /// and slot flags they use; the fields are looked up on every call because content may replace the lists.
    /// </summary>
    private readonly struct ItemLane
    {
        private readonly int _index;
        private ItemLane(int index) { _index = index; }

        public static readonly ItemLane Left = new(0);
        public static readonly ItemLane SubLeft = new(1);
        public static readonly ItemLane Middle = new(2);
        public static readonly ItemLane SubRight = new(3);
        public static readonly ItemLane Right = new(4);

        public const int Count = 5;

        /// <summary>Lanes in the order items are counted and placed: left to right.</summary>
        public static ItemLane At(int order) => new(order);

        public bool IsLeft => _index == 0;

        public Vector2[] Cells(SetItem p) => _index switch
        {
            0 => p.itemType_Left,
            1 => p.itemType_SubLeft,
            2 => p.itemType_Middle,
            3 => p.itemType_SubRight,
            _ => p.itemType_Right,
        };

        public List<int> Counter(PatternSystem s) => _index switch
        {
            0 => s.amount_Item_Pattern_Left,
            1 => s.amount_Item_Pattern_SubLeft,
            2 => s.amount_Item_Pattern_Middle,
            3 => s.amount_Item_Pattern_SubRight,
            _ => s.amount_Item_Pattern_Right,
        };

        public List<Vector3> Positions(PatternSystem s) => _index switch
        {
            0 => s.defaultPosItem_Left,
            1 => s.defaultPosItem_SubLeft,
            2 => s.defaultPosItem_Middle,
            3 => s.defaultPosItem_SubRight,
            _ => s.defaultPosItem_Right,
        };

        public bool[] Flags(FloorItemSlot f) => _index switch
        {
            0 => f.floor_Slot_Left,
            1 => f.floor_Slot_SubLeft,
            2 => f.floor_Slot_Middle,
            3 => f.floor_Slot_SubRight,
            _ => f.floor_Slot_Right,
        };
    }
}
