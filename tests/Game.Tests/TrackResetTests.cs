/*
 * Resets the track at chosen moments of loading, settling and recycling, and checks that the
 * pooled objects stay accounted for and that the start-up layout comes back. RunTo steps a fixture
 * to the wanted moment; the theory then resets, puts the runner back at 0 and counts frames
 * through the layout, the settle wait and one more recycle. Two further tests cover a reset before
 * the pools exist and a hit left over from before the reset. Results depend on exact frame counts,
 * so an extra frame anywhere shifts what is tested.
 */
using System.Numerics;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class TrackResetTests
{
    /// <summary>
    /// Frames a recycle spends clearing building slots and then item slots, one index a frame; the
    /// offsets in RunTo are built from them.
    /// </summary>
    private const int B = 8, I = 31;

    public enum Moment
    {
        ClearingBuildingSlots,
        ClearingItemSlots,
        ReturningItems,
        ReturningBuildings,
        RefillBuildingsLaid, // the refilled floor is out of the ring
        RefillItemsLaid,     // still out of the ring
        RefillJustMoved,
        StartUpLayout,
        StartUpSettleWait,
        SettleWaitAfterReset,
    }

    /// <summary>Runs a fixture to <paramref name="moment"/>, checking the invariant at every frame.</summary>
    private static void RunTo(TrackFixture fx, TrackInvariant invariant, Moment moment)
    {
        var ps = fx.Track;
        // Checks after each single frame, so a broken invariant is reported at the frame that
        // broke it.
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                fx.RunFrame();
                invariant.Check();
            }
        }
        switch (moment)
        {
            case Moment.StartUpLayout:
                fx.RunUntil(() => ps.PoolsBuilt);
                Frames(1);
                // One floor is laid per frame: the second already stands at 64 while the third is
                // still parked at -100.
                Assert.Equal(64f, ps.queneFloor[1].floorObj.Transform.position.Z);
                Assert.Equal(-100f, ps.queneFloor[2].floorObj.Transform.position.Z);
                return;
            case Moment.StartUpSettleWait:
                fx.RunUntil(() => ps.PoolsBuilt);
                Frames(30);
                Assert.False(ps.loadingComplete);
                return;
        }
        fx.RunUntilLoaded();
        Frames(2);
        if (moment == Moment.SettleWaitAfterReset)
        {
            ps.Reseted();
            Frames(40);
            return;
        }
        var oldest = ps.queneFloor[0];
        int n = oldest.getItem.Count, m = oldest.getBuilding.Count;
        // With two or more of each, n / 2 and m / 2 are at least 1, so those offsets land past the
        // first frame of their phase.
        Assert.True(n >= 2 && m >= 2);
        fx.MoveRunnerTo(64f);
        Frames(1); // frame 0 of the recycle
        // Frames after frame 0, adding up the phases in the order they run. With n = 6 and m = 4,
        // ReturningItems is 8 + 31 + 3 = 42, RefillBuildingsLaid is 49, RefillItemsLaid 50 and the
        // move 51.
        int offset = moment switch
        {
            Moment.ClearingBuildingSlots => 3,
            Moment.ClearingItemSlots => B + 5,
            Moment.ReturningItems => B + I + n / 2,
            Moment.ReturningBuildings => B + I + n + m / 2,
            Moment.RefillBuildingsLaid => B + I + n + m,
            Moment.RefillItemsLaid => B + I + n + m + 1,
            _ => B + I + n + m + 2,
        };
        Frames(offset);
        bool outOfRing = moment is Moment.RefillBuildingsLaid or Moment.RefillItemsLaid;
        Assert.Equal(outOfRing ? oldest : null, ps.FloorBeingRefilled);
    }

    [Theory]
    [InlineData(Moment.ClearingBuildingSlots)]
    [InlineData(Moment.ClearingItemSlots)]
    [InlineData(Moment.ReturningItems)]
    [InlineData(Moment.ReturningBuildings)]
    [InlineData(Moment.RefillBuildingsLaid)]
    [InlineData(Moment.RefillItemsLaid)]
    [InlineData(Moment.RefillJustMoved)]
    [InlineData(Moment.StartUpLayout)]
    [InlineData(Moment.StartUpSettleWait)]
    [InlineData(Moment.SettleWaitAfterReset)]
    public void A_reset_at_any_moment_accounts_for_every_pooled_object_and_lays_the_start_up_track_again(Moment moment)
    {
        using var fx = new TrackFixture();
        var ps = fx.Track;
        var invariant = new TrackInvariant(ps);
        RunTo(fx, invariant, moment);
        // Taken before the reset and including a floor that is out of the ring, so that the
        // comparison below shows the same four floors came back, in whatever order.
        var floors = new HashSet<PatternSystem.QueueFloor>(ps.queneFloor);
        if (ps.FloorBeingRefilled != null) floors.Add(ps.FloorBeingRefilled);

        ps.Reseted();
        // In the recycling moments the runner stands at 64, where the check will be placed again;
        // left there it would set off a recycle.
        fx.MoveRunnerTo(0f);
        invariant.Check();
        Assert.Null(ps.FloorBeingRefilled);
        Assert.Equal(4, ps.queneFloor.Count);
        Assert.True(floors.SetEquals(ps.queneFloor));
        // The first floor is laid at once; the others are stripped and wait for their frame.
        Assert.Equal(32f, ps.queneFloor[0].floorObj.Transform.position.Z);
        Assert.NotEmpty(ps.queneFloor[0].getBuilding);
        for (int f = 1; f < 4; f++)
        {
            Assert.Empty(ps.queneFloor[f].getItem);
            Assert.Empty(ps.queneFloor[f].getBuilding);
            Assert.DoesNotContain(true, ps.queneFloor[f].floorClass.floor_Slot_Left);
            Assert.DoesNotContain(true, ps.queneFloor[f].floorItemSlotClass.floor_Slot_Middle);
        }
        Assert.Equal(32f, fx.SpawnZ);
        Assert.Equal(32f, ps.colSpawnCheck!.nextPos);

        for (int f = 0; f < 3; f++)
        {
            fx.RunFrame();
            invariant.Check();
        }
        for (int f = 0; f < 4; f++) Assert.Equal(new Vector3(0f, 0f, 32f * (f + 1)), ps.queneFloor[f].floorObj.Transform.position);
        Assert.Equal(32f, fx.SpawnZ);
        fx.RunFrame(); // the frame after the last floor places the check and starts the wait
        invariant.Check();
        // The last floor stands at 128, so the next free position is 128 + 32 = 160.
        Assert.Equal(new Vector3(0f, 0f, 160f), ps.posFloorLast);
        Assert.Equal(new Vector3(0f, 0f, 64f), ps.spawnObj_Obj!.Transform.position);
        // A runner already at the check is seen once the one-second wait is over, and not before.
        fx.MoveRunnerTo(64f);
        int settle = fx.RunUntil(() =>
        {
            invariant.Check();
            return fx.SpawnZ == 96f;
        }, 200);
        Assert.Equal(60, settle);
        Assert.True(ps.loadingComplete);

        int recycle = fx.RunUntil(() =>
        {
            invariant.Check();
            return ps.posFloorLast.Z == 192f;
        }, 500);
        // Clearing the slots alone takes 39 frames, so a shorter recycle would have skipped the
        // step-by-step strip.
        Assert.InRange(recycle, B + I + 1, 400);
        Assert.Equal(96f, fx.SpawnZ);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }

    [Fact]
    public void A_reset_before_the_pools_exist_leaves_the_loading_to_finish_as_it_would()
    {
        using var reference = new TrackFixture();
        int undisturbed = reference.RunUntilLoaded();

        using var fx = new TrackFixture();
        fx.RunFrames(4); // building pools
        fx.Track.Reseted();
        // The four frames already run still count: the reset neither restarts the loading nor
        // shortens it.
        Assert.Equal(undisturbed - 4, fx.RunUntilLoaded());
        TrackInvariant.Assert(fx.Track);
        Assert.Equal(new Vector3(0f, 0f, 160f), fx.Track.posFloorLast);
    }

    [Fact]
    public void A_hit_on_the_spawn_check_from_before_a_reset_does_not_set_off_a_recycle_afterwards()
    {
        using var fx = new TrackFixture();
        var ps = fx.Track;
        fx.RunUntilLoaded();
        fx.MoveRunnerTo(64f);
        fx.RunFrames(5); // recycling; the check now stands at 96
        fx.MoveRunnerTo(100f);
        fx.RunFrame(); // the runner is on the moved check: the strip under way catches up at once

        ps.Reseted();
        fx.MoveRunnerTo(0f);
        // Outlasts the four layout frames and the 60-frame wait; a leftover hit would by then have
        // moved the check to 96.
        fx.RunFrames(400);
        Assert.Equal(64f, fx.SpawnZ);
        Assert.Equal(160f, ps.posFloorLast.Z);
        Assert.Equal(32f, ps.queneFloor[0].floorObj.Transform.position.Z);
    }
}
