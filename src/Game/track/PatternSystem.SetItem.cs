using System.Numerics;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>One item pattern: entry s of a lane is (template number, height) for slot s.</summary>
    public sealed class SetItem
    {
        public Vector2[] itemType_Left = new Vector2[DefaultItemSlots];
        public Vector2[] itemType_SubLeft = new Vector2[DefaultItemSlots];
        public Vector2[] itemType_Middle = new Vector2[DefaultItemSlots];
        public Vector2[] itemType_SubRight = new Vector2[DefaultItemSlots];
        public Vector2[] itemType_Right = new Vector2[DefaultItemSlots];
    }
}
