namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>Which building slots of one floor are taken.</summary>
    public sealed class Floor
    {
        public bool[] floor_Slot_Left = Array.Empty<bool>();
        public bool[] floor_Slot_Right = Array.Empty<bool>();
    }
}
