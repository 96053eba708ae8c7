/*
 * Covers the small state changes of a single item or building, and the TrackInvariant check that
 * other track tests rely on. The first tests take an item or a building from a loaded floor, call
 * HideObj or Reset on it, and compare position, parent, flags and list membership. These differ on
 * purpose: an object can be parked or marked free while its floor still lists it, and the
 * invariant must accept that. The last test breaks a loaded track in one way at a time and expects
 * the invariant to object.
 */
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class TrackRecordTests
{
    private static readonly Vector3 Park = new(-100f, -100f, -100f);

    /// <summary>
    /// Loads a whole track and hands out the first item of the second floor. The fixture is
    /// returned undisposed, so the caller owns it and must put it in a using.
    /// </summary>
    private static (TrackFixture Fx, Item Item, PatternSystem.QueueFloor Floor) PlacedItem()
    {
        var fx = new TrackFixture();
        fx.RunUntilLoaded();
        var floor = fx.Track.queneFloor[1];
        return (fx, floor.getItem[0], floor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HideObj_parks_a_collected_item_but_leaves_one_being_drawn_in(bool beingDrawnIn)
    {
        var (fx, item, floor) = PlacedItem();
        using var _ = fx;
        var before = item.Transform.position;
        item.useAbsorb = beingDrawnIn;

        item.HideObj();

        Assert.Equal(beingDrawnIn ? before : Park, item.Transform.position);
        Assert.Equal(beingDrawnIn ? floor.floorObj : null, item.Owner.Parent);
        // Hiding is not freeing: the item stays active and on its floor's list, so its copy cannot
        // be given out again yet.
        Assert.True(item.itemActive);
        Assert.Contains(item, floor.getItem);
        TrackInvariant.Assert(fx.Track);
    }

    [Fact]
    public void Reset_parks_the_item_and_marks_it_free_though_its_floor_still_lists_it()
    {
        var (fx, item, floor) = PlacedItem();
        using var _ = fx;
        item.useAbsorb = true;

        item.Reset();

        Assert.Equal((false, false, Park), (item.itemActive, item.useAbsorb, item.Transform.position));
        Assert.Null(item.Owner.Parent);
        Assert.Contains(item, floor.getItem);
        // Reset changes only the item itself and adds it to no free list. itemID counts from 1,
        // hence the - 1.
        Assert.DoesNotContain(item, fx.Track.item_Type_Script[item.itemID - 1].itemList);
        TrackInvariant.Assert(fx.Track);
    }

    [Fact]
    public void Building_Reset_frees_the_building_where_it_stands_and_the_start_up_hooks_fill_the_instances()
    {
        var (fx, _, floor) = PlacedItem();
        using var __ = fx;
        Assert.NotNull(Item.instance);
        // Many copies run the start-up hook and the static field holds just one of them, so the
        // test asks only that it belongs to this track.
        Assert.Contains(Item.instance!.Owner, fx.Track.item_Obj);
        Assert.Contains(Building.instance!, fx.Track.building_Script);
        var building = floor.getBuilding[0];
        var world = building.Transform.position;

        building.Reset();

        Assert.False(building.buildingActive);
        Assert.Null(building.Owner.Parent);
        // Unlike an item, a building is not parked by Reset; it loses its parent but keeps its
        // world position.
        Assert.Equal(world, building.Transform.position);
        Assert.Contains(building, floor.getBuilding);
        TrackInvariant.Assert(fx.Track);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Fault { ItemFreeTwice, ItemDropped, ItemFreeAndPlaced, FreeBuildingActive, FreeItemUnparked, FloorLost, PoolObjectDeactivated }

    [Theory]
    [InlineData(Fault.ItemFreeTwice)]
    [InlineData(Fault.ItemDropped)]
    [InlineData(Fault.ItemFreeAndPlaced)]
    [InlineData(Fault.FreeBuildingActive)]
    [InlineData(Fault.FreeItemUnparked)]
    [InlineData(Fault.FloorLost)]
    [InlineData(Fault.PoolObjectDeactivated)]
    public void The_invariant_notices_a_broken_track(Fault fault)
    {
        using var fx = new TrackFixture();
        var ps = fx.Track;
        fx.RunUntilLoaded();
        var invariant = new TrackInvariant(ps);
        // The track must pass before it is broken; otherwise the final assertion could succeed
        // without the fault.
        Assert.Null(invariant.Violation());
        // A pool may be used up after loading, so the first one with a free copy is taken; the
        // faults below index free[0] and free[^1].
        var free = ps.item_Type_Script.First(t => t.itemList.Count > 0).itemList;
        var placed = ps.queneFloor[2].getItem;
        switch (fault)
        {
            case Fault.ItemFreeTwice: free.Add(free[0]); break;
            // The item stays active but is now on neither a floor's list nor a free list.
            case Fault.ItemDropped: placed.RemoveAt(0); break;
            case Fault.ItemFreeAndPlaced: free.Add(placed[0]); break;
            case Fault.FreeBuildingActive: ps.building_Script.First(b => !b.buildingActive).buildingActive = true; break;
            case Fault.FreeItemUnparked: free[0].Transform.position = Vector3.Zero; break;
            case Fault.FloorLost: ps.queneFloor.RemoveAt(1); break;
            // Free copies wait parked but active, so a deactivated one counts as a fault even
            // though its lists are in order.
            case Fault.PoolObjectDeactivated: free[^1].Owner.SetActive(false); break;
        }
        Assert.NotNull(invariant.Violation());
    }
}
