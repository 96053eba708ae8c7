/*
 * Checks what becomes of an item and of the run when the two meet, at three levels. Tests on
 * Touching make one item in a started run and call ItemGet or start a routine themselves, so that
 * a single rule is seen alone. Tests on Loaded use a street with floors and pools, and those on
 * Runner let the character, the magnet and the rotation volume make contact. These helpers hand
 * over a RunFixture that the test must dispose. Movement and pulling are routines advanced by
 * Frames at 1/60 second a frame, so expected distances are counted in frames.
 */
using System.Numerics;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform;
using static AvenueRunner.Game.Items.Item.TypeItem;

namespace AvenueRunner.Game.Tests;

/// <summary>What each kind of item does when the character touches it, moving obstacles and the magnet pull.</summary>
[Collection("GameStatics")]
public sealed class ItemsTests
{
    /// <summary>
    /// Items placed here are touched by calling ItemGet, not by contact. The Z of 30 is also the
    /// base of the sums in the moving-obstacle test.
    /// </summary>
    private static readonly Vector3 OnTrack = new(0f, 0f, 30f);

    /// <summary>
    /// Makes the item in a started run and leaves the touch to the caller, who must call ItemGet.
    /// Sounds played so far are dropped, so that SoundCount covers the test's own action. Use
    /// configure to set fields of the item; the caller disposes the fixture.
    /// </summary>
    private static (RunFixture f, Item item) Touching(Item.TypeItem type, Action<Item>? configure = null)
    {
        var f = new RunFixture();
        f.StartRun();
        var item = f.MakeItem(type, OnTrack, configure);
        f.Frames(1);
        f.Engine.Audio.ClearPlayed();
        return (f, item);
    }

    /// <summary>
    /// The comparison is exact, so an item even slightly off the parking position does not count as
    /// parked.
    /// </summary>
    private static bool Parked(Item item) => item.Transform.position == Item.ParkingPosition;

    /// <summary>
    /// multiplyValue is 3 in both rows, so isMultiply makes the difference: 1 without it, 1 × 3
    /// with it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void A_coin_adds_its_value_times_the_multiplier_while_it_runs(bool multiply, float expected)
    {
        var (f, coin) = Touching(Coin);
        using (f)
        {
            f.Run.multiplyValue = 3f;
            f.Runner.isMultiply = multiply;
            coin.ItemGet();
            Assert.Equal(expected, f.Run.coin);
            Assert.True(Parked(coin));
            Assert.True(coin.itemActive);  // stays listed on its floor
            Assert.Equal(1, f.SoundCount("GetCoin"));
        }
    }

    [Fact]
    public void After_the_multiplier_a_coin_counts_once_although_the_value_stays()
    {
        var (f, coin) = Touching(Coin, i => i.scoreAdd = 2f);
        using (f)
        {
            // A duration of 0.1 second is about 6 frames, so the 10 below outlive it. The coin is
            // then worth its scoreAdd of 2 and not 2 × 4, though multiplyValue still reads 4: that
            // value means something only while isMultiply is set.
            var power = f.MakeItem(ItemMultiply, OnTrack, i => { i.itemEffectValue = 4f; i.duration = 0.1f; });
            f.Frames(1);
            power.ItemGet();
            Assert.Equal(4f, f.Run.multiplyValue);
            f.Frames(10);
            Assert.False(f.Runner.isMultiply);
            coin.ItemGet();
            Assert.Equal(2f, f.Run.coin);
            Assert.Equal(4f, f.Run.multiplyValue);
        }
    }

    /// <summary>
    /// Life goes 3 − 2 = 1 and then 1 − 2 = −1, so it is not held at zero, and the obstacle keeps
    /// no memory of an earlier hit.
    /// </summary>
    [Theory]
    [InlineData(Obstacle)]
    [InlineData(Moving_Obstacle)]
    [InlineData(Obstacle_Roll)]
    public void An_obstacle_costs_life_shakes_the_camera_and_stays(Item.TypeItem type)
    {
        var (f, obstacle) = Touching(type, i => i.decreaseLife = 2);
        using (f)
        {
            f.Run.life = 3f;
            obstacle.ItemGet();
            Assert.Equal(1f, f.Run.life);
            Assert.True(f.Camera.shake);
            Assert.False(Parked(obstacle));
            Assert.Equal(1, f.SoundCount("HitOBJ"));
            obstacle.ItemGet();   // a new contact costs life again
            Assert.Equal(-1f, f.Run.life);
        }
    }

    /// <summary>
    /// A sprint changes two things against an ordinary hit: life is kept and the obstacle is
    /// parked. The shake and the sound remain.
    /// </summary>
    [Fact]
    public void During_a_sprint_an_obstacle_is_knocked_away_without_cost()
    {
        var (f, obstacle) = Touching(Obstacle);
        using (f)
        {
            f.Runner.Sprint(12f, 2f);
            float life = f.Run.life;
            obstacle.ItemGet();
            Assert.Equal(life, f.Run.life);
            Assert.True(Parked(obstacle));
            Assert.True(f.Camera.shake);
            Assert.Equal(1, f.SoundCount("HitOBJ"));
        }
    }

    /// <summary>
    /// isRoll is set by hand, so no roll has to be played out. The missing sound sets this case
    /// apart from the sprint and ageless cases, where the hit is still heard.
    /// </summary>
    [Fact]
    public void A_roll_obstacle_while_rolling_does_nothing_at_all()
    {
        var (f, obstacle) = Touching(Obstacle_Roll);
        using (f)
        {
            f.Runner.isRoll = true;
            float life = f.Run.life;
            obstacle.ItemGet();
            Assert.Equal(life, f.Run.life);
            Assert.False(f.Camera.shake);
            Assert.False(Parked(obstacle));
            Assert.Empty(f.Engine.Audio.PlayedClips);
        }
    }

    [Fact]
    public void Ageless_obstacles_only_sound_and_deleyDetect_ignores_everything()
    {
        var (f, obstacle) = Touching(Obstacle);
        using (f)
        {
            var coin = f.MakeItem(Coin, OnTrack);
            f.Frames(1);
            f.Run.ageless = true;
            float life = f.Run.life;
            obstacle.ItemGet();
            Assert.Equal(life, f.Run.life);
            Assert.False(f.Camera.shake);
            Assert.Equal(1, f.SoundCount("HitOBJ"));

            f.Run.deleyDetect = true;
            f.Engine.Audio.ClearPlayed();
            // ageless is switched off again so that deleyDetect is the reason left for nothing to
            // happen. The coin is tried as well, because this flag must block pickups and not just
            // harm.
            f.Run.ageless = false;
            obstacle.ItemGet();
            coin.ItemGet();
            Assert.Equal(life, f.Run.life);
            Assert.Equal(0f, f.Run.coin);
            Assert.Empty(f.Engine.Audio.PlayedClips);
        }
    }

    [Theory]
    [InlineData(ItemJump)]
    [InlineData(ItemSprint)]
    [InlineData(ItemMagnet)]
    [InlineData(ItemMultiply)]
    public void A_power_up_starts_its_timer_hides_and_shows_its_effect(Item.TypeItem type)
    {
        var effect = default(Platform.Scene.SceneObject);
        var (f, power) = Touching(type, i => { i.duration = 4f; i.itemEffectValue = 9f; });
        using (f)
        {
            effect = f.Engine.CreateTemplate("Sparkle");
            // Assigned before the touch, because ItemGet is what puts a clone of this template on
            // the character.
            power.effectHit = effect;
            power.ItemGet();
            var r = f.Runner;
            float timer = type switch { ItemJump => r.timeJump, ItemSprint => r.timeSprint, ItemMagnet => r.timeMagnet, _ => r.timeMultiply };
            // No frame runs after the touch, so the timer should still hold about its full 4
            // seconds. The last arm of the switch serves ItemMultiply; a further kind added to the
            // rows needs an arm of its own.
            Assert.True(timer > 3.9f);
            Assert.True(Parked(power));
            Assert.Equal(1, f.SoundCount("GetItem"));
            if (type == ItemSprint) Assert.Equal(9f, f.Run.speed);
            if (type == ItemMultiply) Assert.Equal(9f, f.Run.multiplyValue);
            if (type == ItemMagnet) Assert.True(r.magnet.activeSelf);
            // The effect follows the character, half a unit up.
            var clone = r.Transform.GetChild(r.Transform.ChildCount - 1);
            // Fetching the last child relies on the clone being the latest thing attached to the
            // character.
            Assert.Equal("Sparkle", clone.Owner.Name);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), clone.localPosition);
        }
    }

    /// <summary>
    /// The pair (0, 1) is the coin count and life of a freshly started run, so this kind neither
    /// pays nor harms, and the item stays where it was.
    /// </summary>
    [Fact]
    public void A_null_item_does_nothing()
    {
        var (f, nothing) = Touching(Null);
        using (f)
        {
            nothing.ItemGet();
            Assert.Equal((0f, 1f), (f.Run.coin, f.Run.life));
            Assert.Empty(f.Engine.Audio.PlayedClips);
            Assert.False(Parked(nothing));
        }
    }

    /// <summary>
    /// At speed 6 a frame moves the obstacle 6 / 60 = 0.1. Two routines would double the step and
    /// end near 27.8 instead of 28.9, so the first position check also catches a second start.
    /// </summary>
    [Fact]
    public void A_moving_obstacle_moves_backwards_stops_when_paused_and_ends_when_freed()
    {
        var (f, mover) = Touching(Moving_Obstacle, i => i.speedMove = 6f);
        using (f)
        {
            mover.UseMovingItem();
            mover.UseMovingItem();  // a second start keeps one routine
            f.Frames(10);
            // The first step ran inside the start: 11 steps of 0.1 along its own backward axis.
            Assert.Equal(30f - 1.1f, mover.Transform.position.Z, 3);
            // Two standstills with different causes follow. Pause is lifted and itemActive cleared
            // before another frame runs, so the second one cannot be due to the pause.
            f.Run.pause = true;
            f.Frames(10);
            Assert.Equal(28.9f, mover.Transform.position.Z, 3);
            f.Run.pause = false;
            mover.itemActive = false;
            f.Frames(10);
            Assert.Equal(28.9f, mover.Transform.position.Z, 3);
        }
    }

    [Fact]
    public void A_pulled_coin_counts_once_and_is_freed_the_frame_after_arrival()
    {
        var (f, coin) = Touching(Coin);
        using (f)
        {
            var target = f.Engine.CreateObject("magnet target");
            target.Transform.position = new Vector3(0f, 0f, 31f);
            // StartRoutine runs the pull up to its first wait at once, so useAbsorb is set before
            // a frame has passed.
            coin.StartRoutine(coin.UseAbsorb(target));
            Assert.True(coin.useAbsorb);
            int frames = 0;
            // Stops at the very frame in which the coin is counted, which the checks below depend
            // on. The limit of 120 keeps a pull that does not arrive from looping for ever.
            while (f.Run.coin == 0f && frames < 120) { f.Frames(1); frames++; }
            Assert.Equal(1f, f.Run.coin);
            Assert.True(coin.itemActive);           // arrival frame: still marked in use
            Assert.False(Parked(coin));             // HitCoin's parking waits while it is pulled
            f.Frames(1);
            Assert.False(coin.itemActive);
            Assert.False(coin.useAbsorb);
            Assert.True(Parked(coin));
            // The extra frames would reveal a second count or a second sound.
            f.Frames(5);
            Assert.Equal(1f, f.Run.coin);
            Assert.Equal(1, f.SoundCount("GetCoin"));
        }
    }

    [Fact]
    public void A_pull_whose_magnet_is_gone_ends_where_the_coin_got_to_uncounted()
    {
        var (f, coin) = Touching(Coin);
        using (f)
        {
            var target = f.Engine.CreateObject("magnet target");
            // The target is 6 up and 4 ahead of the coin, about 7.2 units off, so the pull is
            // still under way two frames later.
            target.Transform.position = new Vector3(0f, 6f, 34f);
            coin.StartRoutine(coin.UseAbsorb(target));
            f.Frames(2);
            f.Engine.Destroy(target);   // the player left the game screen: the character goes
            f.Frames(1);
            // Taken one frame after the target was destroyed, when the routine has had its chance
            // to notice; from there on the coin must rest.
            var at = coin.Transform.position;
            f.Frames(60);
            Assert.Equal(0f, f.Run.coin);
            Assert.False(coin.useAbsorb);
            Assert.False(f.Engine.Routines.IsRunning(coin));
            Assert.Equal(at, coin.Transform.position);
        }
    }

    [Fact]
    public void A_coin_reset_by_a_new_run_while_it_is_pulled_stays_parked_uncounted()
    {
        var (f, coin) = Touching(Coin);
        using (f)
        {
            Assert.Same(coin, Item.instance);   // the item a run's reset parks itself
            var target = f.Engine.CreateObject("magnet target");
            target.Transform.position = new Vector3(0f, 6f, 34f);
            coin.StartRoutine(coin.UseAbsorb(target));
            f.Frames(2);
            // The pull has to end with the reset: a routine left running would draw the coin away
            // from the parking position during the 60 frames that follow.
            f.Run.Reset();
            f.Frames(60);
            Assert.True(Parked(coin));
            Assert.Equal(0f, f.Run.coin);
            Assert.False(f.Engine.Routines.IsRunning(coin));
        }
    }

    // ---------------------------------------------------------------- back to the pool

    /// <summary>A street of cars: one in the middle lane and one in the inner left lane of every floor. Pools
    /// count the middle lane only, so the cars run out on the third floor and no car is ever free: a car
    /// going back to its pool is the next one laid.</summary>
    private static void CarStreet(Engine e, PatternSystem track)
    {
        var building = e.CreateTemplate("B0");
        building.AddComponent<Building>();
        var car = e.CreateTemplate("Car");
        car.Tag = "Item";
        var item = car.AddComponent<Item>();
        // A moving kind, so that UseMovingItem gives the car a routine that could outlast its
        // return to the pool.
        item.typeItem = Moving_Obstacle;
        item.speedMove = 6f;
        item.decreaseLife = 1;
        var floor = e.CreateTemplate("Floor");
        var spawn = e.CreateTemplate("Spawn");
        e.CreateTemplate("Check", spawn).AddComponent<ColliderSpawnCheck>();
        track.building_Pref = [building];
        // With a single entry here, the pool at index 0 of item_Type_Script is the cars' own,
        // which the test below relies on.
        track.item_Pref = [car];
        track.floor_Pref = floor;
        track.spawnObj_Pref = spawn;
        track.patternBuilding = [TrackFixture.Buildings([1, 0, 0, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0, 1])];
        var cars = new PatternSystem.SetItem();
        TrackFixture.Set(cars, TrackFixture.Lane.SubLeft, 15, 1);
        TrackFixture.Set(cars, TrackFixture.Lane.Middle, 15, 1);
        track.patternItem = [cars];
    }

    /// <summary>
    /// Builds a fixture on the given street and returns it with loading done and the run started;
    /// the caller disposes it. The loop gives up after 2000 frames, and the assertion then fails
    /// here rather than somewhere in the test.
    /// </summary>
    private static RunFixture Loaded(Action<Engine, PatternSystem> street)
    {
        var f = new RunFixture(character: c => c.touchInput = false, track: street);
        for (int i = 0; i < 2000 && !f.Track.loadingComplete; i++) f.Frames(1);
        Assert.True(f.Track.loadingComplete);
        f.StartRun();
        f.Frames(65);   // the start's reset laid the track again; a second later it watches the check
        return f;
    }

    /// <summary>
    /// Both ways back to the pool end with the car laid again and itemActive true. Clearing that
    /// flag ends a mover's routine, but here it may be on again before the old routine takes
    /// another step, so the flag alone cannot be relied on to stop the car.
    /// </summary>
    [Theory]
    [InlineData("run restarted")]
    [InlineData("recycled by a catch-up")]
    public void A_moving_car_sent_back_to_its_pool_does_not_drive_on_its_next_floor(string how)
    {
        using var f = Loaded(CarStreet);
        var ps = f.Track;
        // Held as a reference, so the test follows this same floor whatever its later place in
        // queneFloor.
        var first = ps.queneFloor[0];
        var car = first.getItem[0];
        car.UseMovingItem();
        f.Frames(2);
        Assert.True(f.Engine.Routines.IsRunning(car));
        // Confirms what the test rests on: there is no spare car that could be laid in place of
        // this one.
        Assert.Empty(ps.item_Type_Script[0].itemList);

        if (how == "run restarted")
        {
            f.Run.Reset();   // the first floor is laid again inside the call
        }
        else
        {
            // The runner is past the next check before the recycle has started: it finishes in one frame.
            var p = f.Runner.Transform.position;
            f.Runner.Transform.position = new Vector3(p.X, p.Y, 100f);
            // Z 160 is where this floor is laid again. Reaching it ends the wait, and the
            // assertion after the loop fails if 10 frames were not enough.
            for (int i = 0; i < 10 && first.floorObj.Transform.position.Z != 160f; i++) f.Frames(1);
            Assert.Equal(160f, first.floorObj.Transform.position.Z);
        }
        // Laid again on a floor, and standing still there.
        Assert.Contains(car, first.getItem);
        Assert.True(car.itemActive);
        // A routine still alive would shift the car by 0.1 a frame, 0.5 over the five frames, and
        // the exact comparison would fail.
        var placed = car.Transform.localPosition;
        f.Frames(5);
        Assert.Equal(placed, car.Transform.localPosition);
        Assert.False(f.Engine.Routines.IsRunning(car));
        TrackInvariant.Assert(ps);
    }

    [Fact]
    public void A_coin_being_pulled_when_the_run_restarts_is_not_pulled_on_or_counted()
    {
        using var f = Loaded(TrackFixture.CoinStreet);
        var ps = f.Track;
        var invariant = new TrackInvariant(ps);
        var coin = ps.queneFloor[1].getItem[0];
        var target = f.Engine.CreateObject("magnet target");
        // The target hangs 5 up and 3 ahead, about 5.8 units off, so two frames leave the coin in
        // the middle of its pull.
        target.Transform.position = coin.Transform.position + new Vector3(0f, 5f, 3f);
        coin.StartRoutine(coin.UseAbsorb(target));
        f.Frames(2);
        Assert.True(coin.useAbsorb);

        f.Run.Reset();
        // Read with no frame in between, so the reset call itself must have cleared the flag.
        Assert.False(coin.useAbsorb);
        for (int i = 0; i < 120; i++)
        {
            // The checks run after every frame and not just at the end, because the track keeps
            // working after a reset and a wrong state could last for a moment.
            f.Frames(1);
            Assert.Null(invariant.Violation());
            // Wherever the track put it, it stands in its slot or waits parked.
            var slot = coin.Owner.Parent != null ? coin.Owner.Parent.Transform.position.Z + coin.Transform.localPosition.Z : -100f;
            // A coin with a parent belongs at the parent's Z plus its own local Z; one without is
            // expected at −100. Both are compared to three decimals.
            Assert.Equal(slot, coin.Transform.position.Z, 3);
        }
        Assert.Equal(0f, f.Run.coin);
        Assert.False(f.Engine.Routines.IsRunning(coin));
    }

    // ---------------------------------------------------------------- through real contacts

    private static (RunFixture f, Runner.Controller runner) Runner()
    {
        // Starts a run for tests in which contacts happen by themselves. Two frames pass before
        // the sounds are dropped, so place items relative to the runner's current Z and not to a
        // fixed one.
        var f = new RunFixture(character: c => c.touchInput = false);
        var runner = f.StartRun();
        f.Frames(2);
        f.Engine.Audio.ClearPlayed();
        return (f, runner);
    }

    [Fact]
    public void Running_into_a_coin_collects_it_once()
    {
        var (f, runner) = Runner();
        using (f)
        {
            // The coin lies two units ahead in the character's path, and running does the rest
            // within 40 frames, about 0.67 second. ItemGet is not called by the test.
            var coin = f.MakeItem(Coin, new Vector3(0f, 0.5f, runner.Transform.position.Z + 2f));
            f.Frames(40);
            Assert.Equal(1f, f.Run.coin);
            Assert.True(Parked(coin));
            Assert.Equal(1, f.SoundCount("GetCoin"));
        }
    }

    [Fact]
    public void The_magnet_pulls_side_lane_coins_and_ignores_other_kinds()
    {
        var (f, runner) = Runner();
        using (f)
        {
            runner.Magnet(5f);
            float z = runner.Transform.position.Z;
            // Coin and obstacle lie mirrored at X 1.8 and −1.8, equally far ahead, so their kind
            // is the difference that decides which one is pulled.
            var coin = f.MakeItem(Coin, new Vector3(1.8f, 0.5f, z + 1.5f));
            var block = f.MakeItem(Obstacle, new Vector3(-1.8f, 0.5f, z + 1.5f));
            f.Frames(3);
            Assert.True(coin.useAbsorb);
            Assert.False(block.useAbsorb);
            f.Frames(60);
            Assert.Equal(1f, f.Run.coin);            // counted once, by the pull or by the character
            Assert.True(Parked(coin));
            Assert.Equal(new Vector3(-1.8f, 0.5f, z + 1.5f), block.Transform.position);
            Assert.Equal(1, f.SoundCount("GetCoin"));
        }
    }

    [Fact]
    public void A_coin_pulled_into_the_character_counts_once()
    {
        var (f, runner) = Runner();
        using (f)
        {
            // The magnet target sits inside the character's own volume: arrival and touch can meet.
            runner.magnet.Transform.localPosition = new Vector3(0f, 0.8f, 0f);
            runner.Magnet(5f);
            float z = runner.Transform.position.Z;
            // The coins alternate between the sides while their height grows from 0.5 to 2 and
            // their lead from 0.5 to 2.5, which spreads their arrivals. Six coins worth 1 must
            // give exactly 6 and six sounds; a coin taken by both pull and touch would push the
            // totals higher.
            for (int i = 0; i < 6; i++) f.MakeItem(Coin, new Vector3(i % 2 == 0 ? 1.8f : -1.8f, 0.5f + 0.3f * i, z + 0.5f + 0.4f * i));
            f.Frames(90);
            Assert.Equal(6f, f.Run.coin);
            Assert.Equal(6, f.SoundCount("GetCoin"));
        }
    }

    [Fact]
    public void The_coin_rotation_volume_starts_the_coin_clip_of_coins_it_reaches()
    {
        var (f, runner) = Runner();
        using (f)
        {
            float z = runner.Transform.position.Z;
            // Gives the coin a child with a looping clip and returns the clip's player. Hooks are
            // deferred until FinishBuilding, so the clip and itemRotate are in place before they
            // run.
            Platform.Animation.ClipAnimation Spinning(Item coin)
            {
                var part = f.Engine.CreateObject("spin", coin.Owner, deferHooks: true);
                var clips = part.AddComponent<Platform.Animation.ClipAnimation>();
                clips.clips.Add(new Platform.Animation.AnimationClip { name = "CoinAnimation", length = 1f, wrapMode = Platform.Animation.WrapMode.Loop });
                coin.itemRotate = part.AddComponent<ItemRotate>();
                f.Engine.FinishBuilding(part);
                return clips;
            }
            var nearItem = f.MakeItem(Coin, new Vector3(1.8f, 0.5f, z + 12f));
            var near = Spinning(nearItem);
            var nextItem = f.MakeItem(Coin, new Vector3(-1.8f, 0.5f, z + 12f));
            var next = Spinning(nextItem);
            var far = Spinning(f.MakeItem(Coin, new Vector3(1.8f, 0.5f, z + 60f)));
            // Three frames are enough for the volume to reach the coins 12 units ahead, but not
            // the one at 60.
            f.Frames(3);
            Assert.True(near.IsPlaying("CoinAnimation"));
            Assert.True(next.IsPlaying("CoinAnimation"));
            Assert.False(far.IsPlaying("CoinAnimation"));   // not reached yet

            // A parked coin stops spinning, whichever way it was parked: it waits for its next floor unseen.
            nearItem.HideObj();
            nextItem.Reset();
            // No frame runs after the two calls, so HideObj and Reset must each stop the clip
            // themselves.
            Assert.False(near.IsPlaying("CoinAnimation"));
            Assert.False(next.IsPlaying("CoinAnimation"));
        }
    }

    [Fact]
    public void The_coin_rotation_volume_sets_a_moving_obstacle_going_towards_the_runner()
    {
        var (f, runner) = Runner();
        using (f)
        {
            float z = runner.Transform.position.Z;
            // The test does not call UseMovingItem; the volume has to set the obstacle going.
            var mover = f.MakeItem(Moving_Obstacle, new Vector3(1.8f, 0.5f, z + 18f), i => i.speedMove = 3f);
            f.Frames(2);
            // Read after two frames, when the obstacle must already be moving. From here 30 frames
            // of 3 / 60 = 0.05 make 1.5, and the tolerance of 0.01 is smaller than one step, so a
            // single missed step fails the test.
            float start = mover.Transform.position.Z;
            f.Frames(30);
            Assert.InRange(mover.Transform.position.Z, start - 1.5f - 0.01f, start - 1.5f + 0.01f);
            Assert.Equal(1.8f, mover.Transform.position.X, 3);
        }
    }
}
