using System.Numerics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.items;

/// <summary>A track item: its record and parking. (Minimal copy until the track generator's lands.)</summary>
public partial class Item : Component
{
    public enum TypeItem { Null = 0, Coin = 1, Obstacle = 2, Obstacle_Roll = 3, ItemJump = 4, ItemSprint = 5, ItemMagnet = 6, ItemMultiply = 7, Moving_Obstacle = 8 }

    public static readonly Vector3 ParkingPosition = new(-100f, -100f, -100f);

    public float scoreAdd;
    public int decreaseLife;
    public int itemID;
    public float speedMove;
    public float duration;
    public float itemEffectValue;
    public ItemRotate? itemRotate;
    public SceneObject? effectHit;
    public bool itemActive;
    public TypeItem typeItem;
    public bool useAbsorb;

    public static Item? instance;

    protected override void OnStart() => instance = this;

    public void HideObj()
    {
        if (useAbsorb) return;
        Transform.SetParent(null, keepWorld: true);
        Transform.position = ParkingPosition;
    }

    public void Reset()
    {
        itemActive = false;
        Transform.position = ParkingPosition;
        Transform.SetParent(null, keepWorld: true);
        useAbsorb = false;
    }
}
