/*
 * Checks how keys, pad buttons, stick leans and pointer drags become the runner's directInput,
 * frame by frame. Input is queued on the backend's timeline by frame number, or set on a virtual
 * pad, and Frame then runs one engine frame and returns the command it left. The readers share the
 * flag activeInput: a new press arms it and a command uses it up, so a held key does not repeat,
 * while a side hit leaves it armed for later. Many tests switch off keyInput or touchInput to
 * watch one reader alone, since the key reader's Null would end a held swipe.
 */
using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using static AvenueRunner.Game.Runner.Controller.DirectionInput;

namespace AvenueRunner.Game.Tests;

/// <summary>The key reader and the swipe readers.</summary>
[Collection("GameStatics")]
public sealed class RunnerInputTests
{
    // Displacements in pixels, y up. The rows walk the swipe table's boundaries.
    [Theory]
    [InlineData(30, 0, Right)]
    [InlineData(30, 29, Right)]
    [InlineData(30, 30, Up)]        // a = 45 exactly: the ≥ 45 row
    [InlineData(30, -30, Down)]     // a = -45
    [InlineData(30, -29, Right)]
    [InlineData(-30, 0, Left)]
    [InlineData(-30, 30, Up)]       // leftwards and up: a = -45
    [InlineData(-30, -30, Down)]    // leftwards and down: a = 45
    [InlineData(21, 0, Right)]
    [InlineData(20, 0, Null)]       // exactly 20 to the side and nothing up or down
    [InlineData(-20, 10, Null)]
    [InlineData(20, 20, Null)]      // 20 is not more than 20 either way
    [InlineData(10, 30, Up)]
    [InlineData(10, -30, Down)]
    [InlineData(-10, 30, Up)]
    [InlineData(-10, -30, Down)]
    [InlineData(0, 100, Up)]        // perfectly vertical: no angle row takes it, the direction of dy does
    [InlineData(0, -100, Down)]
    [InlineData(0, 21, Up)]
    [InlineData(0, -21, Down)]
    [InlineData(0, 20, Null)]       // not more than 20
    [InlineData(0, -20, Null)]
    [InlineData(1, 100, Up)]        // upwards with dx > 0 the bound is 90: always Up
    [InlineData(-1, 100, Null)]     // steeper than 89 degrees upwards with dx < 0
    [InlineData(-2, 100, Up)]
    [InlineData(1, -100, Null)]     // steeper than 89 degrees downwards
    [InlineData(2, -100, Down)]
    [InlineData(-1, -100, Null)]
    [InlineData(-2, -100, Down)]
    [InlineData(0, 0, Null)]        // no angle at all
    public void Swipe_table(float dx, float dy, Controller.DirectionInput expected)
    {
        var from = new Vector2(400f, 300f);
        // The angle is that of the slope dy / dx, so opposite directions share it and the sign of
        // dy has to part them: (-30, 30) and (30, -30) both give -45, yet one is Up and the other
        // Down. Near the vertical, (-2, 100) gives -88.9 and still counts, while (-1, 100) gives
        // -89.4 and falls outside the bound of 89.
        Assert.Equal(expected, Controller.SwipeCommand(from, from + new Vector2(dx, dy)));
    }

    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, -45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 0f, 0f)]
    public void GetAngle_against_the_x_axis(float dx, float dy, float degrees)
    {
        var from = new Vector3(5f, 5f, 0f);
        // A slope cannot tell left from right, so (-1, 0) gives 0 and not 180. With dx = 0 the
        // slope is infinite and its sign gives 90 or -90.
        Assert.Equal(degrees, CalculateAngle.GetAngle(from, from + new Vector3(dx, dy, 0f)), 4);
        // Equal points give 0 / 0, which is NaN and no exception; a comparison of NaN with a bound
        // by < or > is false.
        Assert.True(float.IsNaN(CalculateAngle.GetAngle(from, from)));
        Assert.Equal(180f, CalculateAngle.RadToDegree(3.1415927f), 4);
    }

    private static Controller.DirectionInput Frame(RunFixture f)
    {
        // The command is read after the frame has run, so each call moves the game on by one
        // frame, even where a test drops the result.
        f.Engine.RunFrame();
        return f.Runner.directInput;
    }

    [Theory]
    [InlineData(Key.A, Left)]
    [InlineData(Key.D, Right)]
    [InlineData(Key.W, Up)]
    [InlineData(Key.S, Down)]
    [InlineData(Key.Left, Left)]
    [InlineData(Key.Right, Right)]
    [InlineData(Key.Up, Up)]
    [InlineData(Key.Down, Down)]
    public void A_key_press_gives_its_command_for_one_frame(Key key, Controller.DirectionInput expected)
    {
        // The swipe reader is off, so the command read below can come only from the keys.
        using var f = new RunFixture(character: c => c.touchInput = false);
        f.StartRun();
        // frameCount is the last frame that ran, so + 1 is the one the next Frame call runs. The
        // key goes up five frames later, after the three checks, which is why it still counts as
        // held in them.
        long next = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.KeyDown(next, key).KeyUp(next + 5, key);
        Assert.Equal(expected, Frame(f));
        Assert.Equal(Null, Frame(f));   // still held: no repeat
        Assert.Equal(Null, Frame(f));
    }

    [Theory]
    [InlineData(Key.A, Left)]
    [InlineData(Key.D, Right)]
    [InlineData(Key.Up, Up)]
    [InlineData(Key.Down, Down)]
    public void A_key_tapped_within_one_frame_gives_its_command(Key key, Controller.DirectionInput expected)
    {
        using var f = new RunFixture(character: c => c.touchInput = false);
        f.StartRun();
        // With holdFrames at 0 the key goes down and up inside one frame; a reader that asked only
        // whether the key is held would miss it.
        f.Backend.Timeline.Tap(f.Engine.Clock.frameCount + 1, key, holdFrames: 0);
        Assert.Equal(expected, Frame(f));
        Assert.False(f.Runner.activeInput);   // used up: nothing left armed
        Assert.Equal(Null, Frame(f));
    }

    [Fact]
    public void Another_key_arms_the_reader_for_a_key_already_held()
    {
        using var f = new RunFixture(character: c => c.touchInput = false);
        f.StartRun();
        long n = f.Engine.Clock.frameCount + 1;
        // D is not let go in this test. Its own press arms the reader in frame n, nothing arms it
        // in n + 1, and in n + 2 the press of Space does.
        f.Backend.Timeline.KeyDown(n, Key.D).KeyDown(n + 2, Key.Space);
        Assert.Equal(Right, Frame(f));
        Assert.Equal(Null, Frame(f));
        Assert.Equal(Right, Frame(f));  // Space armed it; D is still held
        Assert.Equal(Null, Frame(f));
    }

    [Fact]
    public void A_non_command_key_alone_arms_without_a_command_and_keeps_the_value()
    {
        using var f = new RunFixture(character: c => c.touchInput = false);
        f.StartRun();
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.Tap(n, Key.Space).KeyDown(n + 3, Key.LeftShift);
        Assert.Equal(Null, Frame(f));
        Assert.True(f.Runner.activeInput);
        // Two more frames without a command key must not clear the flag.
        f.Frames(2);
        Assert.True(f.Runner.activeInput);  // armed until one of the four is held
    }

    [Fact]
    public void During_a_side_hit_keys_give_nothing_but_leave_the_reader_armed()
    {
        using var f = new RunFixture(character: c => c.touchInput = false);
        var runner = f.StartRun();
        // The hit is set by hand and has to last for one frame only, so the runner can stay where
        // it is, unlike in the longer side-hit tests below.
        runner.checkSideCollision = true;
        runner.countDeleyInput = 0f;
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.KeyDown(n, Key.A);
        Assert.Equal(Null, Frame(f));
        Assert.True(runner.activeInput);
        runner.checkSideCollision = false;
        Assert.Equal(Left, Frame(f));     // A still held, reader still armed
    }

    // ---------------------------------------------------------------- gamepad

    private static (RunFixture F, VirtualPad Pad) PadRun(Action<Engine>? scene = null)
    {
        var f = new RunFixture(character: c => c.touchInput = false);
        // The scene callback and the pad both come before StartRun, so the run begins with them in
        // place.
        scene?.Invoke(f.Engine);
        var pad = new VirtualPad { connected = true };
        f.Engine.Input.AddSource(pad);
        f.StartRun();
        return (f, pad);
    }

    [Theory]
    [InlineData(PadButton.DPadLeft, Left)]
    [InlineData(PadButton.DPadRight, Right)]
    [InlineData(PadButton.DPadUp, Up)]
    [InlineData(PadButton.DPadDown, Down)]
    [InlineData(PadButton.A, Up)]       // A jumps
    [InlineData(PadButton.B, Down)]     // B rolls
    [InlineData(PadButton.X, Null)]
    [InlineData(PadButton.Start, Null)]
    public void A_pad_button_gives_its_command_in_the_frame_it_goes_down(PadButton button, Controller.DirectionInput expected)
    {
        var (f, pad) = PadRun();
        // A tuple cannot be declared with using, so this second variable makes sure the fixture is
        // disposed of when the test ends.
        using var _ = f;
        pad.Hold(button);
        Assert.Equal(expected, Frame(f));
        Assert.Equal(Null, Frame(f));   // held: no repeat
        Assert.Equal(Null, Frame(f));
        // Let go first, so that the tap is a new press and not part of the one held so far.
        pad.Release(button);
        pad.Tap(button);                 // pressed and let go between two frames still counts
        Assert.Equal(expected, Frame(f));
    }

    [Theory]
    [InlineData(-0.8f, 0f, Left)]
    [InlineData(0.8f, 0.3f, Right)]
    [InlineData(0.2f, 0.9f, Up)]
    [InlineData(0f, -0.6f, Down)]
    [InlineData(0.45f, 0f, Null)]       // short of the stick's threshold
    [InlineData(0.5f, 0.5f, Null)]      // exactly diagonal: neither way
    public void The_left_stick_steers_once_per_lean(float x, float y, Controller.DirectionInput expected)
    {
        var (f, pad) = PadRun();
        using var _ = f;
        // The larger axis picks the way: (0.8, 0.3) is Right and (0.2, 0.9) is Up. By these rows
        // the threshold lies above 0.45 and not above 0.6.
        pad.stick = new Vector2(x, y);
        Assert.Equal(expected, Frame(f));
        Assert.Equal(Null, Frame(f));
        // Back towards the middle, but not inside the release threshold: still the same lean.
        pad.stick = new Vector2(x, y) * 0.8f;
        // The smallest lean of the rows, 0.6, shrinks to 0.48 here and still does not count as let
        // go.
        Assert.Equal(Null, Frame(f));
        pad.stick = Vector2.Zero;
        // The reader has to see the stick at rest in a frame of its own; without this one the next
        // lean would be the first one going on.
        Frame(f);
        pad.stick = new Vector2(x, y);
        Assert.Equal(expected, Frame(f));
    }

    [Fact]
    public void A_stick_held_to_the_side_does_not_steer_again_when_a_key_arms_the_reader()
    {
        var (f, pad) = PadRun();
        using var _ = f;
        pad.stick = new Vector2(-1f, 0f);
        Assert.Equal(Left, Frame(f));
        Assert.Equal(Null, Frame(f));
        f.Backend.Timeline.Tap(f.Engine.Clock.frameCount + 1, Key.Space);
        // The press of Space would make a held key give its command again. A held stick counts
        // once per lean, so the flag stays armed and nothing is steered.
        Assert.Equal(Null, Frame(f));
        Assert.True(f.Runner.activeInput);
        pad.Tap(PadButton.A);             // a jump with the stick still held left is a jump
        Assert.Equal(Up, Frame(f));
    }

    [Theory]
    [InlineData(true, Up)]
    [InlineData(false, Null)]
    public void A_pad_press_during_a_side_hit_comes_after_it_if_still_held(bool stillHeld, Controller.DirectionInput expected)
    {
        var (f, pad) = PadRun();
        using var _ = f;
        var runner = f.Runner;
        // Bounced while on the way to the right: the block lasts until arrival.
        runner.Transform.position = new Vector3(0.6f, runner.Transform.position.Y, runner.Transform.position.Z);
        runner.positionStand = Controller.Position.Right;
        runner.checkSideCollision = true;
        runner.countDeleyInput = 0f;
        pad.Hold(PadButton.A);
        Assert.Equal(Null, Frame(f));
        Assert.Equal(Null, Frame(f));
        // Only a button still down when the block ends gives its command; a press let go during
        // the block is lost.
        if (!stillHeld) pad.Release(PadButton.A);
        // One more blocked frame, so the reader sees the release before the block is lifted.
        Frame(f);
        runner.checkSideCollision = false;
        runner.countDeleyInput = 0f;
        Assert.Equal(expected, Frame(f));
        Assert.Equal(Null, Frame(f));
    }

    [Fact]
    public void The_reader_reads_the_scenes_key_table_so_a_rebound_key_steers_and_the_old_one_does_not()
    {
        RunnerKeys? keys = null;
        // PadRun invokes the callback before it returns, so keys is set by the time it is used
        // below, hence the null-forgiving operator there.
        var (f, pad) = PadRun(e => keys = e.CreateObject("keys").AddComponent<RunnerKeys>());
        using var _ = f;
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.Tap(n, Key.J).Tap(n + 2, Key.A);
        // Entry 0 is the left command. It is changed after the run has started and holds from the
        // next frame on, so the reader has to look at the table while running and not only at the
        // start.
        keys!.commands[0].keys = [Key.J];      // left: J alone
        Assert.Equal(Left, Frame(f));
        Frame(f);
        Assert.Equal(Null, Frame(f));           // A steers no more
        keys.commands[0].pad = [PadButton.Y];
        pad.Tap(PadButton.Y);
        Assert.Equal(Left, Frame(f));
    }

    // Interface positions (y down) of a swipe on a 1280 × 720 screen.
    private static Vector2 Gui(float x, float yUp) => new(x, 720f - yUp);

    [Fact]
    public void A_held_swipe_keeps_its_command_until_release()
    {
        using var f = new RunFixture(character: c => c.keyInput = false);
        f.StartRun();
        long n = f.Engine.Clock.frameCount + 1;
        // In n + 2 the pointer stands at 560 - 600 = -40 from where it went down, past the 20 a
        // swipe needs; the 10 px to the right in n + 1 stay below it.
        f.Backend.Timeline.PointerDown(n, Gui(600, 300))
            .PointerMove(n + 1, Gui(610, 300))     // 10 px: nothing yet
            .PointerMove(n + 2, Gui(560, 300))     // 40 px to the left
            .PointerUp(n + 5, Gui(560, 300));
        Assert.Equal(Null, Frame(f));
        Assert.Equal(Null, Frame(f));
        Assert.Equal(Left, Frame(f));
        Assert.False(f.Runner.activeInput);
        // The flag is used up, yet Left stays in directInput while the pointer is down; the
        // release in n + 5 sets it back to Null.
        Assert.Equal(Left, Frame(f));
        Assert.Equal(Left, Frame(f));
        Assert.Equal(Null, Frame(f));       // released
    }

    [Theory]
    [InlineData(60f, Up)]
    [InlineData(-60f, Down)]
    public void A_straight_vertical_drag_jumps_or_rolls(float dy, Controller.DirectionInput expected)
    {
        using var f = new RunFixture(character: c => c.keyInput = false);
        var runner = f.StartRun();
        // A few frames to settle on the floor: in the air, Up needs an armed second jump and Down
        // drops instead of rolling.
        f.Frames(3);
        long n = f.Engine.Clock.frameCount + 1;
        // dx is 0, so the sign of dy alone chooses the command; Gui takes y upwards, so +60 is a
        // drag up the screen.
        f.Backend.Timeline.Drag(n, Gui(640, 300), Gui(640, 300 + dy), steps: 2);
        Frame(f);
        Frame(f);
        Assert.Equal(expected, Frame(f));
        var anim = runner.animationManager;
        Assert.Equal(expected == Up ? anim.JumpState : anim.RollState, anim.animationState);
    }

    [Fact]
    public void With_both_readers_the_key_readers_null_ends_a_held_swipe()
    {
        using var f = new RunFixture();
        f.StartRun();
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.PointerDown(n, Gui(600, 300)).PointerMove(n + 1, Gui(600, 360)).PointerUp(n + 4, Gui(600, 360));
        Frame(f);
        // currentPos is the point the swipe is measured from. Moved one pixel to the left, it
        // makes the drag to (600, 360) a displacement of (1, 60).
        f.Runner.currentPos = new Vector2(599f, 300f); // dx = 1 upwards: always Up
        Assert.Equal(Up, Frame(f));
        // The pointer is still down, but no key is pressed and the key reader writes Null over the
        // swipe's Up. With that reader off, the command would last until the release.
        Assert.Equal(Null, Frame(f));
    }

    [Fact]
    public void A_swipe_is_not_read_during_a_side_hit_but_stays_armed()
    {
        using var f = new RunFixture(character: c => c.keyInput = false);
        var runner = f.StartRun();
        f.Frames(2);
        // Bounced while on the way to the right: the block lasts until arrival.
        runner.Transform.position = new Vector3(0.6f, runner.Transform.position.Y, runner.Transform.position.Z);
        runner.positionStand = Controller.Position.Right;
        runner.checkSideCollision = true;
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.PointerDown(n, Gui(600, 300)).PointerMove(n + 1, Gui(560, 300));
        Assert.Equal(Null, Frame(f));
        Assert.Equal(Null, Frame(f));
        Assert.True(runner.activeInput);
        runner.checkSideCollision = false;
        runner.countDeleyInput = 0f;
        // The pointer has not moved since the block began: the 40 px drag is read only now,
        // because the flag was left armed.
        Assert.Equal(Left, Frame(f));
    }

    [Fact]
    public void The_simple_reader_counts_only_movement_within_one_frame()
    {
        // Both readers of the runner's own routine are off, so the TouchInput call in Step is the
        // only one that reads the pointer.
        using var f = new RunFixture(character: c => { c.keyInput = false; c.touchInput = false; });
        var runner = f.StartRun();
        long n = f.Engine.Clock.frameCount + 1;
        f.Backend.Timeline.PointerDown(n, Gui(600, 300))
            .PointerMove(n + 1, Gui(630, 300))   // 30 px: too little
            .PointerMove(n + 2, Gui(660, 300))   // 30 more: still too little in one frame
            .PointerMove(n + 3, Gui(710, 300))   // 50 in one frame
            .PointerMove(n + 4, Gui(760, 300));
        Controller.DirectionInput Step()
        {
            f.Engine.RunFrame();
            runner.TouchInput();
            return runner.directInput;
        }
        // The movement per frame is 0, 30, 30, 50 and 50 px. The third frame has 60 px behind it
        // in all and still gives nothing, the fourth passes with 50 at once, and the fifth moves
        // just as far but finds the reader disarmed.
        Assert.Equal(Null, Step());
        Assert.Equal(Null, Step());
        Assert.Equal(Null, Step());
        Assert.Equal(Right, Step());
        Assert.Equal(Null, Step());  // disarmed: the command lasted one frame
    }
}
