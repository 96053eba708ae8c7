namespace AvenueRunner.Game.Ads;

/// <summary>
/// The advertising unit identifiers are settings: the value authored on the ad manager, unless the
/// environment names another one (AVENUE_RUNNER_AD_BANNER, AVENUE_RUNNER_AD_INTERSTITIAL,
/// AVENUE_RUNNER_AD_REWARDED). An identifier has the form "publisher/unit".
/// </summary>
public static class AdUnitSettings
{
    public const string BannerVariable = "AVENUE_RUNNER_AD_BANNER";
    public const string InterstitialVariable = "AVENUE_RUNNER_AD_INTERSTITIAL";
    public const string RewardedVariable = "AVENUE_RUNNER_AD_REWARDED";

    /// <summary>
    /// The identifier to use: the override from <paramref name="lookup"/> (the process environment when
    /// null) when one is set and well formed, else <paramref name="authored"/>. A malformed override is
    /// reported through <paramref name="warn"/> and ignored.
    /// </summary>
    public static string Resolve(string authored, string variable, Func<string, string?>? lookup = null, Action<string>? warn = null)
    {
        lookup ??= Environment.GetEnvironmentVariable;
        string? value = lookup(variable);
        if (string.IsNullOrEmpty(value)) return authored;
        value = value.Trim();
        if (IsWellFormed(value)) return value;
        warn?.Invoke($"{variable} is not an ad unit identifier of the form publisher/unit; using the authored one.");
        return authored;
    }

    /// <summary>Two non-empty parts around one slash, of letters, digits, '-', '_' and '.', at most 128 characters.</summary>
    public static bool IsWellFormed(string id)
    {
        if (id.Length == 0 || id.Length > 128) return false;
        int slash = id.IndexOf('/');
        if (slash <= 0 || slash == id.Length - 1 || id.IndexOf('/', slash + 1) >= 0) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.' || c == '/')) return false;
        return true;
    }
}
