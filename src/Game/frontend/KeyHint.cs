using System.Text;
using AvenueRunner.Game.Common;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// Writes the keys that play the game into a text, from <see cref="format"/>: {left}, {right}, {jump}, {roll} and
/// {pause} become the keys that give that action now, the bound one first ("A/←"). It follows new bindings as
/// soon as they are made.
/// </summary>
public class KeyHint : Component
{
    public UiText text;
    public string format = "{left} {right} change lane · {jump} jump · {roll} roll · {pause} pause";

    private static readonly string[] Tokens = ["{left}", "{right}", "{jump}", "{roll}", "{pause}"];
    private PlayerSettings? _settings;
    private bool _looked;
    private int _shownVersion = -1;
    private readonly List<Key> _keys = new();

    protected override void OnEnable() => _shownVersion = -1;

    protected override void OnUpdate()
    {
        if (!_looked || (_settings != null && !_settings.IsAlive()))
        {
            _looked = true;
            _settings = Engine.FindComponent<PlayerSettings>();
        }
        if (_settings == null || _settings.keysVersion == _shownVersion) return;
        _shownVersion = _settings.keysVersion;
        text.text = Write(_settings);
    }

    private string Write(PlayerSettings settings)
    {
        var s = new StringBuilder(format);
        var keys = new StringBuilder();
        for (int a = 0; a < Tokens.Length; a++)
        {
            settings.KeysFor((BoundAction)a, _keys);
            keys.Clear();
            for (int i = 0; i < _keys.Count; i++)
            {
                if (i > 0) keys.Append('/');
                keys.Append(KeyNames.Of(_keys[i]));
            }
            s.Replace(Tokens[a], keys.ToString());
        }
        return s.ToString();
    }
}
