using System.Text.Json;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The whole game played by the bot for ten minutes of game time, headless and strict (the first exception
/// ends the program with exit code 1), judged from the report it writes at exit.
/// </summary>
public sealed class AutoplayHeadlessTests : IClassFixture<HeadlessAutoplayRuns>
{
    private readonly HeadlessAutoplayRuns _runs;

    public AutoplayHeadlessTests(HeadlessAutoplayRuns runs) { _runs = runs; }

    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void Ten_minutes_of_autoplay_visit_every_screen_buy_a_character_and_end_without_a_fault(int seed)
    {
        var outcome = _runs.Outcome(seed);
        var r = outcome.Report;
        string summary = Summary(r);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {Text(r, "firstException")}; {summary}");
        Assert.Equal("seconds", r.GetProperty("exitReason").GetString());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());

        var screens = r.GetProperty("screens").EnumerateArray().Select(static e => e.GetString()).ToList();
        Assert.Equal("Splash", screens[0]);
        Assert.Equal("Title", screens[1]);
        Assert.Contains("Game", screens);
        Assert.Contains("Shop", screens);

        Assert.True(r.GetProperty("totalDistance").GetDouble() >= 2000, summary);
        Assert.True(r.GetProperty("charactersBought").GetInt32() >= 1, summary);
        Assert.True(r.GetProperty("saveMeOffers").GetInt32() >= 1, summary);
        Assert.True(r.GetProperty("resultsShown").GetInt32() >= 1, summary);
        Assert.True(r.GetProperty("runsStarted").GetInt32() >= r.GetProperty("resultsShown").GetInt32(), summary);

        // Every scene load is listed: the first, and in the reloading session one for each run left.
        int loads = r.GetProperty("sceneLoadsMs").GetArrayLength();
        if (seed == HeadlessAutoplayRuns.ReloadingSeed) Assert.True(loads >= 3, $"{loads} scene loads; {summary}");
        else Assert.Equal(1, loads);

        // Every obstacle the runner met in its lane showed at least half of itself a second or more before.
        Assert.True(r.GetProperty("sightlineObstaclesMet").GetInt32() >= 20, summary);
        Assert.True(r.GetProperty("sightlineMinSeconds").GetDouble() >= 1.0, $"{Text(r, "sightlineMinSeconds")} s: {Text(r, "sightlineWorst")}");

        Assert.True(r.GetProperty("invariantHeld").GetBoolean(), Text(r, "firstInvariantViolation"));
        // Every frame is checked but each reload's own, which ends with the old track gone and the new one not yet started.
        Assert.Equal(r.GetProperty("framesRun").GetInt64() - (loads - 1), r.GetProperty("invariantChecks").GetInt64());
    }

    private static string Text(JsonElement r, string name) => r.TryGetProperty(name, out var v) ? v.ToString() : "-";

    private static string Summary(JsonElement r)
    {
        string Get(string name) => Text(r, name);
        return $"screens {Get("screenCounts")}, runs {Get("runsStarted")}, deaths {Get("deaths")}, offers {Get("saveMeOffers")}, "
             + $"revivals {Get("revivalsPaid")}, results {Get("resultsShown")}, distance {Get("totalDistance")}, "
             + $"coins {Get("coinsCollected")}/{Get("coinsBanked")}, bought {Get("charactersBought")}";
    }
}
