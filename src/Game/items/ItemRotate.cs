using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

/// <summary>The spinning part of a coin. Its clip control is written next to the item's contact behaviour.</summary>
public partial class ItemRotate : Component
{
}
