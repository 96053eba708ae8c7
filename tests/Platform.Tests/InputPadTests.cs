/*
 * Checks how pad buttons, the stick and pad counts read from the input state, and how they turn
 * into menu commands. The first tests run a whole engine, where a virtual pad is changed between
 * frames and feeds the state during RunFrame. The others drive an InputState directly: presses go
 * in first, and BeginFrame then ends their frame, leaving what was pressed as held only. The last
 * tests pass such a state to InterfaceFocus.Read, which merges keys and pad buttons into a single
 * command.
 */
using System.Numerics;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Platform.Tests;

/// <summary>The gamepad in the input state, fed through an input source as a backend feeds a real pad.</summary>
public class InputPadTests
{
    /// <summary>
    /// The caller disposes the engine. The pad starts unplugged and counts only once a test sets
    /// connected and runs a frame.
    /// </summary>
    private static (Engine Engine, VirtualPad Pad) NewPad()
    {
        var engine = new Engine(new HeadlessBackend());
        var pad = new VirtualPad();
        engine.Input.AddSource(pad);
        return (engine, pad);
    }

    /// <summary>
    /// Letters come in a fixed order: D for went down this frame, H for held now, U for went up
    /// this frame. An idle button gives an empty string, and a tap inside one frame gives "DU", as
    /// the button is no longer held at its end.
    /// </summary>
    private static string State(InputState i, PadButton b) =>
        $"{(i.GetPadButtonDown(b) ? "D" : "")}{(i.GetPadButton(b) ? "H" : "")}{(i.GetPadButtonUp(b) ? "U" : "")}";

    [Fact]
    public void Pad_buttons_go_down_stay_held_and_go_up_and_a_tap_inside_a_frame_counts_as_both()
    {
        var (engine, pad) = NewPad();
        using var _ = engine;
        pad.connected = true;
        var seen = new List<string>();
        // The step must come before RunFrame, because the pad hands its state over while the frame
        // runs; the reading is taken afterwards.
        void Frame(Action step)
        {
            step();
            engine.RunFrame();
            seen.Add(State(engine.Input, PadButton.A) + (engine.Input.anyPadButtonDown ? "*" : "") + (engine.Input.anyKeyDown ? "k" : ""));
        }
        Frame(() => pad.Hold(PadButton.A));
        Frame(() => { });
        Frame(() => pad.Release(PadButton.A));
        Frame(() => { });
        Frame(() => pad.Tap(PadButton.A));
        Frame(() => { });
        // Pad buttons are not keys: the runner's "any key" arming stays the keyboard's.
        Assert.Equal(new[] { "DH*", "H", "U", "", "DU*", "" }, seen);
    }

    [Fact]
    public void Connecting_and_unplugging_are_told_in_their_frame_and_unplugging_lets_go_of_everything()
    {
        var (engine, pad) = NewPad();
        using var _ = engine;
        var input = engine.Input;
        engine.RunFrame();
        Assert.Equal((0, 0, 0), (input.padCount, input.padsJoined, input.padsLost));

        pad.connected = true;
        pad.Hold(PadButton.Start);
        // Far enough left to press StickLeft, so the unplugging below has a stick direction to
        // release as well as a real button.
        pad.stick = new Vector2(-0.9f, 0f);
        engine.RunFrame();
        Assert.Equal((1, 1, 0), (input.padCount, input.padsJoined, input.padsLost));
        Assert.True(input.GetPadButton(PadButton.Start) && input.GetPadButton(PadButton.StickLeft));
        // padsJoined covers a single frame: it falls back to 0 here while padCount stays 1.
        engine.RunFrame();
        Assert.Equal((1, 0, 0), (input.padCount, input.padsJoined, input.padsLost));

        pad.connected = false;
        engine.RunFrame();
        Assert.Equal((0, 0, 1), (input.padCount, input.padsJoined, input.padsLost));
        // Nothing was released on the pad itself; the unplugging alone makes both go up, in the
        // frame where padsLost reads 1.
        Assert.Equal("U", State(input, PadButton.Start));
        Assert.Equal("U", State(input, PadButton.StickLeft));
        Assert.Equal(Vector2.Zero, input.padStick);
    }

    [Fact]
    public void Losing_the_window_focus_lets_go_of_the_pad_too()
    {
        var input = new InputState();
        input.SetPadCount(1);
        input.PressPadButton(PadButton.B);
        input.SetPadStick(new Vector2(0f, 1f));
        // Ends the frame of the press, so B and StickUp are merely held when the focus goes.
        // Without it the readings below could still contain a D.
        input.BeginFrame(720);
        input.SetFocus(false);
        Assert.Equal("U", State(input, PadButton.B));
        Assert.Equal("U", State(input, PadButton.StickUp));
        // Losing the focus is not unplugging, so the pad is still counted.
        Assert.Equal(1, input.padCount);
    }

    // Two leans of the stick one frame apart (y up); what the second frame reads. The press threshold is 0.5,
    // the release threshold 0.35, the dead zone 0.25.
    [Theory]
    [InlineData(0f, 0f, 0.6f, 0f, "StickRight", "StickRight")]
    [InlineData(0f, 0f, 0.49f, 0f, "", "")]                 // not far enough
    [InlineData(0.6f, 0f, 0.4f, 0f, "StickRight", "")]      // held until it comes back inside 0.35
    [InlineData(0.6f, 0f, 0.34f, 0f, "", "")]               // back inside: let go
    [InlineData(0.6f, 0f, 0.6f, 0f, "StickRight", "")]      // held still: no second press
    [InlineData(0f, 0f, -0.7f, 0f, "StickLeft", "StickLeft")]
    [InlineData(0f, 0f, 0f, 0.8f, "StickUp", "StickUp")]    // y up
    [InlineData(0f, 0f, 0f, -0.8f, "StickDown", "StickDown")]
    [InlineData(0f, 0f, 0.6f, 0.7f, "StickUp", "StickUp")]  // a diagonal presses the way it leans most
    [InlineData(0f, 0f, 0.6f, 0.6f, "", "")]                // exactly between: neither
    [InlineData(0.9f, 0f, 0.6f, 0.7f, "StickUp StickRight", "StickUp")] // turning up while right is held
    public void The_stick_reads_as_four_directions_with_a_gap_between_press_and_release(
        float x1, float y1, float x2, float y2, string held, string down)
    {
        var input = new InputState();
        input.SetPadCount(1);
        input.SetPadStick(new Vector2(x1, y1));
        // Ends the frame of the first lean, so a press it caused is over and only the hold carries
        // on. From (0.9, 0) to (0.6, 0.7), right stays held because 0.6 is above the release
        // threshold, and up goes down because 0.7 is the larger lean and passes the press
        // threshold.
        input.BeginFrame(720);
        input.SetPadStick(new Vector2(x2, y2));
        // This order is also the order of the names in the expected text, which is why "StickUp
        // StickRight" has up first.
        var directions = new[] { PadButton.StickUp, PadButton.StickDown, PadButton.StickLeft, PadButton.StickRight };
        Assert.Equal(held, string.Join(" ", directions.Where(input.GetPadButton)));
        Assert.Equal(down, string.Join(" ", directions.Where(input.GetPadButtonDown)));
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 0f, 0f)]      // inside the dead zone
    [InlineData(0.3f, -0.2f, 0.3f, -0.2f)]
    [InlineData(3f, float.NaN, 1f, 0f)]   // out of range and broken readings are tamed
    public void The_stick_rests_inside_the_dead_zone(float x, float y, float readX, float readY)
    {
        var input = new InputState();
        input.SetPadStick(new Vector2(x, y));
        // (0.2, 0.1) has a length of about 0.22 and reads as zero. (0.3, -0.2) has about 0.36 and
        // passes unscaled, keeping a y that alone would be under 0.25, so the dead zone applies to
        // the whole vector. A 3 is cut to 1 and NaN becomes 0.
        Assert.Equal(new Vector2(readX, readY), input.padStick);
    }

    /// <summary>
    /// Each row lists keys and pad buttons that go down in the same frame, then the one command
    /// they give. The last row settles a conflict: with Enter and Escape together, Submit wins over
    /// Cancel.
    /// </summary>
    public static TheoryData<Key[], PadButton[], NavigationCommand> Commands => new()
    {
        { [Key.Enter], [], NavigationCommand.Submit },
        { [Key.Space], [], NavigationCommand.Submit },
        { [], [PadButton.A], NavigationCommand.Submit },
        { [Key.Escape], [], NavigationCommand.Cancel },
        { [], [PadButton.B], NavigationCommand.Cancel },
        { [Key.Tab], [], NavigationCommand.Next },
        { [Key.LeftShift, Key.Tab], [], NavigationCommand.Previous },
        { [Key.RightShift, Key.Tab], [], NavigationCommand.Previous },
        { [], [PadButton.RightShoulder], NavigationCommand.Next },
        { [], [PadButton.LeftShoulder], NavigationCommand.Previous },
        { [Key.Up], [], NavigationCommand.Up },
        { [], [PadButton.DPadDown], NavigationCommand.Down },
        { [], [PadButton.StickLeft], NavigationCommand.Left },
        { [Key.Right], [], NavigationCommand.Right },
        { [Key.W], [], NavigationCommand.None },       // the runner's keys are not the menu's
        { [], [PadButton.Start], NavigationCommand.None },
        { [Key.Enter, Key.Escape], [], NavigationCommand.Submit },
    };

    [Theory, MemberData(nameof(Commands))]
    public void Keys_and_pad_buttons_read_as_one_navigation_command(Key[] keys, PadButton[] pad, NavigationCommand expected)
    {
        var input = new InputState();
        input.SetPadCount(1);
        foreach (var k in keys) input.PressKey(k);
        // Stick directions can be pressed like any button here, without setting a stick position.
        foreach (var b in pad) input.PressPadButton(b);
        Assert.Equal(expected, InterfaceFocus.Read(input));
    }

    [Fact]
    public void A_held_key_is_no_command_in_the_following_frames()
    {
        var input = new InputState();
        input.PressKey(Key.Down);
        Assert.Equal(NavigationCommand.Down, InterfaceFocus.Read(input));
        // Down is not released, only its frame ends: Read answers to a key going down, so holding
        // it does not repeat the command.
        input.BeginFrame(720);
        Assert.Equal(NavigationCommand.None, InterfaceFocus.Read(input));
    }
}
