namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>A count per template (whole numbers, whatever the name says).</summary>
    public sealed class SetFloatItemType
    {
        public List<int> item = new();
    }
}
