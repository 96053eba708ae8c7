/*
 * Checks that an integer set in a Preferences built without a path reads back without a Flush; the
 * fallback 12345 equals no test value, so a lost one fails.
 */
using AvenueRunner.Platform;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform.Tests;

public sealed class PreferencesIntegerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void An_integer_reads_back_in_the_same_session(int value)
    {
        using var log = new EngineLog { EchoToStderr = false };
        var prefs = new Preferences(log);
        prefs.SetInt("Coin", value);
        Assert.Equal(value, prefs.GetInt("Coin", 12345));
    }
}
