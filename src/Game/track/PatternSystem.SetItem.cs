/*
 * Holds one authored item layout for a floor as five parallel lanes of cells. PatternSystem
 * matches a cell's X as a 1-based template number when it counts items for pool sizes: 2 means
 * template index 1, while 0 or 2.5 asks for nothing.
 */
using System.Numerics;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>One item pattern: entry s of a lane is (template number, height) for slot s.</summary>
    public sealed class SetItem
    {
        [ContentCount(0, 64, Unit = "slots")]
        public Vector2[] itemType_Left = new Vector2[DefaultItemSlots];
        [ContentCount(0, 64, Unit = "slots")]
        public Vector2[] itemType_SubLeft = new Vector2[DefaultItemSlots];
        [ContentCount(0, 64, Unit = "slots")]
        public Vector2[] itemType_Middle = new Vector2[DefaultItemSlots];
        [ContentCount(0, 64, Unit = "slots")]
        public Vector2[] itemType_SubRight = new Vector2[DefaultItemSlots];
        [ContentCount(0, 64, Unit = "slots")]
        public Vector2[] itemType_Right = new Vector2[DefaultItemSlots];
    }
}
