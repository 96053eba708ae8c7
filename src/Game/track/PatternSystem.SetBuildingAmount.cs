namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Kept for the content authors' use; the generator does not read it.</summary>
    public sealed class SetBuildingAmount
    {
        public int[] stateBuilding_Left = new int[4];
        public int[] stateBuilding_Right = new int[4];
    }
}
