using System.Text;
using AvenueRunner.Game.Common;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// Writes the keys that play the game into a text, from <see cref="format"/>: {left}, {right}, {jump}, {roll} and
/// {pause} become the keys bound to those actions now (Escape beside a rebound pause key, since it pauses too).
/// It follows new bindings as soon as they are made. The keys that never change (the arrows) are written in the
/// format as they are.
/// </summary>
public class KeyHint : Component
{
    /// <summary>The text written; the one on this object when not set.</summary>
    public UiText? text;
    public string format = "{left}/{right} lanes  ·  {jump} jump  ·  {roll} roll  ·  {pause} pause";

    /// <summary>The words <see cref="format"/> may hold, in the order of <see cref="BoundAction"/>.</summary>
    public static readonly string[] Tokens = ["{left}", "{right}", "{jump}", "{roll}", "{pause}"];

    private PlayerSettings? _settings;
    private bool _looked;
    private int _shownVersion = -1;

    protected override void OnEnable() => _shownVersion = -1;

    protected override void OnUpdate()
    {
        if (!_looked || (_settings != null && !_settings.IsAlive()))
        {
            _looked = true;
            _settings = Engine.FindComponent<PlayerSettings>();
        }
        if (_settings == null || _settings.keysVersion == _shownVersion) return;
        text ??= GetComponent<UiText>();
        if (text == null) return;
        _shownVersion = _settings.keysVersion;
        text.text = Write(_settings);
    }

    private string Write(PlayerSettings settings)
    {
        var s = new StringBuilder(format);
        for (int a = 0; a < Tokens.Length; a++) s.Replace(Tokens[a], Name(settings, (BoundAction)a));
        return s.ToString();
    }

    // Escape pauses whatever key is bound to pause, so the hint names both.
    private static string Name(PlayerSettings settings, BoundAction action)
    {
        var key = settings.KeyFor(action);
        return action == BoundAction.Pause && key != Key.Escape
            ? KeyNames.Of(key) + "/" + KeyNames.Of(Key.Escape)
            : KeyNames.Of(key);
    }
}
