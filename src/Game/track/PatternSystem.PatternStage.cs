using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>How a stretch of a run draws the item patterns of its recycled floors: from <see cref="fromDistance"/>
    /// metres of the run on, pattern p is drawn in proportion to <see cref="weights"/>[p] (0: never).</summary>
    public sealed class PatternStage
    {
        [ContentRange(0, 1_000_000, Unit = "m")]
        public float fromDistance;
        [ContentCount(1, 256, Unit = "weights"), ContentRange(0, 1000)]
        public float[] weights = Array.Empty<float>();
    }
}
