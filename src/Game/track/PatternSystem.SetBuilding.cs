using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>One building pattern: entry j of a side asks for building template (value − 1) in slot j.</summary>
    public sealed class SetBuilding
    {
        [ContentCount(0, 64, Unit = "slots")]
        public int[] stateBuilding_Left = new int[DefaultBuildingSlots];
        [ContentCount(0, 64, Unit = "slots")]
        public int[] stateBuilding_Right = new int[DefaultBuildingSlots];
    }
}
