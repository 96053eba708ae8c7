using System.Numerics;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Items;

/// <summary>
/// A coin, obstacle or power-up on the track. The track generator pools, places and returns these;
/// this file holds the record and the parking operations, the contact behaviour lives beside it.
/// </summary>
public partial class Item : Component
{
    /// <summary>What kind of thing the item is.</summary>
    public enum TypeItem
    {
        Null = 0,
        Coin = 1,
        Obstacle = 2,
        Obstacle_Roll = 3,
        ItemJump = 4,
        ItemSprint = 5,
        ItemMagnet = 6,
        ItemMultiply = 7,
        Moving_Obstacle = 8,
    }

    [ContentRange(0, 1000, Unit = "coins")]
    public float scoreAdd;
    [ContentRange(0, 100, Unit = "lives")]
    public int decreaseLife;
    public int itemID;
    [ContentRange(0, 30, Unit = "m/s")]
    public float speedMove;
    [ContentRange(0, 300, Unit = "s")]
    public float duration;
    [ContentRange(0, 30, Unit = "(a sprint's speed in m/s, or the coin multiplier)")]
    public float itemEffectValue;
    public ItemRotate? itemRotate;
    public SceneObject? effectHit;
    public bool itemActive;
    public TypeItem typeItem;
    public bool useAbsorb;

    public static Item? instance;

    /// <summary>Where this item's collection bursts come from: the track's pool for the items it made, none
    /// (a clone per pickup) for an item placed by hand.</summary>
    [RuntimeState] internal BurstPool? Bursts;

    /// <summary>Where pooled items wait while they are not on a floor.</summary>
    internal static readonly Vector3 ParkingPosition = new(-100f, -100f, -100f);

    protected override void OnStart()
    {
        instance = this;
        // Pooled items start while the track loads: their routine bodies are made then, not in play.
        _pull ??= new AbsorbRoutine(this);
        _drive ??= new MovingRoutine(this);
    }

    /// <summary>Takes the item off the track after a contact; it stays listed on its floor until the floor is recycled.
    /// A coin being drawn in by the magnet is left alone: the pull parks it itself when it arrives.</summary>
    public void HideObj()
    {
        if (useAbsorb) return;
        Transform.SetParent(null, keepWorld: true);
        Transform.position = ParkingPosition;
        StopSpinning();
    }

    /// <summary>Parks the item and marks it free.</summary>
    public void Reset()
    {
        itemActive = false;
        Transform.position = ParkingPosition;
        Transform.SetParent(null, keepWorld: true);
        StopInPlay();
    }

    /// <summary>
    /// Ends a moving obstacle's drive and a magnet pull, when the item is reset or goes back to its pool:
    /// left running, they would act on the item's next floor (a car laid again drives at once, a pulled
    /// coin flies on and is counted in a run that never touched it).
    /// </summary>
    public void StopInPlay()
    {
        StopAllRoutines();
        useAbsorb = false;
        PullArrived = false;
        StopSpinning();
    }

    // A parked coin spins unseen until its next floor, and moves each frame for culling to see; on the next floor
    // the coin-rotation volume starts it again.
    private void StopSpinning() => itemRotate?.Reset();
}
