/*
 * Checks what a laid floor receives from its item and building patterns, and where each piece ends
 * up. Every test sets small patterns through the TrackFixture callback, runs until loading is
 * complete, and then reads the floors in queneFloor. Copy names such as Item[0][3] tell the
 * template and the place in its pool, so they reveal the order in which copies were taken. Pools
 * hold four floors' worth of the counted cells plus one spare, which explains the expected sizes
 * and the point where a pool runs dry.
 */
using System.Numerics;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using static AvenueRunner.Game.Tests.Fixtures.TrackFixture;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class TrackPlacementTests
{
    /// <summary>
    /// Leaves a single item pattern and a single blank building pattern, so whichever pattern is
    /// drawn, a floor gets exactly these items and no buildings.
    /// </summary>
    private static void OnlyItemPattern(PatternSystem ps, PatternSystem.SetItem pattern)
    {
        ps.patternItem = new() { pattern };
        ps.patternBuilding = new() { new PatternSystem.SetBuilding() };
    }

    [Theory]
    [InlineData(2.5f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(4f, -1)] // one past the three templates
    [InlineData(1.0001f, -1)]
    [InlineData(0f, -1)]
    [InlineData(1.0f, 0)]
    [InlineData(3f, 2)]
    public void A_pattern_cell_asks_for_a_template_only_by_its_exact_number(float x, int template)
    {
        using var fx = new TrackFixture(1, 3, ps =>
        {
            var p = new PatternSystem.SetItem();
            Set(p, Lane.Left, 3, x, 1.5f);
            OnlyItemPattern(ps, p);
        });
        fx.RunUntilLoaded();
        var floor = fx.Track.queneFloor[0];

        if (template < 0)
        {
            Assert.Empty(floor.getItem);
            // A cell that names no template is not counted either, so each pool keeps its minimum
            // of 4 × 0 + 1 = 1 copy.
            Assert.All(fx.Track.amountItemSpawn!, n => Assert.Equal(1, n));
            Assert.DoesNotContain(true, floor.floorItemSlotClass.floor_Slot_Left);
            return;
        }
        var item = Assert.Single(floor.getItem);
        Assert.StartsWith($"Item[{template}][", item.Owner.Name);
        // One cell per floor gives 4 × 1 + 1 = 5 copies.
        Assert.Equal(5, fx.Track.amountItemSpawn![template]);
        Assert.Same(floor.floorObj, item.Owner.Parent);
        // Slot 3 of the Left lane, raised by the cell's height.
        Assert.Equal(new Vector3(-1.8f, 1.5f, 12f), item.Transform.localPosition);
        // The item is a child of the first floor, which lies at Z 32; slot 3 is at local Z 15 - 3
        // = 12, so the world Z is 44.
        Assert.Equal(new Vector3(-1.8f, 1.5f, 32f + 12f), item.Transform.position);
        Assert.True(item.itemActive);
        Assert.True(floor.floorItemSlotClass.floor_Slot_Left[3]);
        Assert.Equal(1, fx.Track.amount_Item_Pattern_Left[template] / 4); // counted once per laid floor
    }

    [Fact]
    public void Items_take_the_front_of_the_free_list_in_lane_then_slot_order()
    {
        using var fx = new TrackFixture(1, 2, ps =>
        {
            // The cells are set out of order on purpose: the expected order below can then come
            // only from the walk over lanes and slots.
            var p = new PatternSystem.SetItem();
            Set(p, Lane.Right, 0, 1);
            Set(p, Lane.Middle, 5, 1);
            Set(p, Lane.Left, 7, 1);
            Set(p, Lane.Left, 2, 1);
            Set(p, Lane.SubLeft, 0, 1);
            Set(p, Lane.SubRight, 9, 2, 0.25f);
            OnlyItemPattern(ps, p);
        });
        fx.RunUntilLoaded();
        var floor = fx.Track.queneFloor[0];

        var placed = floor.getItem.Select(i => (i.Owner.Name, i.Transform.localPosition)).ToArray();
        // Lanes go Left, SubLeft, Middle, SubRight, Right, and slots count upwards within a lane,
        // so Left slot 2 (Z 13) comes before Left slot 7 (Z 8). Each template numbers its copies
        // separately, which is why Item[1][0] stands between two copies of template 0.
        Assert.Equal(new[]
        {
            ("Item[0][0]", new Vector3(-1.8f, 0f, 13f)),
            ("Item[0][1]", new Vector3(-1.8f, 0f, 8f)),
            ("Item[0][2]", new Vector3(-0.9f, 0f, 15f)),
            ("Item[0][3]", new Vector3(0f, 0f, 10f)),
            ("Item[1][0]", new Vector3(0.9f, 0.25f, 6f)),
            ("Item[0][4]", new Vector3(1.8f, 0f, 15f)),
        }, placed);
        // Only the Left, Middle and Right cells size the pool (4 per floor, 17 clones) while SubLeft draws on
        // the same pool: the fourth floor runs out after its two Left slots.
        Assert.Equal(new[] { 17, 1 }, fx.Track.amountItemSpawn);
        // Each full floor takes five copies of template 0, so the second gets 5 to 9 and the third
        // 10 to 14, leaving 15 and 16 for the fourth. The single copy of template 1 is already on
        // the first floor, so the second gets none.
        Assert.Equal(new[] { "Item[0][5]", "Item[0][6]", "Item[0][7]", "Item[0][8]", "Item[0][9]" },
            fx.Track.queneFloor[1].getItem.Select(i => i.Owner.Name));
        Assert.Equal(new[] { "Item[0][15]", "Item[0][16]" }, fx.Track.queneFloor[3].getItem.Select(i => i.Owner.Name));
        Assert.Empty(fx.Track.item_Type_Script[0].itemList);
        // A slot that found its pool empty is not marked as taken.
        Assert.False(fx.Track.queneFloor[3].floorItemSlotClass.floor_Slot_SubLeft[0]);
        TrackInvariant.Assert(fx.Track);
    }

    [Fact]
    public void Buildings_go_in_pool_order_to_the_first_free_slot_asking_for_them_left_side_first()
    {
        using var fx = new TrackFixture(2, 1, ps =>
        {
            ps.patternBuilding = new()
            {
                Buildings(new[] { 2, 2, 0, 0, 0, 0, 0, 0 }, new[] { 2, 0, 0, 1, 0, 0, 0, 0 }),
            };
            ps.patternItem = new() { new PatternSystem.SetItem() };
        });
        fx.RunUntilLoaded();
        var floor = fx.Track.queneFloor[0];

        // The outer order is the building pool, not the slots. Building[0][0] is therefore placed
        // first, although its only slot is the fourth on the right, and the copies of template 1
        // then fill left slots 0 and 1 before right slot 0.
        var placed = floor.getBuilding.Select(b => (b.Owner.Name, b.Transform.localPosition, b.Transform.eulerAngles)).ToArray();
        var left = new Vector3(0f, 180f, 0f);
        Assert.Equal(new[]
        {
            ("Building[0][0]", new Vector3(3f, 0f, 4f), Vector3.Zero),
            ("Building[1][0]", new Vector3(-3f, 0f, 12f), left),
            ("Building[1][1]", new Vector3(-3f, 0f, 8f), left),
            ("Building[1][2]", new Vector3(3f, 0f, 16f), Vector3.Zero),
        }, placed);
        Assert.All(floor.getBuilding, b => Assert.True(b.buildingActive));
        Assert.All(floor.getBuilding, b => Assert.Same(floor.floorObj, b.Owner.Parent));
        Assert.Equal(new[] { true, true, false, false, false, false, false, false }, floor.floorClass.floor_Slot_Left);
        Assert.Equal(new[] { true, false, false, true, false, false, false, false }, floor.floorClass.floor_Slot_Right);
        // The next floor takes the next free copies; the spare of each pool stays parked.
        Assert.Equal(new[] { "Building[0][1]", "Building[1][3]", "Building[1][4]", "Building[1][5]" },
            fx.Track.queneFloor[1].getBuilding.Select(b => b.Owner.Name));
        // Template 0 has one cell per floor and template 1 has three: 4 × 1 + 1 = 5 and 4 × 3 + 1
        // = 13. The spares are the last copy of each pool, at index 4 and at 5 + 12 = 17.
        Assert.Equal(new[] { 5, 13 }, fx.Track.amountBuildingSpawn);
        Assert.False(fx.Track.building_Script[4].buildingActive);
        Assert.False(fx.Track.building_Script[5 + 12].buildingActive);
        TrackInvariant.Assert(fx.Track);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_floors_take_the_default_item_pattern_unless_patterns_are_random(bool random)
    {
        using var fx = new TrackFixture(1, 1, ps =>
        {
            var empty = new PatternSystem.SetItem();
            var full = new PatternSystem.SetItem();
            Set(full, Lane.Middle, 0, 1);
            // Only the default pattern, index 1, is empty, so an item on a start-up floor shows
            // that another pattern was drawn.
            ps.patternItem = new() { full, empty, full, full };
            ps.defaulPattern = 1;
            ps.isRandomPattern = random;
            ps.patternBuilding = new() { Buildings(new[] { 1, 0, 0, 0, 0, 0, 0, 0 }, new int[8]) };
        }, seed: 7);
        fx.RunUntilLoaded();
        int floorsWithItems = fx.Track.queneFloor.Count(f => f.getItem.Count > 0);
        // If all four patterns are equally likely, four empty floors in a row have a chance of 1
        // in 256; the fixed seed keeps the draw the same from run to run.
        if (random) Assert.InRange(floorsWithItems, 1, 4);
        else Assert.Equal(0, floorsWithItems);
        // Building patterns are drawn on every floor either way.
        Assert.All(fx.Track.queneFloor, f => Assert.Single(f.getBuilding));
    }
}
