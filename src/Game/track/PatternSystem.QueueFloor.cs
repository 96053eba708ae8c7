using AvenueRunner.Game.Items;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>One floor of the ring with what stands on it, in placement order.</summary>
    public sealed class QueueFloor
    {
        public Floor floorClass;
        public FloorItemSlot floorItemSlotClass;
        public SceneObject floorObj;
        public List<Building> getBuilding = new();
        public List<Item> getItem = new();
    }
}
