using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

/// <summary>On the character's magnet volume: draws in the coins that enter it.</summary>
public class Magnet : Component
{
    protected override void OnContact(Collider other)
    {
        if (other.Tag != "Item") return;
        var item = other.Owner.GetComponent<Item>();
        // A coin already being drawn in keeps its one pull, so it is counted once.
        if (item == null || item.typeItem != Item.TypeItem.Coin || item.useAbsorb) return;
        item.StartRoutine(item.UseAbsorb(Owner));
    }
}
