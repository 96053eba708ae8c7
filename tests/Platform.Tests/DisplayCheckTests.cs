using AvenueRunner.Platform.Raylib;

namespace AvenueRunner.Platform.Tests;

/// <summary>Whether the desktop backend may open its window (raylib takes the process down when it cannot).</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    // Windows and macOS set no DISPLAY, and never lack their screen: the packaged game must open its window there.
    [InlineData(true, null, null, false, true)]
    [InlineData(false, null, null, true, false)]
    [InlineData(false, "", "", true, false)]
    [InlineData(false, ":0", null, true, true)]
    [InlineData(false, ":0", null, false, false)]
    [InlineData(false, null, "wayland-0", true, true)]
    [InlineData(false, null, "wayland-0", false, false)]
    public void The_window_opens_only_where_a_screen_answers(bool desktopSystem, string? display, string? wayland, bool xAnswers, bool opens)
    {
        bool asked = false;
        bool result = RaylibBackend.HasDisplay(desktopSystem, display, wayland, () => { asked = true; return xAnswers; });

        Assert.Equal(opens, result);
        // Without either variable there is nothing to ask.
        if (!desktopSystem && string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland)) Assert.False(asked);
    }
}
