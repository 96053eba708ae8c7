namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Which item slots of one floor are taken, per lane.</summary>
    public sealed class FloorItemSlot
    {
        public bool[] floor_Slot_Left = Array.Empty<bool>();
        public bool[] floor_Slot_SubLeft = Array.Empty<bool>();
        public bool[] floor_Slot_Middle = Array.Empty<bool>();
        public bool[] floor_Slot_SubRight = Array.Empty<bool>();
        public bool[] floor_Slot_Right = Array.Empty<bool>();
    }
}
