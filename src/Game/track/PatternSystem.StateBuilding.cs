namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Kept for the content authors' use; building patterns hold plain template numbers.</summary>
    public enum StateBuilding
    {
        Build_1 = 0,
        Build_2 = 1,
        Build_3 = 2,
        Build_4 = 3,
        Null = 4,
    }
}
