/*
 * Checks SettingsStore against a real Preferences object and an engine log, from defaults through
 * written text to stored values it has to turn down. The nested Store bundles the three, and a
 * test either writes through the settings and looks at the raw keys, or plants raw values and
 * reads them through the settings. The log's warning count is the second result: it stays at zero
 * for usable or missing values and reaches one for an unusable value, however often that is read.
 */
using AvenueRunner.Game.Common;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Game.Tests;

/// <summary>The player's settings in the preferences: defaults, what is written, and stored values the game cannot use.</summary>
public class SettingsStoreTests
{
    /// <summary>
    /// Preferences and SettingsStore write to the same log, so a warning from either one counts. A
    /// test makes its own Store, which keeps counts and keys from leaking between cases.
    /// </summary>
    private sealed class Store
    {
        public readonly EngineLog Log = new() { EchoToStderr = false };
        public readonly Preferences Prefs;
        public readonly SettingsStore S;

        public Store()
        {
            Prefs = new Preferences(Log);
            S = new SettingsStore(Prefs, Log);
        }

        public int Warnings => Log.WarningCount;
    }

    [Fact]
    public void An_empty_store_reads_the_defaults_and_writes_nothing()
    {
        var t = new Store();
        // The nullable settings must come back as null here, so that "not chosen" stays distinct
        // from a chosen false or a chosen cap.
        Assert.Equal((100, 100, false, false, (bool?)null, true, SaveMeTime.Seconds3, (FrameCap?)null),
            (t.S.MusicVolume, t.S.EffectsVolume, t.S.Mute, t.S.FullScreen, t.S.ShowFrameRate, t.S.CameraShake, t.S.SaveMeTime, t.S.FrameCap));
        foreach (var a in Enum.GetValues<BoundAction>()) Assert.Null(t.S.BoundKey(a));
        Assert.False(t.Prefs.HasKey(SettingsStore.MusicVolumeKey));
        Assert.Equal(0, t.Warnings);
    }

    [Fact]
    public void Every_setting_is_kept_under_its_own_key_in_a_readable_form_and_reads_back()
    {
        var t = new Store();
        (t.S.MusicVolume, t.S.EffectsVolume, t.S.Mute, t.S.ShowFrameRate) = (45, 130, true, false);
        (t.S.SaveMeTime, t.S.FrameCap) = (SaveMeTime.UntilChosen, FrameCap.Fps144);
        t.S.SetBoundKey(BoundAction.Jump, Key.Space);

        // The keys are spelled out instead of taken from constants: renaming one would orphan
        // values already stored, and this makes the rename fail.
        Assert.Equal(45, t.Prefs.GetInt("Settings.MusicVolume"));
        Assert.Equal(100, t.Prefs.GetInt("Settings.EffectsVolume")); // held to 0..100
        Assert.Equal("True", t.Prefs.GetString("Settings.Mute"));
        Assert.Equal("False", t.Prefs.GetString("Settings.ShowFrameRate"));
        Assert.Equal("UntilChosen", t.Prefs.GetString("Settings.SaveMeTime"));
        Assert.Equal("Fps144", t.Prefs.GetString("Settings.FrameCap"));
        Assert.Equal("Space", t.Prefs.GetString("Settings.KeyJump"));

        // A second SettingsStore over the same preferences proves the values come from storage and
        // not from fields of the first instance.
        var again = new SettingsStore(t.Prefs, t.Log);
        Assert.Equal((45, 100, true, (bool?)false, SaveMeTime.UntilChosen, (FrameCap?)FrameCap.Fps144, (Key?)Key.Space),
            (again.MusicVolume, again.EffectsVolume, again.Mute, again.ShowFrameRate, again.SaveMeTime, again.FrameCap, again.BoundKey(BoundAction.Jump)));

        // Taking the cap back leaves the key out, so the game's own request applies again.
        again.FrameCap = null;
        Assert.False(t.Prefs.HasKey("Settings.FrameCap"));
        Assert.Equal(0, t.Warnings);
    }

    /// <summary>
    /// The last column is the setting's ToString, with an empty text for null. A volume of -1
    /// reading as 100 shows that a bad stored number gives the default and is not held to the
    /// range, which would give 0.
    /// </summary>
    public static TheoryData<string, object, string> Unusable => new()
    {
        // key, what is stored, what is read back
        { "Settings.MusicVolume", 250, "100" },
        { "Settings.MusicVolume", -1, "100" },
        { "Settings.MusicVolume", "50", "100" },            // a text where a number belongs
        { "Settings.Mute", "yes", "False" },
        { "Settings.Mute", 1, "False" },
        { "Settings.CameraShake", "", "True" },
        { "Settings.ShowFrameRate", "sometimes", "" },     // the display's own default
        { "Settings.SaveMeTime", "Seconds9", "Seconds3" },
        { "Settings.SaveMeTime", "1", "Seconds3" },         // a number is not a name, though it would parse as one
        { "Settings.SaveMeTime", "untilchosen", "Seconds3" },
        { "Settings.FrameCap", "75", "" },                  // the game's own request
        { "Settings.KeyJump", "Spacebar", "" },
        { "Settings.KeyJump", "None", "" },
        { "Settings.KeyJump", 42, "" },
    };

    [Theory, MemberData(nameof(Unusable))]
    public void A_stored_value_the_setting_cannot_take_reads_as_its_default_with_one_warning(string key, object stored, string read)
    {
        var t = new Store();
        if (stored is int n) t.Prefs.SetInt(key, n);
        else t.Prefs.SetString(key, (string)stored);

        // Keys without an arm of their own fall through to the jump binding, so a row for another
        // setting needs a new arm here.
        string Read() => key switch
        {
            "Settings.MusicVolume" => t.S.MusicVolume.ToString(),
            "Settings.Mute" => t.S.Mute.ToString(),
            "Settings.CameraShake" => t.S.CameraShake.ToString(),
            "Settings.ShowFrameRate" => t.S.ShowFrameRate?.ToString() ?? "",
            "Settings.SaveMeTime" => t.S.SaveMeTime.ToString(),
            "Settings.FrameCap" => t.S.FrameCap?.ToString() ?? "",
            _ => t.S.BoundKey(BoundAction.Jump)?.ToString() ?? "",
        };
        Assert.Equal(read, Read());
        // Reading again must give the same value without a second warning, which the count of 1
        // below confirms.
        Assert.Equal(read, Read());
        Assert.Equal(1, t.Warnings);
        Assert.Contains(key, t.Log.Lines.Last(l => l.Level == LogLevel.Warning).Text);
    }

    [Theory]
    [InlineData(" true ", true)]
    [InlineData("FALSE", false)]
    public void A_switch_reads_the_words_in_any_case_and_with_spaces_around(string stored, bool read)
    {
        var t = new Store();
        t.Prefs.SetString("Settings.Mute", stored);
        Assert.Equal(read, t.S.Mute);
        // False is also the default of Mute, so for "FALSE" it is the missing warning that shows
        // the word was understood.
        Assert.Equal(0, t.Warnings);
    }
}
