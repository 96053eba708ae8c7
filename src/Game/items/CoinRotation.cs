using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Items;

/// <summary>On a volume carried ahead of the character: spins coins and sets moving obstacles going.</summary>
public class CoinRotation : Component
{
    protected override void OnContact(Collider other)
    {
        if (other.Tag != "Item") return;
        var item = other.Owner.GetComponent<Item>();
        if (item == null) return;
        if (item.itemRotate != null) item.itemRotate.PlayCoin();
        if (item.typeItem == Item.TypeItem.Moving_Obstacle) item.UseMovingItem();
    }
}
