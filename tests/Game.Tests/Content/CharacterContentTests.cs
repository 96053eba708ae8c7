using System.Numerics;
using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using Xunit.Abstractions;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The authored runners of content/: their clips, mover and volumes, and jumps and rolls over the
/// track's barriers played with the real runner code on the real mover.
/// </summary>
[Collection("GameStatics")]
public sealed class CharacterContentTests(ITestOutputHelper output)
{
    private const float Dt = 1f / 60f;
    // The track's shared numbers: a jump-over barrier at most 0.9 high and 0.8 deep; a roll-under
    // barrier whose lowest part is 1.2 above the road (its top here as high as a tall blocker).
    private const float JumpBarrierHeight = 0.9f, BarrierDepth = 0.8f, RollBarrierBottom = 1.2f, RollBarrierTop = 2.6f;
    private const float StartSpeed = 5f, CapSpeed = 20f;

    /// <summary>The character files: the shared clips and one file per runner. The files that hang the
    /// runners into the scene (they refer to objects of other files) are left out.</summary>
    private static IReadOnlyList<(string Name, byte[] Bytes)> CharacterFiles()
    {
        var all = ContentFiles.Read(ContentFiles.Locate());
        var mine = new List<(string, byte[])>();
        foreach (var f in all)
        {
            string name = Path.GetFileName(f.Name);
            if (name.StartsWith("20-", StringComparison.Ordinal) || name.Contains("-runner-", StringComparison.Ordinal)) mine.Add(f);
        }
        return mine;
    }

    /// <summary>Ids of the runner templates (the templates that carry a runner), in file order.</summary>
    private static List<string> RunnerIds(Platform.Content.ContentLoader loader)
    {
        var ids = new List<string>();
        foreach (var (id, o) in loader.Objects)
            if (o.IsTemplate && o.Parent == null && o.GetComponent<Controller>() != null) ids.Add(id);
        return ids;
    }

    private static List<string> RunnerIds()
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        return RunnerIds(GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles())));
    }

    public static TheoryData<string> Runners() => new(RunnerIds());

    public static TheoryData<string, float> RunnersAtSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var id in RunnerIds())
        {
            data.Add(id, StartSpeed);
            data.Add(id, CapSpeed);
        }
        return data;
    }

    [Fact]
    public void There_are_four_runners_and_each_looks_different()
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var loader = GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles()));
        var ids = RunnerIds(loader);
        Assert.True(ids.Count >= 4, $"only {ids.Count} runners");
        // Looks are told apart by the set of colours a runner wears.
        var looks = new HashSet<string>();
        foreach (var id in ids)
        {
            var renderers = loader.Objects[id].GetComponentsInChildren<MeshRenderer>();
            Assert.True(renderers.Count >= 15, $"{id} has only {renderers.Count} parts");
            var colours = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var r in renderers)
            {
                Assert.NotNull(r.mesh);
                Assert.NotNull(r.material);
                colours.Add(r.material!.color.ToString());
            }
            Assert.True(colours.Count >= 5, $"{id} wears only {colours.Count} colours");
            Assert.True(looks.Add(string.Join(",", colours)), $"{id} wears the same colours as another runner");
        }
    }

    [Fact]
    public void The_game_screen_offers_every_runner_at_speeds_these_tests_cover()
    {
        using var game = new RealGame();
        var run = game.Engine.FindComponent<GameAttribute>()!;
        var driver = game.Engine.FindComponent<GameController>()!;
        // The jumps and rolls below are proven at the two ends of this range.
        Assert.InRange(run.starterSpeed, StartSpeed, CapSpeed);
        Assert.InRange(driver.speedMax, run.starterSpeed, CapSpeed);
        var names = new List<string>();
        foreach (var template in driver.playerPref)
        {
            Assert.True(template.IsTemplate && template.GetComponent<Controller>() != null, $"{template.Name} is not a runner template");
            names.Add(template.Name);
        }
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var loader = GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles()));
        var expected = new List<string>();
        foreach (var id in RunnerIds(loader)) expected.Add(loader.Objects[id].Name);
        Assert.Equal(expected, names);
    }

    /// <summary>The colours a model wears, to tell one look from another.</summary>
    private static string Look(SceneObject o)
    {
        var colours = new SortedSet<string>(StringComparer.Ordinal);
        // The body's colours: the shadow a runner casts on the road is no part of its look.
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            if (r.Owner.GetComponent<RunnerShadow>() == null) colours.Add(r.material!.color.ToString());
        return string.Join(",", colours);
    }

    [Fact]
    public void The_shop_sells_every_runner_and_the_title_shows_the_selected_one()
    {
        using var game = new RealGame();
        var driver = game.Engine.FindComponent<GameController>()!;
        var shop = game.Engine.FindComponent<ShopCharacter>()!;
        var title = game.Engine.FindComponent<TitleCharacter>()!;
        int n = driver.playerPref.Length;
        Assert.Equal(n, shop.players.Length);
        Assert.Equal(n, title.players.Length);
        // Free, then each dearer than the last, and all reachable by play.
        Assert.Equal(0, shop.players[0].price);
        for (int i = 1; i < n; i++) Assert.InRange(shop.players[i].price, shop.players[i - 1].price + 1, 5000);
        for (int i = 0; i < n; i++)
        {
            var runner = driver.playerPref[i];
            Assert.Equal(runner.Name, shop.players[i].name);
            // The row slides with the shop's object, and what is shown and sold is what then runs.
            Assert.True(shop.players[i].player.Transform.IsChildOf(shop.Transform), $"{shop.players[i].name} is not in the shop's row");
            Assert.Equal(Look(runner), Look(shop.players[i].player));
            Assert.Equal(Look(runner), Look(title.players[i]));
        }
        // Showing the title's stage again, after a selection, shows the selected runner alone.
        game.Engine.Preferences.SetInt("SelectPlayer", 2);
        var stage = title.Owner.Parent!;
        stage.SetActive(false);
        stage.SetActive(true);
        for (int i = 0; i < n; i++) Assert.Equal(i == 2, title.players[i].activeSelf);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void Every_clip_is_there_plays_as_the_manager_expects_and_poses_every_bone(string id)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var runner = GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles())).Objects[id];
        var anim = runner.GetComponent<AnimationManager>()!;
        var clips = runner.GetComponent<ClipAnimation>()!;
        var sets = new (string Set, AnimationManager.AnimationSet Value, WrapMode Wrap)[]
        {
            ("run", anim.run, WrapMode.Loop), ("turnLeft", anim.turnLeft, WrapMode.Once), ("turnRight", anim.turnRight, WrapMode.Once),
            ("jumpUp", anim.jumpUp, WrapMode.Once), ("jumpLoop", anim.jumpLoop, WrapMode.Loop), ("jumpDown", anim.jumpDown, WrapMode.Once),
            ("roll", anim.roll, WrapMode.Once), ("dead", anim.dead, WrapMode.Once),
        };
        var names = new HashSet<string>(StringComparer.Ordinal);
        HashSet<string>? channels = null;
        foreach (var (set, value, wrap) in sets)
        {
            var clip = value.animation;
            Assert.True(clip != null, $"{id}.{set} has no clip");
            Assert.True(names.Add(clip!.name), $"{id}.{set} shares the clip \"{clip.name}\" with another set");
            Assert.Contains(clip, clips.clips);
            Assert.InRange(clip.length, 0.25f, 1.5f);
            // Jump-up, turns and roll must end (their normalised time passes 0.95); run and the air loop repeat.
            Assert.True(wrap == clip.wrapMode, $"{id}.{set} wraps {clip.wrapMode}, expected {wrap}");
            Assert.InRange(value.speedAnimation, 0.5f, 2f);
            var keyed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var curve in clip.curves)
            {
                Assert.True(runner.Transform.Find(curve.path) != null, $"{clip.name} animates \"{curve.path}\", which {id} lacks");
                Assert.NotEmpty(curve.keys);
                for (int k = 1; k < curve.keys.Count; k++) Assert.True(curve.keys[k].time >= curve.keys[k - 1].time);
                Assert.InRange(curve.keys[^1].time, 0f, clip.length + 1e-4f);
                keyed.Add(curve.path + "|" + curve.property);
            }
            // A bone one clip poses and another leaves alone would keep the last clip's pose (a runner still lying down).
            channels ??= keyed;
            Assert.True(channels.SetEquals(keyed), $"{clip.name} poses other bones than {sets[0].Value.animation!.name}");
        }
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void The_mover_and_the_volumes_are_the_track_agrees_on(string id)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var runner = GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles())).Objects[id];
        Assert.Equal("Player", runner.Tag);
        var mover = runner.GetComponent<CharacterMover>()!;
        Assert.Equal(0.35f, mover.radius);
        Assert.Equal(1.8f, mover.height);
        Assert.Equal(new Vector3(0f, 0.9f, 0f), mover.center);
        // The mover is the character's own contact volume; a second volume on the same object would
        // hand every item to the runner twice (a coin counted twice, an obstacle costing two lives).
        var own = new List<Collider>();
        runner.GetComponents(own);
        Assert.Single(own);
        var controller = runner.GetComponent<Controller>()!;
        Assert.NotNull(controller.magnet);
        Assert.True(controller.magnet.Transform.IsChildOf(runner.Transform), "the magnet must travel with the runner");
        Assert.NotNull(controller.magnet.GetComponent<Magnet>());
        Assert.True(controller.magnet.GetComponent<Collider>()!.isTrigger);
        var ahead = runner.GetComponentsInChildren<CoinRotation>();
        Assert.Single(ahead);
        Assert.True(ahead[0].GetComponent<Collider>()!.isTrigger);
        Assert.True(controller.gravity > 0f && controller.jumpValue > 0f);
    }

    // ------------------------------------------------------------------ played on the real runner

    /// <summary>The street's items file, for its real barriers, coins and car.</summary>
    private static (string, byte[]) ItemsFile()
    {
        foreach (var f in ContentFiles.Read(ContentFiles.Locate()))
            if (Path.GetFileName(f.Name) == "12-items.json") return f;
        throw new FileNotFoundException("content/12-items.json");
    }

    /// <summary>A run on the fixture's floor with the authored runner and the street's item templates;
    /// life is plentiful so that every attempt is counted and the run never ends.</summary>
    private static RunFixture Playing(string id, float speed, out Controller runner, out Platform.Content.ContentLoader loader)
    {
        // Whole-content loads elsewhere in the test run can leave managers' instances behind (the ad
        // manager's among them), which the fixture's play screen would then call.
        GameStatics.Forget();
        // The track is "loading" until the driver holds the authored runner, so that it spawns that one.
        var f = new RunFixture(loaded: false);
        var files = new List<(string, byte[])>(CharacterFiles()) { ItemsFile() };
        loader = GameSetup.Place(f.Engine, ContentSnapshots.Of(files));
        f.Driver.playerPref = new[] { loader.Objects[id] };
        f.Track.loadingPercent = 100f;
        f.Track.loadingComplete = true;
        runner = f.StartRun();
        f.Run.life = 1000f;
        f.Run.speed = speed;
        f.Frames(5);
        Assert.True(runner.characterController.isGrounded, "the runner does not stand on the floor");
        var template = loader.Objects[id];
        Assert.True(runner.Owner.Name.StartsWith(template.Name, StringComparison.Ordinal), $"spawned {runner.Owner.Name}, not {template.Name}");
        return f;
    }

    private static RunFixture Playing(string id, float speed, out Controller runner) => Playing(id, speed, out runner, out _);

    /// <summary>A clone of the street's item template, in use.</summary>
    private static Item Street(RunFixture f, Platform.Content.ContentLoader loader, string template, Vector3 at)
    {
        var item = f.Engine.Clone(loader.Objects[template], at).GetComponent<Item>()!;
        item.itemActive = true;
        return item;
    }

    /// <summary>The worst barrier the street may build: as high and as deep as the shared numbers allow.</summary>
    private static Item WorstBarrier(RunFixture f, Item.TypeItem type, float bottom, float top)
    {
        var item = f.MakeItem(type, Item.ParkingPosition);
        var box = item.GetComponent<BoxCollider>()!;
        box.size = new Vector3(1.6f, top - bottom, BarrierDepth);
        box.center = new Vector3(0f, (top + bottom) * 0.5f, 0f);
        return item;
    }

    private readonly record struct Attempt(bool Passed, float Clearance);

    /// <summary>
    /// Puts the barrier <paramref name="gap"/> ahead of the runner's front, presses the key in the next
    /// frame and runs until the runner is past the barrier and on the ground. The clearance is the lowest
    /// height of the runner's feet while it is over the barrier, less the barrier's top.
    /// </summary>
    private static Attempt Try(RunFixture f, Controller runner, Item barrier, float speed, float gap, Key key)
    {
        var box = barrier.GetComponent<BoxCollider>()!;
        float depth = box.size.Z, top = box.center.Y + box.size.Y * 0.5f;
        f.Run.speed = speed;
        float front = runner.Transform.position.Z + 0.35f;
        float near = front + gap, far = near + depth;
        barrier.Transform.position = new Vector3(0f, 0f, near + depth * 0.5f - box.center.Z);
        float life = f.Run.life;
        f.Backend.Timeline.Tap(f.Engine.Clock.frameCount + 1, key);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 600; i++)
        {
            f.Frames(1);
            var p = runner.Transform.position;
            if (p.Z + 0.35f > near && p.Z - 0.35f < far) lowest = MathF.Min(lowest, p.Y);
            bool past = p.Z - 0.35f > far + 0.1f;
            if (past && runner.characterController.isGrounded && runner.animationManager.animationState == runner.animationManager.RunState) break;
        }
        // Park it so that the next attempt's contact starts afresh.
        barrier.Transform.position = Item.ParkingPosition;
        f.Frames(1);
        return new Attempt(f.Run.life == life, lowest - top);
    }

    /// <summary>Every press distance (one frame of running apart) from right at the barrier to a second ahead.</summary>
    private static List<(float Gap, Attempt Result)> Sweep(RunFixture f, Controller runner, Item barrier, float speed, Key key)
    {
        var results = new List<(float, Attempt)>();
        float step = speed * Dt;
        for (float gap = 0f; gap < speed * 1.1f; gap += step) results.Add((gap, Try(f, runner, barrier, speed, gap, key)));
        return results;
    }

    /// <summary>The press distances that pass: one unbroken stretch, its length in seconds of running.</summary>
    private static (float Seconds, int Middle) Window(List<(float Gap, Attempt Result)> results, float speed, string what)
    {
        int first = results.FindIndex(r => r.Result.Passed);
        Assert.True(first >= 0, $"{what}: no press distance passes");
        int last = results.FindLastIndex(r => r.Result.Passed);
        for (int i = first; i <= last; i++)
            Assert.True(results[i].Result.Passed, $"{what}: pressing {results[i].Gap:0.00} ahead fails inside the passing stretch");
        return ((results[last].Gap - results[first].Gap) / speed, (first + last) / 2);
    }

    public static TheoryData<string, float, string> RunnersAtSpeedsOverBarriers(string street)
    {
        var data = new TheoryData<string, float, string>();
        foreach (var id in RunnerIds())
            foreach (float speed in new[] { StartSpeed, CapSpeed })
                foreach (var barrier in new[] { "worst", street })
                    data.Add(id, speed, barrier);
        return data;
    }

    [Theory]
    [MemberData(nameof(RunnersAtSpeedsOverBarriers), "barrier")]
    public void A_jump_clears_the_low_barrier_with_room_to_spare(string id, float speed, string barrierKind)
    {
        using var f = Playing(id, speed, out var runner, out var loader);
        var barrier = barrierKind == "worst"
            ? WorstBarrier(f, Item.TypeItem.Obstacle, 0f, JumpBarrierHeight)
            : Street(f, loader, barrierKind, Item.ParkingPosition);
        // Running into it without a jump costs a life: the barrier is where the runner meets it.
        Assert.False(Try(f, runner, barrier, speed, 2f, Key.None).Passed);

        var results = Sweep(f, runner, barrier, speed, Key.W);
        var (seconds, middle) = Window(results, speed, $"{id} jumping at {speed} over {barrierKind}");
        // A tenth of a second of timing to spare, and the feet well above the barrier on a well-timed jump.
        output.WriteLine($"{id} at {speed} over {barrierKind}: jump window {seconds:0.000} s, feet {results[middle].Result.Clearance:0.00} above it");
        Assert.True(seconds >= 0.1f, $"{id} at {speed}: the jump must be pressed within {seconds:0.000} s");
        Assert.True(results[middle].Result.Clearance >= 0.3f, $"{id} at {speed}: only {results[middle].Result.Clearance:0.00} above the barrier");
    }

    [Theory]
    [MemberData(nameof(RunnersAtSpeedsOverBarriers), "rollBarrier")]
    public void A_roll_passes_under_the_high_barrier(string id, float speed, string barrierKind)
    {
        using var f = Playing(id, speed, out var runner, out var loader);
        var barrier = barrierKind == "worst"
            ? WorstBarrier(f, Item.TypeItem.Obstacle_Roll, RollBarrierBottom, RollBarrierTop)
            : Street(f, loader, barrierKind, Item.ParkingPosition);
        Assert.False(Try(f, runner, barrier, speed, 2f, Key.None).Passed);

        var results = Sweep(f, runner, barrier, speed, Key.S);
        var (seconds, _) = Window(results, speed, $"{id} rolling at {speed} under {barrierKind}");
        output.WriteLine($"{id} at {speed} under {barrierKind}: roll window {seconds:0.000} s");
        Assert.True(seconds >= 0.25f, $"{id} at {speed}: the roll must be started within {seconds:0.000} s");
        Assert.False(runner.isRoll);   // the roll ended: the next roll barrier is met standing
    }

    // The roll and the fall move the whole model (its "Model" position keys) so that the posed body meets the
    // road: these numbers are fitted to each body, and a change to a body part moves them.
    private const float RollLift = 0.02f, FallLift = 0.01f, FitTolerance = 0.01f;
    private const float RollTurnFrom = 0.08f, RollTurnTo = 0.64f;
    private const int RollTurnSteps = 12;

    /// <summary>Where the model stands when <paramref name="clip"/> poses it at <paramref name="time"/>: high enough
    /// that its lowest part is <paramref name="lift"/> above the road, and along z so that its length is centred on
    /// the runner.</summary>
    private static Vector3 Fitted(SceneObject runner, AnimationClip clip, float time, float lift)
    {
        var model = runner.Transform.Find("Model")!;
        foreach (var curve in clip.curves)
        {
            var part = runner.Transform.Find(curve.path)!;
            var v = curve.Evaluate(time);
            switch (curve.property)
            {
                case CurveProperty.LocalEulerAngles: part.localEulerAngles = v; break;
                case CurveProperty.LocalScale: part.localScale = v; break;
                default: part.localPosition = v; break;
            }
        }
        model.localPosition = Vector3.Zero;
        float low = float.MaxValue, back = float.MaxValue, front = float.MinValue;
        foreach (var r in model.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.worldBounds;
            low = MathF.Min(low, b.min.Y);
            back = MathF.Min(back, b.min.Z);
            front = MathF.Max(front, b.max.Z);
        }
        return new Vector3(0f, lift - low, -(back + front) * 0.5f);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void The_roll_and_the_fall_are_fitted_to_the_body(string id)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 1 });
        var runner = GameSetup.Place(engine, ContentSnapshots.Of(CharacterFiles())).Objects[id];
        var anim = runner.GetComponent<AnimationManager>()!;
        var roll = anim.roll.animation!;
        var dead = anim.dead.animation!;

        // The roll turns the hips a full circle in equal steps: 30 degrees a key, 0.56 s / 12 = 0.0467 s apart.
        var hips = roll.curves.Find(c => c.path == "Model/Hips" && c.property == CurveProperty.LocalEulerAngles)!;
        for (int k = 0; k <= RollTurnSteps; k++)
        {
            var key = hips.keys[k + 1];
            Assert.Equal(RollTurnFrom + k * (RollTurnTo - RollTurnFrom) / RollTurnSteps, key.time, 3);
            Assert.Equal(360f / RollTurnSteps * k, key.value.X, 3);
        }

        // Through the turn the body keeps to the road, centred on the runner; lying after the fall, it rests on it.
        var rows = new List<string>();
        foreach (var (clip, lift, centred) in new[] { (roll, RollLift, true), (dead, FallLift, false) })
        {
            var keys = clip.curves.Find(c => c.path == "Model" && c.property == CurveProperty.LocalPosition)!.keys;
            var fitted = new List<string>();
            foreach (var key in keys)
            {
                bool isFitted = centred ? key.time >= RollTurnFrom - 1e-4f && key.time <= RollTurnTo + 1e-4f : key.time >= 0.55f - 1e-4f;
                if (!isFitted) continue;
                var want = Fitted(runner, clip, key.time, lift);
                fitted.Add(FormattableString.Invariant($"[{key.time:0.###}, 0, {want.Y:0.000}, {(centred ? want.Z : key.value.Z):0.000}]"));
                bool fits = MathF.Abs(key.value.Y - want.Y) <= FitTolerance && (!centred || MathF.Abs(key.value.Z - want.Z) <= FitTolerance);
                if (!fits) rows.Add($"{clip.name} at {key.time} s: the model stands at ({key.value.Y}, {key.value.Z}), the body wants ({want.Y:0.000}, {want.Z:0.000})");
            }
            output.WriteLine($"{id} {clip.name}, fitted Model position keys: {string.Join(", ", fitted)}");
        }
        Assert.True(rows.Count == 0, string.Join("\n", rows));
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void The_tumble_fits_under_the_high_barrier(string id)
    {
        using var f = Playing(id, StartSpeed, out var runner);
        var model = runner.Owner.Transform.Find("Model")!.Owner;
        var parts = model.GetComponentsInChildren<MeshRenderer>();
        f.Backend.Timeline.Tap(f.Engine.Clock.frameCount + 1, Key.S);
        f.Frames(2);
        var roll = runner.animationManager.Clips[runner.animationManager.roll.animation!.name];
        // Through the middle of the tumble, the whole body stays below the barrier's lowest part.
        float highest = 0f;
        for (int i = 0; i < 120 && roll.normalizedTime < 0.8f; i++)
        {
            f.Frames(1);
            if (roll.normalizedTime < 0.2f) continue;
            foreach (var r in parts) highest = MathF.Max(highest, r.worldBounds.max.Y);
        }
        output.WriteLine($"{id}: highest part {highest:0.00} while rolling");
        Assert.True(highest < RollBarrierBottom, $"{id} rises to {highest:0.00} while rolling");
    }

    [Theory]
    [MemberData(nameof(RunnersAtSpeeds))]
    public void The_magnet_draws_in_coins_of_the_far_lanes(string id, float speed)
    {
        using var f = Playing(id, speed, out var runner, out var loader);
        var p = runner.Transform.position;
        runner.positionStand = Controller.Position.Left;
        runner.Transform.position = new Vector3(-1.8f, p.Y, p.Z);
        runner.Magnet(10f);
        f.Frames(1);
        float z = runner.Transform.position.Z;
        // Coins of the two lanes furthest from the left position, off the runner's own path.
        Street(f, loader, "coin", new Vector3(1.8f, 0f, z + 8f));
        Street(f, loader, "coin", new Vector3(0.9f, 1f, z + 12f));      // over a jump
        Street(f, loader, "coin", new Vector3(1.8f, 1.6f, z + 16f));
        // Until the runner is well past the last of them.
        f.Frames((int)((20f / speed + 0.5f) / Dt));
        Assert.Equal(3f, f.Run.coin);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void The_volume_ahead_sets_moving_obstacles_going_far_ahead(string id)
    {
        using var f = Playing(id, CapSpeed, out var runner, out var loader);
        var p = runner.Transform.position;
        runner.positionStand = Controller.Position.Left;
        runner.Transform.position = new Vector3(-1.8f, p.Y, p.Z);
        f.Frames(1);
        float z = runner.Transform.position.Z;
        // Met 50 ahead, the street's car still takes about two seconds to reach a runner at the cap;
        // the far lane counts too, seen from the left position.
        var vehicles = new List<Item>();
        foreach (float x in new[] { -1.8f, 0f, 1.8f }) vehicles.Add(Street(f, loader, "car", new Vector3(x, 0f, z + 50f)));
        f.Frames(10);
        foreach (var v in vehicles) Assert.True(v.Transform.position.Z < z + 49.5f, $"a vehicle at x {v.Transform.position.X} did not start");
    }
}
