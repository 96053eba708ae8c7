/*
 * Follows the track generator through its loading, from the first percentage to the finished
 * start-up floors. TrackFixture builds a PatternSystem with a chosen number of building and item
 * templates and runs it a frame at a time. The two percentage tests turn the state after each
 * frame into a line of text and compare the whole list with the expected one. The others stop at a
 * chosen point to look at pool sizes, cloned copies, default slots, or the log line left when a
 * template is unusable.
 */
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// Loading writes static fields such as PatternSystem.instance. Test classes that share this
/// collection do not run in parallel with each other, so one test cannot replace another's
/// instance.
/// </summary>
[Collection("GameStatics")]
public class TrackLoadingTests
{
    /// <summary>
    /// Where pool copies wait until a floor uses them; the same point as the generator's default
    /// posStart.
    /// </summary>
    private static readonly Vector3 Park = new(-100f, -100f, -100f);

    /// <summary>
    /// Sums up one frame as text, so that a wrong step shows in the list comparison together with
    /// its neighbours. A floor counts as laid once its Z is above 0: parked ones are at -100, and
    /// the first start-up floor goes to 32.
    /// </summary>
    private static string Snapshot(TrackFixture fx)
    {
        var ps = fx.Track;
        int laid = 0;
        foreach (var f in ps.floor_Obj) if (f.Transform.position.Z > 0f) laid++;
        string spawn = ps.spawnObj_Obj == null ? "-" : fx.SpawnZ.ToString();
        return $"{ps.loadingPercent}% b={ps.building_Obj.Count} i={ps.item_Obj.Count} f={ps.floor_Obj.Count} laid={laid} spawn={spawn} done={ps.loadingComplete}";
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(0, 2)] // no building templates: straight on to 30 and item template 0
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    public void Loading_raises_the_percentage_and_builds_one_pool_or_floor_per_frame(int buildings, int items)
    {
        using var fx = new TrackFixture(buildings, items);
        var ps = fx.Track;
        var actual = new List<string>();
        var expected = new List<string>();

        fx.RunFrame();
        actual.Add(Snapshot(fx));
        expected.Add("3% b=0 i=0 f=0 laid=0 spawn=- done=False");
        fx.RunFrame();
        actual.Add(Snapshot(fx));
        expected.Add("9% b=0 i=0 f=0 laid=0 spawn=- done=False");

        // The pool sizes are known from here on; each frame clones one template's whole pool.
        int b = 0, i = 0;
        for (int k = 0; k < buildings; k++)
        {
            // b is a running total, because building_Obj keeps the copies of earlier templates
            // while the next pool is added.
            b += ps.amountBuildingSpawn![k];
            expected.Add($"10% b={b} i=0 f=0 laid=0 spawn=- done=False");
        }
        for (int t = 0; t < items; t++)
        {
            i += ps.amountItemSpawn![t];
            expected.Add($"30% b={b} i={i} f=0 laid=0 spawn=- done=False");
        }
        for (int j = 1; j <= 4; j++) expected.Add($"70% b={b} i={i} f={j} laid=0 spawn=- done=False");
        // The spawn object is cloned with the first start-up floor and stays parked until all four are laid.
        for (int j = 1; j <= 4; j++) expected.Add($"100% b={b} i={i} f=4 laid={j} spawn=-100 done=False");
        // The frames of the closing one-second wait, 60 in number; loadingComplete turns true only
        // on the frame after them.
        for (int w = 0; w < 60; w++) expected.Add($"100% b={b} i={i} f=4 laid=4 spawn=64 done=False");
        expected.Add($"100% b={b} i={i} f=4 laid=4 spawn=64 done=True");

        while (actual.Count < expected.Count)
        {
            fx.RunFrame();
            actual.Add(Snapshot(fx));
        }
        Assert.Equal(expected, actual);
        // The four floors lie at Z 32, 64, 96 and 128, so posFloorLast is the place for the next
        // floor, 32 × 5 = 160.
        Assert.Equal(new Vector3(0f, 0f, 160f), ps.posFloorLast);
        for (int j = 0; j < 4; j++)
            Assert.Equal(new Vector3(0f, 0f, 32f * (j + 1)), ps.queneFloor[j].floorObj.Transform.position);
        Assert.Same(ps, PatternSystem.instance);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }

    /// <summary>
    /// With a budget that holds all the work, the loading does in one frame what fits, yet every percentage it
    /// raises is still shown for a frame, in order, and the second's wait starts with the last start-up floor.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void A_loading_budget_builds_what_fits_in_a_frame_and_shows_every_percentage(int buildings, int items)
    {
        // A budget of 1000 seconds cannot run out in a test frame, so only the rule of showing
        // each percentage ends a frame's work.
        using var fx = new TrackFixture(buildings, items, ps => ps.LoadingBudgetSeconds = 1000f);
        var ps = fx.Track;
        var actual = new List<string>();
        int b = 0, i = 0;
        var expected = new List<string>
        {
            "3% b=0 i=0 f=0 laid=0 spawn=- done=False",
            "9% b=0 i=0 f=0 laid=0 spawn=- done=False",
        };
        fx.RunFrame();
        actual.Add(Snapshot(fx));
        fx.RunFrame();
        actual.Add(Snapshot(fx));
        // The sizes can be read only now: amountBuildingSpawn and amountItemSpawn are worked out
        // during the first two frames.
        for (int k = 0; k < buildings; k++) b += ps.amountBuildingSpawn![k];
        for (int t = 0; t < items; t++) i += ps.amountItemSpawn![t];
        // The 10% and 30% rows are expected even when there are no templates of that kind. Without
        // a budget, a kind with no templates has no row at all.
        expected.Add($"10% b={b} i=0 f=0 laid=0 spawn=- done=False");
        expected.Add($"30% b={b} i={i} f=0 laid=0 spawn=- done=False");
        expected.Add($"70% b={b} i={i} f=4 laid=0 spawn=- done=False");
        // All four floors and the spawn object move within the first 100% frame, so laid jumps
        // from 0 to 4 and no row shows the spawn object still parked at -100.
        for (int w = 0; w < 60; w++) expected.Add($"100% b={b} i={i} f=4 laid=4 spawn=64 done=False");
        expected.Add($"100% b={b} i={i} f=4 laid=4 spawn=64 done=True");

        while (actual.Count < expected.Count)
        {
            fx.RunFrame();
            actual.Add(Snapshot(fx));
        }
        Assert.Equal(expected, actual);
        Assert.Equal(new Vector3(0f, 0f, 160f), ps.posFloorLast);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }

    [Fact]
    public void Pool_sizes_come_from_the_counted_lanes_of_the_busiest_pattern()
    {
        using var fx = new TrackFixture(3, 4, ps =>
        {
            // Pattern a names item template 1 in two slots of three counted lanes, 6 cells in all.
            // That is its largest count, so its pool gets 4 × 6 + 1 = 25 copies.
            var a = new PatternSystem.SetItem();
            foreach (var lane in new[] { TrackFixture.Lane.Left, TrackFixture.Lane.Middle, TrackFixture.Lane.Right })
            {
                TrackFixture.Set(a, lane, 0, 1);
                TrackFixture.Set(a, lane, 1, 1, 2f);
            }
            for (int s = 0; s < 20; s++) TrackFixture.Set(a, TrackFixture.Lane.SubLeft, s, 1); // not counted
            // None of these four cells adds to a count: a cell must hold exactly 1 to 4 here, and
            // 1.0001 is not taken as 1.
            TrackFixture.Set(a, TrackFixture.Lane.Left, 5, 2.5f);
            TrackFixture.Set(a, TrackFixture.Lane.Left, 6, -1f);
            TrackFixture.Set(a, TrackFixture.Lane.Left, 7, 5f); // one past the last template
            TrackFixture.Set(a, TrackFixture.Lane.Left, 8, 1.0001f);
            // Pattern b has template 1 three times, fewer than a's 6, and template 2 three times,
            // which gives 4 × 3 + 1 = 13. Template 3 appears only in the uncounted sub-lanes and
            // so keeps a single copy.
            var b = new PatternSystem.SetItem();
            for (int s = 0; s < 3; s++)
            {
                TrackFixture.Set(b, TrackFixture.Lane.Right, s, 1);
                TrackFixture.Set(b, (TrackFixture.Lane)(s * 2), 10 + s, 2);
            }
            TrackFixture.Set(b, TrackFixture.Lane.SubLeft, 4, 3);
            TrackFixture.Set(b, TrackFixture.Lane.SubRight, 4, 3);
            ps.patternItem = new() { a, b };
            // The two arrays are the left and right side, counted together. Template 1 has 5 + 2 =
            // 7 cells in the first pattern, giving 29 copies; template 2 has 1 + 1 = 2 in the
            // second, giving 9. With three templates, the 4 and the -1 name nothing.
            ps.patternBuilding = new()
            {
                TrackFixture.Buildings(new[] { 1, 1, 1, 1, 1, 0, 4, -1 }, new[] { 1, 1, 0, 0, 0, 0, 0, 0 }),
                TrackFixture.Buildings(new[] { 2, 0, 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 0, 0, 2 }),
            };
        });
        var ps = fx.Track;
        fx.RunFrames(2);

        // 4 floors × the largest count + 1; a template named nowhere (or only in SubLeft/SubRight) gets 1.
        Assert.Equal(new[] { 25, 13, 1, 1 }, ps.amountItemSpawn);
        Assert.Equal(new[] { 29, 9, 1 }, ps.amountBuildingSpawn);
        Assert.Equal(new[] { 6, 0, 0, 0 }, ps._itemType[0].item);
        Assert.Equal(new[] { 3, 3, 0, 0 }, ps._itemType[1].item);
        // The maximum is taken for each template on its own, so the 6 comes from pattern a and the
        // 3 from pattern b.
        Assert.Equal(new[] { 6, 3, 0, 0 }, ps.itemTypeMax!.item);
        Assert.Equal(new[] { 7, 2, 0 }, ps.buildTypeMax!.item);

        // Look at the clones before the start-up layout moves any of them.
        fx.RunUntil(() => ps.floor_Obj.Count == ps.amountFloorSpawn);
        Assert.False(ps.PoolsBuilt);
        Assert.Equal(29 + 9 + 1, ps.building_Obj.Count);
        Assert.Equal(25 + 13 + 1 + 1, ps.item_Obj.Count);
        // The lists are flat and grouped by template. The 29 copies of building 0 come first, so
        // index 31 is copy 2 of building 1, and index 38 is the only copy of building 2.
        Assert.Equal("Building[1][2]", ps.building_Obj[29 + 2].Name);
        Assert.Equal("Building[2][0]", ps.building_Obj[38].Name);
        Assert.Equal("Item[0][3]", ps.item_Obj[3].Name);
        Assert.Equal("Item[3][0]", ps.item_Obj[39].Name);
        Assert.Equal("Floor[2]", ps.floor_Obj[2].Name);
        for (int n = 0; n < ps.building_Obj.Count; n++)
        {
            Assert.Same(ps.building_Obj[n].GetComponent<Building>(), ps.building_Script[n]);
            // "Building[" is nine characters long, so this range reads the template's digit; it
            // works for one-digit template numbers.
            Assert.Equal(int.Parse(ps.building_Obj[n].Name[9..10]), ps.building_Script[n].buildIndex);
        }
        for (int t = 0; t < 4; t++)
        {
            var free = ps.item_Type_Script[t].itemList;
            Assert.Equal(ps.amountItemSpawn![t], free.Count);
            for (int c = 0; c < free.Count; c++)
            {
                Assert.Equal($"Item[{t}][{c}]", free[c].Owner.Name);
                // itemID counts from 1, as the pattern cells do, while the pools are indexed from
                // 0.
                Assert.Equal(t + 1, free[c].itemID);
            }
        }
        foreach (var o in ps.building_Obj.Concat(ps.item_Obj).Concat(ps.floor_Obj))
        {
            Assert.Equal(Park, o.Transform.position);
            Assert.Null(o.Parent);
            // Waiting copies are put out of the way by position alone; they stay active and have
            // no parent.
            Assert.True(o.activeInHierarchy);
        }
        Assert.Equal(new[] { 0, 0, 0, 0 }, ps.amount_Item_Pattern_SubRight);
    }

    [Fact]
    public void A_new_generator_holds_the_default_slots_and_one_blank_pattern_of_each_kind()
    {
        var ps = new PatternSystem();
        Assert.Equal(8, ps.defaultPosBuilding_Left.Count);
        Assert.Equal(new Vector3(-3f, 0f, 12f), ps.defaultPosBuilding_Left[0]);
        // Eight slots, 4 units apart and counted down in Z: the left side runs from 12 to -16, the
        // right side from 16 to -12.
        Assert.Equal(new Vector3(-3f, 0f, -16f), ps.defaultPosBuilding_Left[7]);
        Assert.Equal(new Vector3(3f, 0f, 16f), ps.defaultPosBuilding_Right[0]);
        Assert.Equal(new Vector3(3f, 0f, -12f), ps.defaultPosBuilding_Right[7]);
        var lanes = new[] { ps.defaultPosItem_Left, ps.defaultPosItem_SubLeft, ps.defaultPosItem_Middle, ps.defaultPosItem_SubRight, ps.defaultPosItem_Right };
        var xs = new[] { -1.8f, -0.9f, 0f, 0.9f, 1.8f };
        for (int l = 0; l < 5; l++)
        {
            Assert.Equal(31, lanes[l].Count);
            Assert.Equal(new Vector3(xs[l], 0f, 15f), lanes[l][0]);
            // Slot s of an item lane lies at Z = 15 - s, so 31 slots reach from 15 to -15.
            Assert.Equal(new Vector3(xs[l], 0f, -15f), lanes[l][30]);
        }
        Assert.Single(ps.patternBuilding);
        Assert.All(ps.patternBuilding[0].stateBuilding_Right, v => Assert.Equal(0, v));
        Assert.Equal(8, ps.patternBuilding[0].stateBuilding_Left.Length);
        Assert.Single(ps.patternItem);
        Assert.Equal(31, ps.patternItem[0].itemType_SubRight.Length);
        Assert.Equal((4, 32f, false, 0f), (ps.amountFloorSpawn, ps.nextPosFloor, ps.loadingComplete, ps.loadingPercent));
        Assert.Equal((new Vector3(-100f), new Vector3(0f, 180f, 0f), Vector3.Zero), (ps.posStart, ps.angleLeft, ps.angleRight));
        Assert.Null(ps.amountItemSpawn);

        // Authored lists are kept as they are, however long.
        ps.defaultPosItem_Middle = new() { new Vector3(0f, 1f, 2f) };
        // Filling in the defaults once more must leave this one-entry list alone, though it is
        // shorter than the default 31.
        ps.SettingVariableFirst();
        Assert.Single(ps.defaultPosItem_Middle);
    }

    [Fact]
    public void A_template_without_its_component_stops_loading_with_a_log_line()
    {
        using var fx = new TrackFixture(1, 1);
        fx.Track.item_Pref[0] = fx.Engine.CreateTemplate("NotAnItem");
        // A sound load with one template of each kind takes 73 frames (2 + 1 + 1 + 4 + 4 + 60 +
        // 1), so after 200 it has stopped and is not just slow.
        fx.RunFrames(200);
        Assert.False(fx.Track.loadingComplete);
        Assert.True(fx.Engine.Log.Contains("Track loading stopped: item template 'NotAnItem' has no Item component."));
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }
}
