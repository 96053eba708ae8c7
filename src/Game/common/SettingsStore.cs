using System.Globalization;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Game.Common;

/// <summary>
/// The player's settings in the preferences, beside the game's own keys: each under a "Settings." key, volumes
/// as whole percentages, switches as the texts "True" and "False" (the game's words for a boolean), choices and
/// keys by their names. Reads go to the preferences every time, so there is one truth; a stored value that is not
/// one the setting takes (another kind, out of range, a name the game does not know) reads as the default, with
/// one warning per key.
/// </summary>
public sealed class SettingsStore
{
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string MuteKey = "Settings.Mute";
    public const string FullScreenKey = "Settings.FullScreen";
    public const string ShowFrameRateKey = "Settings.ShowFrameRate";
    public const string CameraShakeKey = "Settings.CameraShake";
    public const string SaveMeTimeKey = "Settings.SaveMeTime";
    public const string FrameCapKey = "Settings.FrameCap";
    /// <summary>The key bound to an action is kept under this followed by the action's name ("Settings.KeyJump").</summary>
    public const string KeyPrefix = "Settings.Key";

    public const int MaxVolume = 100;

    // What a read returns for a value that is not a text: the preferences have already reported it.
    private static readonly string NotText = new('\0', 1);
    private static readonly string[] KeyKeys = Array.ConvertAll(Enum.GetValues<BoundAction>(), a => KeyPrefix + a);

    private readonly Preferences _prefs;
    private readonly EngineLog _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public SettingsStore(Preferences prefs, EngineLog log)
    {
        _prefs = prefs;
        _log = log;
    }

    /// <summary>The preferences key of the key bound to <paramref name="action"/>.</summary>
    public static string KeyOf(BoundAction action) => KeyKeys[(int)action];

    /// <summary>Music volume, 0 to 100 percent of the music's own; 100 when not set.</summary>
    public int MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => _prefs.SetInt(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>Effects volume, 0 to 100 percent; 100 when not set.</summary>
    public int EffectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set => _prefs.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public bool Mute { get => Flag(MuteKey, false); set => SetFlag(MuteKey, value); }
    public bool FullScreen { get => Flag(FullScreenKey, false); set => SetFlag(FullScreenKey, value); }
    /// <summary>Whether the frame rate shows, or null while the player has not said (the display's own default applies).</summary>
    public bool? ShowFrameRate
    {
        get => _prefs.HasKey(ShowFrameRateKey) ? FlagOrNull(ShowFrameRateKey) : null;
        set
        {
            if (value is { } on) SetFlag(ShowFrameRateKey, on);
            else _prefs.DeleteKey(ShowFrameRateKey);
        }
    }
    /// <summary>Whether the camera shakes when the runner hits something; off is the reduced-motion choice.</summary>
    public bool CameraShake { get => Flag(CameraShakeKey, true); set => SetFlag(CameraShakeKey, value); }

    public SaveMeTime SaveMeTime
    {
        get => Choice<SaveMeTime>(SaveMeTimeKey, SaveMeTime.Seconds3) ?? SaveMeTime.Seconds3;
        set => _prefs.SetString(SaveMeTimeKey, value.ToString());
    }

    /// <summary>The frame cap the player chose, or null while they have chosen none (the game's own request applies).</summary>
    public FrameCap? FrameCap
    {
        get => Choice<FrameCap>(FrameCapKey, null);
        set
        {
            if (value is { } cap) _prefs.SetString(FrameCapKey, cap.ToString());
            else _prefs.DeleteKey(FrameCapKey);
        }
    }

    /// <summary>The key stored for <paramref name="action"/>, or null when none is (or what is stored names no key).
    /// Whether the key may be bound there is the table's to say (<see cref="PlayerSettings"/>).</summary>
    public Key? BoundKey(BoundAction action)
    {
        string key = KeyOf(action);
        if (!_prefs.HasKey(key)) return null;
        string text = _prefs.GetString(key, NotText);
        if (ReferenceEquals(text, NotText)) return null;
        if (TryName(text, out Key k) && k != Key.None) return k;
        Warn(key, Describe(text), "the name of a key", "the default key");
        return null;
    }

    public void SetBoundKey(BoundAction action, Key key) => _prefs.SetString(KeyOf(action), key.ToString());

    public void ClearBoundKey(BoundAction action) => _prefs.DeleteKey(KeyOf(action));

    /// <summary>Warns, once per key, that what is stored for <paramref name="key"/> cannot be used.</summary>
    public void Warn(string key, string holds, string wanted, string used)
    {
        if (_warned.Add(key)) _log.Warning($"Settings: \"{key}\" holds {holds}, not {wanted}; {used} is used.");
    }

    private int Volume(string key)
    {
        if (!_prefs.HasKey(key)) return MaxVolume;
        int v = _prefs.GetInt(key, int.MinValue);
        if (v is >= 0 and <= MaxVolume) return v;
        // A text in place of a number was already reported by the preferences.
        if (v != int.MinValue)
            Warn(key, v.ToString(CultureInfo.InvariantCulture), $"a whole number from 0 to {MaxVolume}", MaxVolume.ToString(CultureInfo.InvariantCulture));
        return MaxVolume;
    }

    private bool Flag(string key, bool fallback)
    {
        if (!_prefs.HasKey(key)) return fallback;
        return FlagOrNull(key, fallback ? "\"True\"" : "\"False\"") ?? fallback;
    }

    /// <summary>The switch stored at <paramref name="key"/>, or null (with a warning) when it is not one.</summary>
    private bool? FlagOrNull(string key, string used = "the default")
    {
        string text = _prefs.GetString(key, NotText);
        if (ReferenceEquals(text, NotText)) return null;
        var t = text.AsSpan().Trim();
        if (t.Equals(bool.TrueString, StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals(bool.FalseString, StringComparison.OrdinalIgnoreCase)) return false;
        Warn(key, Describe(text), "\"True\" or \"False\"", used);
        return null;
    }

    private void SetFlag(string key, bool value) => _prefs.SetString(key, value ? bool.TrueString : bool.FalseString);

    private T? Choice<T>(string key, T? fallback) where T : struct, Enum
    {
        if (!_prefs.HasKey(key)) return fallback;
        string text = _prefs.GetString(key, NotText);
        if (ReferenceEquals(text, NotText)) return fallback;
        if (TryName(text, out T value)) return value;
        Warn(key, Describe(text), "one of " + string.Join(", ", Enum.GetNames<T>()),
            fallback is { } f ? f.ToString() : "the game's own choice");
        return fallback;
    }

    /// <summary>A name of <typeparamref name="T"/>, written exactly (a number is not a name).</summary>
    private static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                value = Enum.Parse<T>(name);
                return true;
            }
        value = default;
        return false;
    }

    private static string Describe(string text)
    {
        const int Longest = 40;
        return $"the text \"{(text.Length <= Longest ? text : text[..Longest] + "…")}\"";
    }
}
