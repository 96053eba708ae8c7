using AvenueRunner.Game.Items;

namespace AvenueRunner.Game.Track;

public partial class PatternSystem
{
    /// <summary>The free list of one item template: taken from the front, returned to the back.</summary>
    public sealed class Item_Type
    {
        public List<Item> itemList = new();
    }
}
