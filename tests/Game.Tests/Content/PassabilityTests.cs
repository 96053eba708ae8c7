/*
 * Proves by search that the item patterns can be run through, and first checks the parts the
 * search rests on. RunnerStepModel is compared with a live runner, StreetLayout's hazard boxes
 * with those the generator lays, and RouteSearch with small rows whose answer is known. The
 * closing tests then lay one or two patterns, take the resting height from GroundY, and run a
 * RouteSearch per runner tuning, speed and starting lane. Each test builds its own StreetContent;
 * the pattern tests receive only an index into its pattern list. Speeds run in parallel, so
 * failures and visit counts are gathered in thread-safe ways and asserted once at the end.
 */
using System.Collections.Concurrent;
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Physics;
using Xunit.Abstractions;
using Cmd = AvenueRunner.Game.Runner.Controller.DirectionInput;
using Pos = AvenueRunner.Game.Runner.Controller.Position;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// Every item pattern of the real content leaves the runner a way through, alone and after every other
/// pattern, at every speed the run can reach, for every runner: a search over the player's lane, jump
/// and roll commands on a step model that is held to the real controller and mover frame by frame.
/// </summary>
[Collection("GameStatics")]
public sealed class PassabilityTests
{
    /// <summary>
    /// Half the length of one floor along z. A pattern laid at z = 0 is searched from -16 to 16,
    /// and the pattern after it ends at 3 × 16 = 48.
    /// </summary>
    private const float FloorHalf = 16f;
    private readonly ITestOutputHelper _out;

    public PassabilityTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Yields indices rather than pattern objects: the content opened here is disposed once the
    /// enumeration ends, and each test looks the index up in content of its own.
    /// </summary>
    public static IEnumerable<object[]> Patterns()
    {
        using var c = new StreetContent();
        for (int p = 0; p < c.Track.patternItem.Count; p++) yield return new object[] { p };
    }

    // ------------------------------------------------------------------ the model is the game

    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "lane changes both ways", new[] { (5, Cmd.Left), (40, Cmd.Right), (44, Cmd.Right), (90, Cmd.Left) } },
        new object[] { "jump, drop early, jump again", new[] { (5, Cmd.Up), (20, Cmd.Down), (60, Cmd.Up) } },
        new object[] { "jump while changing lane", new[] { (5, Cmd.Right), (8, Cmd.Up), (30, Cmd.Left), (34, Cmd.Left) } },
        new object[] { "roll, roll again mid-roll, roll in the air", new[] { (5, Cmd.Down), (20, Cmd.Down), (80, Cmd.Up), (90, Cmd.Down) } },
        new object[] { "turn cuts a roll short", new[] { (5, Cmd.Down), (12, Cmd.Left), (50, Cmd.Down) } },
    };

    /// <summary>
    /// Plays one script twice, as key taps to the live runner and as commands to the model, and
    /// compares the two after each frame. The searches below are only worth as much as this
    /// agreement.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_step_model_follows_the_real_runner_frame_by_frame(string script, (int Frame, Cmd Command)[] commands)
    {
        // The tuning is read out and its content disposed before the fixture is built. Only
        // gravity and jump value go over to the fixture's character; touch input is off because
        // the script arrives as key taps.
        RunnerTuning tuning;
        using (var content = new StreetContent()) tuning = content.Tunings[0];
        using var f = new RunFixture(character: c => { c.touchInput = false; c.gravity = tuning.Gravity; c.jumpValue = tuning.JumpValue; });
        var runner = f.StartRun();
        f.Frames(3);
        Assert.True(runner.characterController.isGrounded, script);
        // The model takes its tuning from the fixture's own template, not from the content tuning
        // above, so that both sides of the comparison run on the same numbers.
        var fixtureTuning = RunnerTuning.FromTemplate(f.CharacterTemplate);
        var model = new RunnerStepModel(fixtureTuning, f.Run.speed, runner.Transform.position.Y);
        // The runner has settled on the ground by now, so the model starts from its actual resting
        // place. A guessed start would show up as a constant offset in every comparison.
        var s = RunnerState.StandingAt(Pos.Middle, runner.Transform.position.Z, runner.Transform.position.Y);

        // Script frame 0 is the next frame to run. With frameCount at 3, a command at script frame
        // 5 is tapped for frame 9, which is the frame run in the pass i = 5, where the model gets
        // the same command.
        long first = f.Engine.Clock.frameCount + 1;
        foreach (var (frame, cmd) in commands) f.Backend.Timeline.Tap(first + frame, KeyFor(cmd));
        // Holds one command per frame for the model. Two commands on the same script frame would
        // leave only the later one here while both keys are tapped, so a script must keep its
        // frames distinct.
        var at = new Dictionary<int, Cmd>();
        foreach (var (frame, cmd) in commands) at[frame] = cmd;
        // Runs 151 frames. The last scripted command comes at frame 90, which leaves 60 frames to
        // compare the jump, roll or lane change it sets off.
        for (int i = 0; i <= 150; i++)
        {
            // The real frame and the model step advance in pairs, one each per pass. Positions may
            // differ by less than 0.001; grounded, roll and lane must match exactly, and the first
            // mismatch names its frame.
            f.Frames(1);
            model.Step(ref s, at.TryGetValue(i, out var cmd) ? cmd : Cmd.Null);
            var p = runner.Transform.position;
            string where = $"{script}, frame {i}";
            Assert.True(MathF.Abs(p.X - s.X) < 1e-3f, $"{where}: x {p.X} real, {s.X} model");
            Assert.True(MathF.Abs(p.Y - s.Y) < 1e-3f, $"{where}: y {p.Y} real, {s.Y} model");
            Assert.True(MathF.Abs(p.Z - s.Z) < 1e-3f, $"{where}: z {p.Z} real, {s.Z} model");
            Assert.True(runner.characterController.isGrounded == s.Grounded, $"{where}: grounded {runner.characterController.isGrounded} real");
            Assert.True(runner.isRoll == s.IsRoll, $"{where}: isRoll {runner.isRoll} real");
            Assert.True(runner.positionStand == s.Stand, $"{where}: position {runner.positionStand} real");
        }
    }

    /// <summary>
    /// Whatever is not left, right or up becomes S, Cmd.Null included, so a script should list only
    /// real commands.
    /// </summary>
    private static Key KeyFor(Cmd c) => c switch
    {
        Cmd.Left => Key.A,
        Cmd.Right => Key.D,
        Cmd.Up => Key.W,
        _ => Key.S,
    };

    /// <summary>
    /// Lets the real generator build its start-up floors with this pattern, then compares the
    /// obstacle boxes on the first floor with what StreetLayout computes for the same z.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void The_hazards_searched_are_where_the_generator_lays_them(int pattern)
    {
        using var c = new StreetContent();
        var t = c.Track;
        // Start-up floors carry the default pattern when patterns are not drawn; the first stands at z = 32.
        t.defaulPattern = pattern;
        t.isRandomPattern = false;
        // Loading is spread over frames, so the engine runs until it reports completion. The limit
        // of 900 turns a stalled load into a failed assertion instead of an endless loop.
        for (int i = 0; i < 900 && !t.loadingComplete; i++) c.Engine.RunFrame();
        Assert.True(t.loadingComplete);
        var floor = t.queneFloor[0];
        // The expected boxes are laid around the floor's actual z, so both lists are in world
        // coordinates and can be compared directly.
        var expected = StreetLayout.Lay(t, new[] { pattern }, floor.floorObj.Transform.position.Z);
        var laid = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var item in floor.getItem)
        {
            // Only the three obstacle kinds block the runner in the search; other items on the
            // floor are left out of the comparison.
            if (item.typeItem is not (Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle)) continue;
            var volume = item.Owner.Components.OfType<Collider>().First(v => v.isTrigger);
            laid.Add(volume.WorldBounds);
        }
        // The two lists may be in different orders. The counts are compared first, then each
        // expected box is looked up by both corners, within 0.001.
        Assert.Equal(expected.Count, laid.Count);
        foreach (var h in expected)
            Assert.Contains(laid, b => Vector3.Distance(b.Min, h.Min) < 1e-3f && Vector3.Distance(b.Max, h.Max) < 1e-3f);
    }

    [Fact]
    public void The_runner_stands_on_the_authored_floor_where_the_model_puts_it()
    {
        using var content = new StreetContent();
        foreach (var tuning in content.Tunings)
        {
            float y = GroundY(content, tuning);
            Assert.InRange(y, -0.01f, 0.2f);
        }
    }

    /// <summary>The height at which the tuning's capsule comes to rest on a clone of the real floor.</summary>
    internal static float GroundY(StreetContent content, RunnerTuning tuning)
    {
        // Builds a probe with the tuning's capsule half a unit above a cloned floor and presses it
        // down until it rests. The returned y is that of the probe's transform, not of the
        // capsule's underside, and is the height the step model is given as ground.
        var e = content.Engine;
        var floor = e.Clone(content.Track.floor_Pref!, new Vector3(0f, 0f, 500f));
        // Hooks are deferred so that the mover has its radius, height and centre before
        // FinishBuilding completes the object.
        var o = e.CreateObject("Probe", deferHooks: true);
        o.Transform.position = new Vector3(0f, 0.5f, 500f);
        o.AddComponent<MovingBody>();
        var mover = o.AddComponent<CharacterMover>();
        mover.radius = tuning.MoverRadius;
        mover.height = tuning.MoverHeight;
        mover.center = tuning.MoverCenter;
        e.FinishBuilding(o);
        // Thirty moves of 0.1 allow a drop of 3 units from a start at 0.5. The moves left after
        // touching down keep pressing the capsule on the floor, so isGrounded describes a capsule
        // at rest.
        for (int i = 0; i < 30; i++) mover.Move(new Vector3(0f, -0.1f, 0f));
        Assert.True(mover.isGrounded, "the capsule does not come to rest on the floor");
        float y = o.Transform.position.Y;
        // Both objects are removed because callers go on using the same content, and several call
        // this once per tuning.
        e.Destroy(o);
        e.Destroy(floor);
        return y;
    }

    // ------------------------------------------------------------------ the search tells a wall from a way

    public static IEnumerable<object[]> Rows() => new[]
    {
        // Template numbers of the real item table: 2 jump-over barrier, 3 roll-under bar, 4 roadworks, 5 car.
        new object[] { "roadworks across all three lanes", new[] { (0, 15, 4), (2, 15, 4), (4, 15, 4) }, false },
        new object[] { "roll bars with barriers right behind them", new[] { (0, 15, 3), (2, 15, 3), (4, 15, 3), (0, 14, 2), (2, 14, 2), (4, 14, 2) }, false },
        new object[] { "barriers across all three lanes", new[] { (0, 15, 2), (2, 15, 2), (4, 15, 2) }, true },
        new object[] { "roll bars across all three lanes", new[] { (0, 15, 3), (2, 15, 3), (4, 15, 3) }, true },
        new object[] { "roadworks on two lanes", new[] { (0, 15, 4), (2, 15, 4) }, true },
        new object[] { "roadworks between the lanes and on the right", new[] { (1, 15, 4), (3, 15, 4), (4, 15, 4) }, false },
    };

    /// <summary>
    /// Guards against a search that answers the same to everything: blocked rows must come out
    /// blocked and open rows open, at both the starting and the top speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_search_finds_a_way_only_where_there_is_one(string row, (int Lane, int Slot, int Template)[] cells, bool passable)
    {
        using var c = new StreetContent();
        var pattern = new Game.Track.PatternSystem.SetItem();
        foreach (var (lane, slot, template) in cells)
        {
            var cellsOfLane = lane switch
            {
                0 => pattern.itemType_Left,
                1 => pattern.itemType_SubLeft,
                2 => pattern.itemType_Middle,
                3 => pattern.itemType_SubRight,
                _ => pattern.itemType_Right,
            };
            // A cell's x is the item's number counted from 1, with 0 for an empty cell, and its y
            // is the height above the slot. Here all items stand at height 0.
            cellsOfLane[slot] = new Vector2(template, 0f);
        }
        var hazards = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
        var tuning = c.Tunings[0];
        float ground = GroundY(c, tuning);
        var (start, _, cap, _) = c.Speeds;
        foreach (var speed in new[] { start, cap })
        {
            // From the middle with plenty of road to get ready: only the row itself decides.
            var search = new RouteSearch(new RunnerStepModel(tuning, speed, ground), hazards, -FloorHalf - LeadIn(tuning));
            Assert.True(passable == search.FindWay(Pos.Middle, -FloorHalf, FloorHalf), $"{row} at speed {speed}: stuck at z {search.FurthestZ} by {search.LastBlocker}");
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, false)]
    public void A_power_up_counts_as_reachable_only_where_the_runner_can_touch_it(float height, bool reachable)
    {
        using var c = new StreetContent();
        // FindIndex counts from 0 while cells count from 1, hence the power + 1 below. Were the
        // item missing, -1 + 1 would give an empty cell and the Assert.Single further down would
        // fail.
        var power = c.Track.item_Pref.FindIndex(o => o.GetComponent<Item>()!.typeItem == Item.TypeItem.ItemJump);
        var pattern = new Game.Track.PatternSystem.SetItem();
        pattern.itemType_Middle[15] = new Vector2(power + 1, height);
        var hazards = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
        // PowerUps looks a pattern up by index, so the hand-made one is appended to the track's
        // list. The index is taken before the Add, when the count equals the new entry's position.
        int index = c.Track.patternItem.Count;
        c.Track.patternItem.Add(pattern);
        var target = Assert.Single(StreetLayout.PowerUps(c.Track, index));
        var tuning = c.Tunings[0];
        // With a Target set, getting past the hazards is not enough: the way must also touch the
        // power-up. The run starts in the left lane and the item lies in the middle one, so a lane
        // change is part of the answer.
        var search = new RouteSearch(new RunnerStepModel(tuning, c.Speeds.Start, GroundY(c, tuning)), hazards, -FloorHalf - LeadIn(tuning)) { Target = target };
        Assert.Equal(reachable, search.FindWay(Pos.Left, -FloorHalf, FloorHalf));
    }

    // ------------------------------------------------------------------ the proof

    private static readonly Pos[] Lanes = { Pos.Left, Pos.Middle, Pos.Right };

    /// <summary>The runner starts on empty road this far before the first floor, so that cars on it start as they would.</summary>
    private static float LeadIn(RunnerTuning t) => MathF.Max(0f, t.LookAheadMax.Z) + 4f;

    /// <summary>
    /// Lists the speeds from start in steps, then the cap once. Start 10, step 3, cap 18 gives 10,
    /// 13, 16, 18; with step 4 it gives 10, 14, 18, as the 0.001 margin keeps 18 from appearing
    /// twice. A step of zero or less leaves only the cap, where the loop would otherwise not end.
    /// </summary>
    private static List<float> Speeds(StreetContent c)
    {
        var (start, step, cap, _) = c.Speeds;
        var list = new List<float>();
        for (int k = 0; start + k * step < cap - 1e-3f && step > 0f; k++) list.Add(start + k * step);
        list.Add(cap);
        return list;
    }

    /// <summary>
    /// Records in the test output which speeds and runner values the result holds for, and whether
    /// they were authored or are defaults.
    /// </summary>
    private void Describe(StreetContent c)
    {
        var (start, step, cap, authored) = c.Speeds;
        _out.WriteLine($"speeds {start} to {cap} by {step}{(authored ? "" : " (code defaults: the run managers are not authored yet)")}");
        foreach (var t in c.Tunings)
            _out.WriteLine($"runner {t.Name}: gravity {t.Gravity}, jump {t.JumpValue}, roll clip {t.RollClipLength} s" +
                (t.IsProvisional ? " (provisional: no character is authored yet)" : ""));
    }

    /// <summary>
    /// Tries one pattern on its own for each combination of runner, speed and starting lane, and
    /// collects the blocked ones instead of stopping at the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_has_a_way_through_from_every_lane_at_every_speed(int pattern)
    {
        using var c = new StreetContent();
        Describe(c);
        var failures = new ConcurrentBag<string>();
        var hazards = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
        long visited = 0;
        foreach (var tuning in c.Tunings)
        {
            // Measured before the parallel part, because GroundY creates, moves and destroys
            // objects in the shared engine.
            float ground = GroundY(c, tuning);
            float zOrigin = -FloorHalf - LeadIn(tuning);
            Parallel.ForEach(Speeds(c), speed =>
            {
                foreach (var lane in Lanes)
                {
                    // A fresh search per lane: the furthest z, last blocker and visit count read
                    // below belong to one search.
                    var search = new RouteSearch(new RunnerStepModel(tuning, speed, ground), hazards, zOrigin);
                    if (!search.FindWay(lane, -FloorHalf, FloorHalf))
                        failures.Add($"pattern {pattern}, {tuning.Name}, speed {speed}, from {lane}: stuck at z {search.FurthestZ:0.0} by {search.LastBlocker}");
                    Interlocked.Add(ref visited, search.StatesVisited);
                }
            });
        }
        _out.WriteLine($"{visited} runner states visited");
        foreach (var m in failures.OrderBy(x => x)) _out.WriteLine(m);
        // The bag fills in whatever order the threads finish, so messages are sorted to make runs
        // comparable. The assertion shows at most 20; the output above has them all.
        Assert.True(failures.IsEmpty, $"{failures.Count} ways blocked:\n" + string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }

    /// <summary>
    /// Searches for a way that touches the given power-up and still gets to the end of the floor. A
    /// pattern without power-ups passes with nothing to search.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_power_up_can_be_taken_on_a_way_through(int pattern)
    {
        using var c = new StreetContent();
        var hazards = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
        var failures = new ConcurrentBag<string>();
        foreach (var tuning in c.Tunings)
        {
            float ground = GroundY(c, tuning);
            foreach (var power in StreetLayout.PowerUps(c.Track, pattern))
                Parallel.ForEach(Speeds(c), speed =>
                {
                    // Reachable from some lane: the player sees it coming from far off.
                    bool any = false;
                    foreach (var lane in Lanes)
                    {
                        var search = new RouteSearch(new RunnerStepModel(tuning, speed, ground), hazards, -FloorHalf - LeadIn(tuning)) { Target = power };
                        // One lane is enough, so the remaining lanes are skipped after the first
                        // success. A failure is added only when all three fail.
                        if (search.FindWay(lane, -FloorHalf, FloorHalf)) { any = true; break; }
                    }
                    if (!any) failures.Add($"{power} out of reach for {tuning.Name} at speed {speed}");
                });
        }
        foreach (var m in failures.OrderBy(x => x)) _out.WriteLine(m);
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }

    /// <summary>
    /// Tries each ordered pair of patterns, a pattern followed by itself included. The stretch that
    /// only the first pattern can influence is searched once per runner, speed and lane, and its
    /// surviving states are reused for each follower.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_has_a_way_through_into_every_next_pattern_at_every_speed(int pattern)
    {
        using var c = new StreetContent();
        Describe(c);
        var failures = new ConcurrentBag<string>();
        var speeds = Speeds(c);
        int count = c.Track.patternItem.Count;
        long visited = 0;
        foreach (var tuning in c.Tunings)
        {
            float ground = GroundY(c, tuning);
            float zOrigin = -FloorHalf - LeadIn(tuning);
            var first = StreetLayout.Lay(c.Track, new[] { pattern }, 0f);
            var both = new List<StreetHazard>[count];
            // Until the runner nears the second floor (or a car on it starts), the first floor alone decides:
            // that part is searched once and every second pattern goes on from the states it leaves.
            float split = 3f * FloorHalf;
            for (int next = 0; next < count; next++)
            {
                both[next] = StreetLayout.Lay(c.Track, new[] { pattern, next }, 0f);
                // Skipping first.Count leaves the second pattern's hazards, which relies on Lay
                // returning the first pattern's hazards first and in the same number. The earliest
                // one over all followers sets the split: a standing hazard from z = 20 with a
                // contact reach of 0.5 gives 20 - 0.5 - 2 = 17.5. A moving one counts from the
                // longer look-ahead distance. With no hazards in any follower, the split stays at
                // 48.
                foreach (var h in both[next].Skip(first.Count))
                    split = MathF.Min(split, (h.Moving ? h.Min.Z - tuning.LookAheadMax.Z : h.Min.Z - tuning.ContactMax.Z) - 2f);
            }
            Parallel.ForEach(speeds, speed =>
            {
                var model = new RunnerStepModel(tuning, speed, ground);
                foreach (var lane in Lanes)
                {
                    var alone = new RouteSearch(model, first, zOrigin);
                    // Advance works on this list and on the frame counter in place. Afterwards
                    // they hold the states that reached the split and the frame at which they did.
                    var states = alone.Start(lane);
                    int frame = 0;
                    bool through = alone.Advance(states, ref frame, -FloorHalf, split);
                    Interlocked.Add(ref visited, alone.StatesVisited);
                    for (int next = 0; next < count; next++)
                    {
                        var search = new RouteSearch(model, both[next], zOrigin);
                        // Each follower gets its own copy of the frame and the states. Without the
                        // copies, the second follower would go on from where the first one's
                        // search ended.
                        int f = frame;
                        // If the first pattern already blocks the way, no second search runs; each
                        // follower is then reported as failed, with the place and blocker taken
                        // from the first search.
                        if (!through || !search.Advance(new List<RunnerState>(states), ref f, -FloorHalf, 3f * FloorHalf))
                            failures.Add($"patterns {pattern} then {next}, {tuning.Name}, speed {speed}, from {lane}: stuck at z " +
                                $"{(through ? search.FurthestZ : alone.FurthestZ):0.0} by {(through ? search.LastBlocker : alone.LastBlocker)}");
                        Interlocked.Add(ref visited, search.StatesVisited);
                    }
                }
            });
        }
        _out.WriteLine($"{visited} runner states visited");
        foreach (var m in failures.OrderBy(x => x)) _out.WriteLine(m);
        Assert.True(failures.IsEmpty, $"{failures.Count} ways blocked:\n" + string.Join("\n", failures.OrderBy(x => x).Take(20)));
    }
}
