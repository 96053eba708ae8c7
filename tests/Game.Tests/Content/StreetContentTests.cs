/*
 * Tests the authored street against the code that uses it. Each test builds its own StreetContent,
 * the real content in a headless engine, and disposes it at the end, which also clears the game's
 * static state; the shared collection keeps these tests from running beside others in it. The
 * start-up test alone runs frames, until the track has loaded, and the rest read the track's
 * tables and templates as built. Lanes gives them one way to walk the five item lanes of a
 * pattern.
 */
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using Xunit.Abstractions;
using Kind = AvenueRunner.Game.Items.Item.TypeItem;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The real street content checked against what the track generator and the items rely on: table sizes
/// and lengths, every template with its component, the item kinds and their authored values, obstacle
/// shapes that agree with the runner, pools big enough for every floor, and a start-up that lays it all.
/// </summary>
[Collection("GameStatics")]
public sealed class StreetContentTests
{
    private readonly ITestOutputHelper _out;

    public StreetContentTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_tables_hold_enough_patterns_and_a_valid_default()
    {
        using var c = new StreetContent();
        var t = c.Track;
        Assert.True(t.patternBuilding.Count >= 4, $"{t.patternBuilding.Count} building patterns");
        Assert.True(t.patternItem.Count >= 12, $"{t.patternItem.Count} item patterns");
        Assert.InRange(t.defaulPattern, 0, t.patternItem.Count - 1);
        Assert.True(t.building_Pref.Count >= 6, $"{t.building_Pref.Count} building templates");
    }

    /// <summary>
    /// Cells and positions are paired by index. The left item lane sets the slot count that the
    /// other four lanes and the cells of each item pattern must match, while building patterns are
    /// held to their own two position lists.
    /// </summary>
    [Fact]
    public void Position_lists_and_pattern_arrays_fit_together()
    {
        using var c = new StreetContent();
        var t = c.Track;
        Assert.Equal(t.defaultPosBuilding_Left.Count, t.defaultPosBuilding_Right.Count);
        int slots = t.defaultPosItem_Left.Count;
        Assert.All(new[] { t.defaultPosItem_SubLeft, t.defaultPosItem_Middle, t.defaultPosItem_SubRight, t.defaultPosItem_Right },
            lane => Assert.Equal(slots, lane.Count));
        for (int p = 0; p < t.patternBuilding.Count; p++)
        {
            // A cell missing or extra moves every later cell to another slot: one cell per slot, no fewer.
            Assert.True(t.patternBuilding[p].stateBuilding_Left.Length == t.defaultPosBuilding_Left.Count, $"building pattern {p} left");
            Assert.True(t.patternBuilding[p].stateBuilding_Right.Length == t.defaultPosBuilding_Right.Count, $"building pattern {p} right");
        }
        for (int p = 0; p < t.patternItem.Count; p++)
            foreach (var (lane, cells) in Lanes(t.patternItem[p]))
                Assert.True(cells.Length == slots, $"item pattern {p} lane {lane}: {cells.Length} cells for {slots} slots");
    }

    [Fact]
    public void Every_cell_names_a_template_or_nothing()
    {
        using var c = new StreetContent();
        var t = c.Track;
        // The upper limit is the count itself, not the count less one: with six templates 0 to 6
        // pass, seven values for six templates and nothing.
        for (int p = 0; p < t.patternBuilding.Count; p++)
            foreach (int v in t.patternBuilding[p].stateBuilding_Left.Concat(t.patternBuilding[p].stateBuilding_Right))
                Assert.True(v >= 0 && v <= t.building_Pref.Count, $"building pattern {p} asks for {v}");
        for (int p = 0; p < t.patternItem.Count; p++)
            foreach (var (lane, cells) in Lanes(t.patternItem[p]))
                for (int s = 0; s < cells.Length; s++)
                {
                    var cell = cells[s];
                    // X picks the template and Y is the height above the slot. Only an exact 0
                    // counts as nothing here; any other X must lead TemplateOf to a real index.
                    bool nothing = cell.X == 0f;
                    Assert.True(nothing || StreetLayout.TemplateOf(cell, t.item_Pref.Count) >= 0,
                        $"item pattern {p} {lane} slot {s} asks for {cell.X}");
                    Assert.True(nothing || cell.Y is >= 0f and <= 4f, $"item pattern {p} {lane} slot {s} at height {cell.Y}");
                }
    }

    [Fact]
    public void Every_template_carries_what_the_generator_relies_on()
    {
        using var c = new StreetContent();
        var t = c.Track;
        Assert.All(t.building_Pref, b =>
        {
            Assert.NotNull(b.GetComponent<Building>());
            // A building never changes shape: its parts merge into one draw per material.
            Assert.NotNull(b.GetComponent<StaticGroup>());
        });
        Assert.All(t.item_Pref, i =>
        {
            Assert.NotNull(i.GetComponent<Item>());
            Assert.Equal("Item", i.Tag);
            Assert.Contains(i.Components.OfType<Collider>(), col => col.isTrigger);
            Assert.DoesNotContain(i.GetComponentsInChildren<Collider>(), col => !col.isTrigger);
        });
        Assert.NotNull(t.spawnObj_Pref!.GetComponentInChildren<ColliderSpawnCheck>());

        var floor = t.floor_Pref!;
        var ground = Assert.Single(floor.Components.OfType<Collider>(), col => !col.isTrigger);
        var (min, max) = StreetContent.LocalBounds(floor, ground);
        Assert.Equal(0f, max.Y, 3);
        // Floors are laid nextPosFloor apart, so a shorter ground would leave a gap between one
        // floor and the next; the 1e-3 allows for float rounding.
        Assert.True(max.Z - min.Z >= t.nextPosFloor - 1e-3f, $"the ground is {max.Z - min.Z} long");
        Assert.True(min.X <= -2.5f && max.X >= 2.5f, "the ground is narrower than the road");
        // Items and buildings hang on the floor root; the merged street parts must not take them in.
        Assert.Null(floor.GetComponent<StaticGroup>());
        Assert.NotNull(floor.GetComponentInChildren<StaticGroup>());
    }

    /// <summary>
    /// A kind added here without a case of its own in the test below falls to the default branch
    /// and is held to the power-up rules.
    /// </summary>
    public static IEnumerable<object[]> Kinds() =>
        new[] { Kind.Coin, Kind.Obstacle, Kind.Obstacle_Roll, Kind.Moving_Obstacle, Kind.ItemJump, Kind.ItemSprint, Kind.ItemMagnet, Kind.ItemMultiply }
            .Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_a_template_with_its_authored_values(Kind kind)
    {
        using var c = new StreetContent();
        var templates = c.Track.item_Pref.Where(o => o.GetComponent<Item>()!.typeItem == kind).ToList();
        Assert.NotEmpty(templates);
        foreach (var o in templates)
        {
            var item = o.GetComponent<Item>()!;
            switch (kind)
            {
                case Kind.Coin:
                    Assert.Equal(1f, item.scoreAdd);
                    Assert.NotNull(item.itemRotate);
                    var clips = item.itemRotate!.GetComponent<ClipAnimation>();
                    Assert.NotNull(clips);
                    Assert.Contains(clips!.clips, clip => clip.name == ItemRotate.CoinClip);
                    AssertRemovesItself(item.effectHit);
                    break;
                case Kind.Obstacle or Kind.Obstacle_Roll:
                    Assert.Equal(1, item.decreaseLife);
                    break;
                case Kind.Moving_Obstacle:
                    Assert.Equal(1, item.decreaseLife);
                    Assert.InRange(item.speedMove, 2f, 12f);
                    break;
                // Reached by the four power-ups: all share the duration range and the hit effect,
                // and only multiply and sprint have their effect value checked.
                default:
                    Assert.InRange(item.duration, 8f, 12f);
                    AssertRemovesItself(item.effectHit);
                    if (kind == Kind.ItemMultiply) Assert.Equal(2f, item.itemEffectValue);
                    if (kind == Kind.ItemSprint)
                    {
                        float start = c.Speeds.Start;
                        // The sprint value is tied to the start speed, so changing one may mean
                        // changing the other: a start of 8 would allow 14 to 18.
                        Assert.InRange(item.itemEffectValue, 1.75f * start, 2.25f * start);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// The effect must be a template with DestroyEffect on its root and a time from 0.1 to 3, so a
    /// time of zero fails too.
    /// </summary>
    private static void AssertRemovesItself(SceneObject? effect)
    {
        Assert.NotNull(effect);
        Assert.True(effect!.IsTemplate, $"the effect \"{effect.Name}\" is not a template");
        var d = effect.GetComponent<DestroyEffect>();
        Assert.NotNull(d);
        Assert.InRange(d!.time, 0.1f, 3f);
    }

    [Fact]
    public void Obstacle_shapes_agree_with_the_runner()
    {
        using var c = new StreetContent();
        // ItemTemplate returns the first match in item_Pref, as First does below, so both lines
        // mean the same object. The low barrier must therefore come before the tall obstacles in
        // that list.
        var (jMin, jMax) = StreetContent.TriggerBox(c.ItemTemplate(Kind.Obstacle));
        var barrier = c.Track.item_Pref.First(o => o.GetComponent<Item>()!.typeItem == Kind.Obstacle);
        Assert.True(jMax.Y <= 0.9f + 1e-3f && jMax.Z - jMin.Z <= 0.8f, $"{barrier.Name} is {jMax.Y} high, {jMax.Z - jMin.Z} deep");

        var roll = c.ItemTemplate(Kind.Obstacle_Roll);
        var (rMin, rMax) = StreetContent.TriggerBox(roll);
        Assert.True(rMin.Y <= 0.05f, "a runner that does not roll must touch the roll-under bar");
        // The drawn parts are checked as well as the trigger, so that the bar looks as passable as
        // it is; posts outside the middle 1 m of the lane may reach the road.
        foreach (var r in roll.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.worldBounds;
            // Whatever stands in the runner's way (within its lane) is at least 1.2 above the road.
            if (b.max.X > -0.5f && b.min.X < 0.5f) Assert.True(b.min.Y >= 1.2f, $"{r.Owner.Name} of {roll.Name} reaches down to {b.min.Y}");
        }

        // An Obstacle above the barrier limit counts as tall and must then reach 2.6, so no height
        // between 0.9 and 2.6 is accepted.
        var tall = c.Track.item_Pref.Where(o => o.GetComponent<Item>()!.typeItem == Kind.Obstacle)
            .Select(o => (o, StreetContent.TriggerBox(o))).Where(x => x.Item2.Max.Y > 0.9f + 1e-3f).ToList();
        Assert.NotEmpty(tall);
        foreach (var tuning in c.Tunings)
        {
            // The height of a jump is v squared over 2g: a JumpValue of 8 under a Gravity of 20
            // would rise 64 / 40 = 1.6.
            float apex = tuning.JumpValue * tuning.JumpValue / (2f * tuning.Gravity);
            foreach (var (o, (min, max)) in tall)
            {
                Assert.True(max.Y >= 2.6f, $"{o.Name} is only {max.Y} high");
                // ContactMin.Y is the bottom of the runner's contact box, so the sum is how high
                // that bottom gets at the top of the jump; it must stay below the obstacle's top.
                Assert.True(apex + tuning.ContactMin.Y < max.Y, $"{tuning.Name} jumps over {o.Name}");
            }
        }
    }

    /// <summary>
    /// For each template this finds the largest number a single pattern uses, once over all five
    /// lanes and once over the three that set the pool size. A pattern with 3 coins in Left and 2
    /// in SubLeft asks for 5 but counts only 3, so some pattern must place at least 5 in Left,
    /// Middle and Right together.
    /// </summary>
    [Fact]
    public void Every_pool_holds_what_any_one_floor_asks_for()
    {
        using var c = new StreetContent();
        var t = c.Track;
        int m = t.item_Pref.Count;
        // Pools are sized from the Left, Middle and Right lanes; the lanes between them draw on the same pools.
        var counted = new int[m];
        var asked = new int[m];
        foreach (var p in t.patternItem)
        {
            var inCounted = new int[m];
            var all = new int[m];
            foreach (var (lane, cells) in Lanes(p))
                foreach (var cell in cells)
                {
                    int k = StreetLayout.TemplateOf(cell, m);
                    if (k < 0) continue;
                    all[k]++;
                    if (lane is "Left" or "Middle" or "Right") inCounted[k]++;
                }
            // The maximum is kept, not the sum, because a floor carries one item pattern at a
            // time; the two maxima may come from different patterns.
            for (int k = 0; k < m; k++)
            {
                counted[k] = Math.Max(counted[k], inCounted[k]);
                asked[k] = Math.Max(asked[k], all[k]);
            }
        }
        for (int k = 0; k < m; k++)
            Assert.True(asked[k] <= counted[k], $"{t.item_Pref[k].Name}: a floor asks for {asked[k]}, the pool is sized for {counted[k]} a floor");
    }

    [Fact]
    public void Floors_buildings_and_items_stay_cheap_to_draw()
    {
        using var c = new StreetContent();
        var t = c.Track;
        _out.WriteLine($"floor {Triangles(t.floor_Pref!)} triangles");
        foreach (var o in t.building_Pref.Concat(t.item_Pref)) _out.WriteLine($"{o.Name} {Triangles(o)} triangles");
        // The lower limit of 1 catches a template that has lost its meshes, which would otherwise
        // pass as the cheapest.
        Assert.InRange(Triangles(t.floor_Pref!), 1, 400);
        Assert.All(t.building_Pref, b => Assert.InRange(Triangles(b), 1, 600));
        Assert.All(t.item_Pref, i => Assert.InRange(Triangles(i), 1, 400));
    }

    /// <summary>
    /// Three indices make a triangle, and a renderer without a mesh adds none.
    /// </summary>
    private static int Triangles(SceneObject o) =>
        o.GetComponentsInChildren<MeshRenderer>().Sum(r => (r.mesh?.triangles.Length ?? 0) / 3);

    [Fact]
    public void Start_up_lays_four_floors_with_their_opening_items_and_full_building_rows()
    {
        using var c = new StreetContent();
        var t = c.Track;
        // 900 frames are the 15 s of the message at 60 frames a second; the loop ends early once
        // loading is complete.
        for (int i = 0; i < 900 && !t.loadingComplete; i++) c.Engine.RunFrame();
        Assert.True(t.loadingComplete, "loading did not finish in 15 s");
        Assert.Equal(0, c.Engine.ExceptionCount);
        Assert.Equal(0, c.Engine.Log.ErrorCount);

        int Items(int pattern) => Lanes(t.patternItem[pattern])
            .Sum(l => l.Cells.Count(cell => StreetLayout.TemplateOf(cell, t.item_Pref.Count) >= 0));
        Assert.True(t.isRandomPattern, "the start-up floors take one pattern on every run");
        Assert.Equal(4, t.queneFloor.Count);
        Assert.Equal(4, t.openingPatterns.Count);
        for (int f = 0; f < 4; f++)
        {
            var floor = t.queneFloor[f];
            Assert.Equal(32f * (f + 1), floor.floorObj.Transform.position.Z);
            // The start-up pattern may differ from run to run, so the item count need only match
            // one of the floor's opening patterns.
            Assert.Contains(floor.getItem.Count, t.openingPatterns[f].patterns.Select(Items));
            // Every building pattern fills all sixteen slots.
            Assert.Equal(t.defaultPosBuilding_Left.Count + t.defaultPosBuilding_Right.Count, floor.getBuilding.Count);
        }
    }

    [Fact]
    public void A_run_opens_with_the_start_lane_free_for_60_m_and_its_first_obstacles_one_at_a_time()
    {
        using var c = new StreetContent();
        var t = c.Track;
        const float StartLaneFree = 60f, Apart = 8f;
        for (int f = 0; f < 2; f++)
        {
            Assert.True(t.openingPatterns[f].patterns.Length >= 3, $"start-up floor {f} has too few patterns to differ from run to run");
            foreach (int p in t.openingPatterns[f].patterns)
            {
                // One pattern is laid alone at the place where its floor stands, so obstacles are
                // compared only with others of the same floor.
                var hazards = StreetLayout.Lay(t, new[] { p }, t.nextPosFloor * (f + 1));
                // The gap is tested by widening each obstacle by 8 along the road: one from 70 to
                // 71 allows no other that reaches between 62 and 79, in any lane.
                foreach (var h in hazards)
                {
                    // The runner starts in the middle, 0.35 m either side of x = 0.
                    if (h.Max.X > -0.35f && h.Min.X < 0.35f) Assert.True(h.Min.Z >= StartLaneFree, $"start-up floor {f}: {h} in the start lane");
                    // Each obstacle alone across the road, with the lanes beside it open.
                    Assert.DoesNotContain(hazards, o => o != h && o.Min.Z < h.Max.Z + Apart && o.Max.Z > h.Min.Z - Apart);
                }
            }
        }
    }

    /// <summary>
    /// The pool test compares these names as text to tell which lanes set the pool size, so a
    /// renamed lane must be changed there too.
    /// </summary>
    private static IEnumerable<(string Lane, Vector2[] Cells)> Lanes(PatternSystem.SetItem p)
    {
        yield return ("Left", p.itemType_Left);
        yield return ("SubLeft", p.itemType_SubLeft);
        yield return ("Middle", p.itemType_Middle);
        yield return ("SubRight", p.itemType_SubRight);
        yield return ("Right", p.itemType_Right);
    }
}
