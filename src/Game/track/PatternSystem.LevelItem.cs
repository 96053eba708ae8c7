namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>A named set of item patterns, kept for the content authors' use.</summary>
    public sealed class LevelItem
    {
        public string level = "Pattern";
        public List<SetItem> patternItem = new();
    }
}
