/*
 * Checks how GameData reads and changes the coins, the best score, the unlocked characters and the
 * selected one. Tests usually seed a preference key directly, call GameData on the same engine and
 * compare the result with what is stored. Two go through the file instead: one reopens it with a
 * second engine, the other writes it by hand first. Where a warning matters, the count is taken
 * just before the call, so earlier log lines do not disturb the result.
 */
using AvenueRunner.Game.Run;
using AvenueRunner.Platform;

namespace AvenueRunner.Game.Tests;

/// <summary>Saved progress on a real preferences file in a temporary data directory.</summary>
public sealed class RunSavedProgressTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the directory, so the restart test also shows that saving
    /// works when the directory does not exist yet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "run-progress-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private Engine NewEngine() => new(options: new EngineOptions { PreferencesPath = PrefsPath });

    public void Dispose()
    {
        // A test that never caused a write may leave no directory, and deleting a missing one
        // throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Coins_and_score_survive_a_restart_of_the_program()
    {
        // No flush is called, so the values have to reach the file by the time the engine is
        // disposed. The balance is 250 - 200 = 50.
        using (var e = NewEngine())
        {
            GameData.SaveCoin(e, 250);
            GameData.ChangeCoin(e, -200);
            Assert.True(GameData.ReportNewScore(e, 1234));
        }
        using var again = NewEngine();
        Assert.Equal(50, GameData.LoadCoin(again));
        Assert.Equal(1234, GameData.LoadScore(again));
    }

    [Fact]
    public void A_file_written_by_hand_keeps_the_balance_and_the_characters_it_means()
    {
        Directory.CreateDirectory(_dir);
        // Values a person might type: a whole number with a decimal point, real JSON booleans, and
        // a boolean word as text with blanks and capitals.
        File.WriteAllText(PrefsPath, """{ "Coin": 1234.0, "Player_1": true, "Player_2": false, "Player_3": " TRUE " }""");
        using var e = NewEngine();
        Assert.Equal(1234, GameData.LoadCoin(e));
        Assert.True(GameData.IsPlayerUnlocked(e, 1)); // bought: the shop must not sell it again
        Assert.False(GameData.IsPlayerUnlocked(e, 2));
        Assert.True(GameData.IsPlayerUnlocked(e, 3));
    }

    [Fact]
    public void SaveCoin_and_ChangeCoin_write_their_log_lines_without_separator()
    {
        using var e = NewEngine();
        GameData.SaveCoin(e, 12);
        GameData.ChangeCoin(e, -200);
        // The number follows the name directly, and ChangeCoin logs the change it was given, not
        // the resulting balance.
        Assert.True(e.Log.Contains("SaveCoin12"));
        Assert.True(e.Log.Contains("ChangeCoin-200"));
    }

    [Theory]
    [InlineData(null, -200, 0)]      // absent balance: never below zero
    [InlineData(500, -200, 300)]
    [InlineData(200, -200, 0)]       // exactly zero stores 0
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue, 10, int.MaxValue)] // no wrap-around to a negative balance
    public void ChangeCoin_never_stores_a_negative_balance(int? stored, int change, int expected)
    {
        using var e = NewEngine();
        // A null row leaves the key absent, which is a different case from a stored 0. The results
        // are held between 0 and int.MaxValue: 0 - 200 gives 0, and int.MaxValue + 10 stays at
        // int.MaxValue.
        if (stored is int s) e.Preferences.SetInt("Coin", s);
        GameData.ChangeCoin(e, change);
        Assert.Equal(expected, e.Preferences.GetInt("Coin"));
        Assert.Equal(expected, GameData.LoadCoin(e));
    }

    [Theory]
    [InlineData(null, 0, false, false)]   // 0 is not above the default 0; "Score" stays absent
    [InlineData(150, 150, false, true)]   // a tie is not a new best
    [InlineData(149, 150, true, true)]
    [InlineData(200, 150, false, true)]
    public void ReportNewScore_stores_only_a_higher_score(int? stored, int score, bool newBest, bool keyPresent)
    {
        using var e = NewEngine();
        if (stored is int s) e.Preferences.SetInt("Score", s);
        Assert.Equal(newBest, GameData.ReportNewScore(e, score));
        // A score that is no new best must not create the key: after reporting 0 with nothing
        // stored, "Score" is still absent.
        Assert.Equal(keyPresent, e.Preferences.HasKey("Score"));
        // The stored score stands unless the new one beat it: 200 against 150 stays 200, while 149
        // against 150 becomes 150.
        Assert.Equal(Math.Max(stored ?? 0, newBest ? score : 0), GameData.LoadScore(e));
    }

    [Theory]
    [InlineData(0, "False", true, false)]     // character 0 is always unlocked
    [InlineData(1, null, false, false)]       // absent: locked
    [InlineData(1, "", false, false)]
    [InlineData(1, "True", true, false)]
    [InlineData(1, " true ", true, false)]    // case and blanks ignored
    [InlineData(2, "FALSE", false, false)]
    [InlineData(2, "yes", false, true)]       // not a boolean word: locked, with a warning
    [InlineData(3, "1", false, true)]
    public void Player_unlock_values(int index, string? stored, bool unlocked, bool warns)
    {
        using var e = NewEngine();
        // A null row stores nothing. Character 0 is given "False" to show that its stored value
        // cannot lock it.
        if (stored != null) e.Preferences.SetString("Player_" + index, stored);
        int before = e.Log.WarningCount;
        Assert.Equal(unlocked, GameData.IsPlayerUnlocked(e, index));
        Assert.Equal(warns, e.Log.WarningCount > before);
    }

    [Theory]
    [InlineData(null, 3, 0, false)]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 0, true)]   // outside the array: character 0, with a warning
    [InlineData(-1, 3, 0, true)]
    public void SelectPlayer_outside_the_characters_selects_the_first(int? stored, int count, int expected, bool warns)
    {
        using var e = NewEngine();
        if (stored is int s) e.Preferences.SetInt("SelectPlayer", s);
        int before = e.Log.WarningCount;
        // With 3 characters the valid choices are 0 to 2. An absent choice gives 0 silently, but a
        // stored 3 or -1 gives 0 with a warning.
        Assert.Equal(expected, GameData.LoadSelectPlayer(e, count));
        Assert.Equal(warns, e.Log.WarningCount > before);
    }
}
