/*
 * Checks how AdUnitSettings.Resolve picks between the authored ad identifier and an environment
 * override: a missing or empty value falls back silently, a well-formed one is trimmed and used,
 * and a malformed one falls back with a warning.
 */
using AvenueRunner.Game.Ads;

namespace AvenueRunner.Game.Tests;

public class AdsUnitSettingsTests
{
    private const string Authored = "house-pub-0000000000000000/1000000001";

    [Theory]
    [InlineData(null, Authored, false)]
    [InlineData("", Authored, false)]
    [InlineData("pub-42/777", "pub-42/777", false)]
    [InlineData("  pub-42/777\n", "pub-42/777", false)]
    [InlineData("no-slash", Authored, true)]
    [InlineData("a/b/c", Authored, true)]
    [InlineData("/unit", Authored, true)]
    [InlineData("pub/unit; rm -rf ~", Authored, true)]
    public void The_environment_overrides_only_with_a_well_formed_identifier(string? env, string expected, bool warned)
    {
        var warnings = new List<string>();
        // The lookup answers only to the banner's variable, so reading another name would fail the
        // override rows.
        string id = AdUnitSettings.Resolve(Authored, AdUnitSettings.BannerVariable,
            name => name == AdUnitSettings.BannerVariable ? env : null, warnings.Add);
        Assert.Equal(expected, id);
        Assert.Equal(warned, warnings.Count == 1);
    }
}
