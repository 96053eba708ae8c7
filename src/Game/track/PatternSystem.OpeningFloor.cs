using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>The item patterns one start-up floor may take, each as likely as the others.</summary>
    public sealed class OpeningFloor
    {
        [ContentCount(1, 256, Unit = "patterns"), ContentRange(0, 255, Unit = "(a pattern index)", Whole = true)]
        public int[] patterns = Array.Empty<int>();
    }
}
