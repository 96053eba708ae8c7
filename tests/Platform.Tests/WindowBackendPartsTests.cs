/*
 * Calls KeyMap and ScheduledScreenshot.Parse directly with plain values, so no window is opened.
 * Key codes are checked in both directions, including codes that have no engine key. Screenshot
 * texts have the form FRAME:PATH, and a bad one gives null and an error message instead of an
 * exception.
 */
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Raylib;
using AvenueRunner.Platform.Raylib.Input;
using Raylib_cs;

namespace AvenueRunner.Platform.Tests;

/// <summary>Parts of the window backend that need no window: key mapping and the screenshot option.</summary>
public sealed class WindowBackendPartsTests
{
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.Kp5, Key.Alpha5)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Raylib_keys_map_to_engine_keys(KeyboardKey raylib, Key engine)
    {
        Assert.Equal(engine, KeyMap.FromRaylib((int)raylib));
        // Keypad 5 and keypad Enter share an engine key with the main keyboard, so the way back
        // cannot return them; None has no key to go back to.
        if (engine != Key.None && raylib != KeyboardKey.Kp5 && raylib != KeyboardKey.KpEnter)
            Assert.Equal(raylib, KeyMap.FromEngine(engine));
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_codes_out_of_range_map_to_none()
    {
        // Walking the enum makes a newly added engine key fail here until it is mapped.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.NotEqual(KeyboardKey.Null, KeyMap.FromEngine(k));
        Assert.Equal(Key.None, KeyMap.FromRaylib(-1));
        Assert.Equal(Key.None, KeyMap.FromRaylib(100000));
    }

    /// <summary>
    /// The text is split at the first colon, so later ones stay in the path: 5:C:/odd:name.png
    /// gives frame 5 and C:/odd:name.png.
    /// </summary>
    [Theory]
    [InlineData("1:a.png", 1L, "a.png")]
    [InlineData("120:shots/deep/x.png", 120L, "shots/deep/x.png")]
    [InlineData("5:C:/odd:name.png", 5L, "C:/odd:name.png")]
    public void Screenshot_at_reads_frame_and_path(string text, long frame, string path)
    {
        var s = ScheduledScreenshot.Parse(text, out string? error);
        Assert.Null(error);
        Assert.Equal(new ScheduledScreenshot(frame, path), s);
    }

    /// <summary>
    /// The rows cover a missing colon, an empty frame, an empty path, frames below 1 and a frame
    /// that is not a number.
    /// </summary>
    [Theory]
    [InlineData("a.png")]
    [InlineData(":a.png")]
    [InlineData("12:")]
    [InlineData("0:a.png")]
    [InlineData("-3:a.png")]
    [InlineData("x:a.png")]
    public void Screenshot_at_rejects_malformed_values(string text)
    {
        Assert.Null(ScheduledScreenshot.Parse(text, out string? error));
        // WindowFixtureRunOptions throws this message as it stands, so it has to name the option
        // itself.
        Assert.StartsWith("--screenshot-at", error);
    }
}
