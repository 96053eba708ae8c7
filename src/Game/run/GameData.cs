using AvenueRunner.Platform;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Game.Run;

/// <summary>
/// The progress kept between runs: the coin balance, the best score and the character choice.
/// All operations are static; the store is the engine's preferences, passed in by the caller.
/// </summary>
public class GameData : Component
{
    public const string CoinKey = "Coin";
    public const string ScoreKey = "Score";
    public const string SelectPlayerKey = "SelectPlayer";
    public const string PlayerKeyPrefix = "Player_";

    public static int LoadCoin(Engine engine) => engine.Preferences.GetInt(CoinKey, 0);

    public static void SaveCoin(Engine engine, int coin)
    {
        engine.Log.Info("SaveCoin" + coin.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Preferences.SetInt(CoinKey, coin);
    }

    public static void ChangeCoin(Engine engine, int changeValue)
    {
        engine.Log.Info("ChangeCoin" + changeValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Widen first: a large balance plus a large change must not wrap round to a negative sum.
        long sum = (long)LoadCoin(engine) + changeValue;
        int stored = sum <= 0 ? 0 : (sum > int.MaxValue ? int.MaxValue : (int)sum);
        engine.Preferences.SetInt(CoinKey, stored);
    }

    public static int LoadScore(Engine engine) => engine.Preferences.GetInt(ScoreKey, 0);

    /// <summary>Stores <paramref name="score"/> when it beats the stored best; a tie is not a new best.</summary>
    public static bool ReportNewScore(Engine engine, int score)
    {
        if (LoadScore(engine) >= score) return false;
        engine.Preferences.SetInt(ScoreKey, score);
        return true;
    }

    /// <summary>
    /// The stored character choice, brought into range: a value outside [0, <paramref name="characterCount"/>)
    /// selects character 0 with a warning, so the game starts whatever the store holds.
    /// </summary>
    public static int LoadSelectPlayer(Engine engine, int characterCount)
    {
        int index = engine.Preferences.GetInt(SelectPlayerKey, 0);
        if (index >= 0 && index < characterCount) return index;
        engine.Log.Warning($"Stored \"{SelectPlayerKey}\" {index} is outside the {characterCount} characters; character 0 is used.");
        return 0;
    }

    /// <summary>The key under which character <paramref name="index"/>'s unlock state is kept.</summary>
    public static string PlayerKey(int index) => PlayerKeyPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether character <paramref name="index"/> has been bought. Character 0 is always unlocked.
    /// An empty value is locked; a boolean word (any case, surrounding blanks ignored) decides; anything
    /// else counts as locked, with a warning naming the key and the value.
    /// </summary>
    public static bool IsPlayerUnlocked(Preferences preferences, EngineLog log, int index)
    {
        if (index == 0) return true;
        string key = PlayerKey(index);
        string value = preferences.GetString(key, "");
        if (value.Length == 0) return false;
        if (bool.TryParse(value.Trim(), out bool unlocked)) return unlocked;
        log.Warning($"Stored \"{key}\" holds \"{value}\", which is not True or False; the character stays locked.");
        return false;
    }

    public static bool IsPlayerUnlocked(Engine engine, int index) => IsPlayerUnlocked(engine.Preferences, engine.Log, index);
}
