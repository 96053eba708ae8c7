using System.Numerics;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using static AvenueRunner.Game.Tests.Fixtures.TrackFixture;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class TrackRecycleTests
{
    private const int BuildingSlotIndices = 8;
    private const int ItemSlotIndices = 31;

    [Fact]
    public void The_floor_furthest_back_is_stripped_refilled_and_moved_to_the_front_in_B_plus_I_plus_n_plus_m_plus_2_frames()
    {
        using var fx = new TrackFixture();
        var ps = fx.Track;
        var invariant = new TrackInvariant(ps);
        fx.RunUntilLoaded();
        fx.RunFrames(5);
        var oldest = ps.queneFloor[0];
        var ring = ps.queneFloor.ToArray();
        Assert.Equal(32f, oldest.floorObj.Transform.position.Z);
        int n = oldest.getItem.Count, m = oldest.getBuilding.Count;
        Assert.True(n > 0 && m > 0);
        var oldItems = oldest.getItem.ToArray();

        // The runner's lane and height do not matter; the spawn object's x and y are put back to 0.
        fx.Runner.Transform.position = new Vector3(1.8f, 2f, 64f);
        ps.spawnObj_Obj!.Transform.position = new Vector3(5f, 3f, 64f);
        fx.RunFrame(); // frame 0: the wait sees the check
        Assert.Equal(new Vector3(0f, 0f, 96f), ps.spawnObj_Obj.Transform.position);
        Assert.Equal(96f, ps.colSpawnCheck!.nextPos);
        Assert.False(ps.colSpawnCheck.isCollision);

        int arrival = BuildingSlotIndices + ItemSlotIndices + n + m + 2;
        for (int frame = 1; frame <= arrival; frame++)
        {
            Assert.Equal(32f, oldest.floorObj.Transform.position.Z);
            fx.RunFrame();
            Assert.Null(invariant.Violation());
            bool outOfRing = frame >= arrival - 2 && frame < arrival;
            Assert.Equal(outOfRing ? 3 : 4, ps.queneFloor.Count);
            Assert.Equal(outOfRing ? oldest : null, ps.FloorBeingRefilled);
            if (frame == BuildingSlotIndices + ItemSlotIndices + n - 1) Assert.Empty(oldest.getItem);
        }
        Assert.Equal(new Vector3(0f, 0f, 160f), oldest.floorObj.Transform.position);
        Assert.Equal(new Vector3(0f, 0f, 192f), ps.posFloorLast);
        Assert.Equal(new[] { ring[1], ring[2], ring[3], ring[0] }, ps.queneFloor);
        Assert.NotEmpty(oldest.getBuilding);
        Assert.All(oldest.getBuilding, b => Assert.Equal(160f + b.Transform.localPosition.Z, b.Transform.position.Z, 3));
        Assert.All(oldest.getItem, i => Assert.Equal(160f + i.Transform.localPosition.Z, i.Transform.position.Z, 3));
        // The items it carried went back to the free lists in the order they were placed.
        foreach (var item in oldItems.Where(i => !oldest.getItem.Contains(i)))
            Assert.Contains(item, ps.item_Type_Script[item.itemID - 1].itemList);

        // The next check is the centre of the next floor.
        fx.MoveRunnerTo(95.9f);
        fx.RunFrames(3);
        Assert.Equal(96f, fx.SpawnZ);
        fx.MoveRunnerTo(96f);
        fx.RunFrames(2);
        Assert.Equal(128f, fx.SpawnZ);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }

    [Fact]
    public void At_top_speed_the_busiest_floors_stay_ahead_of_the_runner()
    {
        // A full floor takes 41 + 155 + 16 + 2 frames to recycle a step at a time: 71 units at top speed
        // for a floor of 32. Only a recycle that finishes at once when it is falling behind keeps up.
        const float speed = 20f;
        using var fx = new TrackFixture(3, 3, UseBusiestContent);
        var ps = fx.Track;
        var invariant = new TrackInvariant(ps);
        fx.RunUntilLoaded();
        int recycles = 0;
        float front = ps.posFloorLast.Z;
        for (int frame = 1; frame <= 60 * 60; frame++)
        {
            fx.MoveRunnerTo(fx.RunnerZ + speed * TrackFixture.FrameSeconds);
            fx.RunFrame();
            Assert.Null(invariant.Violation());
            if (ps.posFloorLast.Z > front) { recycles++; front = ps.posFloorLast.Z; }
            // The furthest floor's origin stays ahead: the runner always has the far half of a floor before it.
            Assert.True(ps.posFloorLast.Z - 32f > fx.RunnerZ, $"frame {frame}: the furthest floor is at {ps.posFloorLast.Z - 32f}, the runner at {fx.RunnerZ}");
        }
        Assert.InRange(recycles, 34, 37);   // 1,200 units at one floor per 32
    }

    [Theory]
    [InlineData(63.99f, false)]
    [InlineData(64f, true)]
    public void Only_a_runner_at_or_past_the_check_sets_off_a_recycle(float runnerZ, bool recycles)
    {
        using var fx = new TrackFixture();
        fx.RunUntilLoaded();
        fx.MoveRunnerTo(runnerZ);
        fx.RunFrames(300);
        Assert.Equal(recycles ? 96f : 64f, fx.SpawnZ);
        Assert.Equal(recycles ? 192f : 160f, fx.Track.posFloorLast.Z);
    }

    [Fact]
    public void The_spawn_check_finds_a_runner_that_appears_later()
    {
        using var fx = new TrackFixture();
        fx.Runner.Tag = "Untagged";
        fx.RunUntilLoaded();
        var late = fx.Engine.CreateObject("LateRunner");
        late.Transform.position = new Vector3(0f, 0f, 70f);
        fx.RunFrames(2);
        Assert.Null(fx.Track.colSpawnCheck!.player);
        late.Tag = "Player";
        fx.RunFrame(); // found; nothing else this frame
        Assert.Same(late, fx.Track.colSpawnCheck.player);
        Assert.Equal(64f, fx.SpawnZ);
        fx.RunFrame();
        Assert.Equal(96f, fx.SpawnZ);
    }

    private static void FourCoinsPerFloor(PatternSystem ps)
    {
        var p = new PatternSystem.SetItem();
        for (int s = 0; s < 4; s++) Set(p, Lane.Left, s, 1);
        ps.patternItem = new() { p };
        ps.patternBuilding = new() { new PatternSystem.SetBuilding() };
    }

    private static string[] Names(IEnumerable<AvenueRunner.Game.Items.Item> items) => items.Select(i => i.Owner.Name).ToArray();

    [Fact]
    public void Free_lists_are_first_in_first_out_and_a_collected_coin_waits_for_its_own_floor()
    {
        using var fx = new TrackFixture(0, 1, FourCoinsPerFloor);
        var ps = fx.Track;
        fx.RunUntilLoaded();
        var free = ps.item_Type_Script[0].itemList;
        Assert.Equal(new[] { "Item[0][16]" }, Names(free));
        Assert.Equal(new[] { "Item[0][4]", "Item[0][5]", "Item[0][6]", "Item[0][7]" }, Names(ps.queneFloor[1].getItem));

        // Collected coins on the second floor: one hidden, one pulled in by the magnet (which marks it free).
        var hidden = ps.queneFloor[1].getItem[0];
        var pulled = ps.queneFloor[1].getItem[1];
        hidden.HideObj();
        pulled.Reset();

        var first = ps.queneFloor[0];
        fx.MoveRunnerTo(64f);
        fx.RunUntil(() => ps.posFloorLast.Z == 192f);
        // Returned to the back in placement order, then placement took from the front.
        Assert.Equal(new[] { "Item[0][16]", "Item[0][0]", "Item[0][1]", "Item[0][2]" }, Names(first.getItem));
        Assert.Equal(new[] { "Item[0][3]" }, Names(free));
        Assert.Contains(pulled, ps.queneFloor[0].getItem);
        Assert.Contains(hidden, ps.queneFloor[0].getItem);

        fx.MoveRunnerTo(96f);
        fx.RunUntil(() => ps.posFloorLast.Z == 224f);
        Assert.Equal(new[] { "Item[0][3]", "Item[0][4]", "Item[0][5]", "Item[0][6]" }, Names(ps.queneFloor[3].getItem));
        Assert.Equal(new[] { "Item[0][7]" }, Names(free));
        Assert.All(ps.queneFloor[3].getItem, i => Assert.True(i.itemActive));
        TrackInvariant.Assert(ps);
    }

    [Fact]
    public void Recycling_allocates_nothing()
    {
        using var fx = new TrackFixture(3, 3, UseBusiestContent);
        var ps = fx.Track;
        fx.RunUntilLoaded();
        float z = 64f;
        void Recycle()
        {
            fx.MoveRunnerTo(z);
            float target = ps.posFloorLast.Z + 32f;
            while (ps.posFloorLast.Z < target) fx.RunFrame();
            z += 32f;
        }
        void Restart()
        {
            ps.Reseted();
            fx.MoveRunnerTo(0f);
            fx.RunFrames(70);
            z = 64f;
        }
        // Warm up: first calls, the engine's routine pool and each floor's child list (which grows once to
        // the most that floor ever carries, and a restart lays the busiest floors) may allocate.
        for (int turn = 0; turn < 4; turn++)
        {
            for (int r = 0; r <= turn; r++) Recycle();
            Restart();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 4; r++) Recycle();
        Restart();
        Recycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        TrackInvariant.Assert(ps);
    }
}
