using AvenueRunner.Game.Runner;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>
/// The player's settings at work: read from the preferences (<see cref="SettingsStore"/>) when the scene starts and
/// applied at once whenever they change — the volumes and the mute to the sound, the frame cap and full screen to
/// the window, the frame-rate display, and the bound keys to the runner's key table (<see cref="RunnerKeys"/>).
/// The camera shake and the save-me offer's time are read from here when they are needed. M mutes and unmutes
/// the sound; F3 (the frame-rate display's key) and F11 (the window's full-screen key) are remembered as if the
/// player had used the settings.
/// <para>Key bindings: each action has one bound key, which takes the place of the first key of its row in the
/// table (A, D, W, S as authored); the row's other keys (the arrows) stay as they are. Pause is the exception: its
/// bound key comes first and Escape (its authored key) goes on pausing beside it. A key may serve
/// one action only: one the table already gives to another action, or one the game keeps for itself, is refused.</para>
/// </summary>
public class PlayerSettings : Component
{
    /// <summary>Mutes and unmutes the sound, whatever screen is up.</summary>
    public const Key MuteKey = Key.M;
    /// <summary>The window's own key for full screen.</summary>
    public const Key FullScreenKey = Key.F11;

    /// <summary>Keys no action may take: the mute, the frame-rate display and full screen, and Escape, which goes back
    /// (and cancels a binding) everywhere.</summary>
    public static readonly Key[] GameKeys = [MuteKey, HUDFPS.ToggleKey, FullScreenKey, Key.Escape];

    /// <summary>What came of an attempt to bind a key.</summary>
    public enum BindResult
    {
        Bound,
        /// <summary>Another action has the key.</summary>
        Taken,
        /// <summary>The game keeps the key for itself (<see cref="GameKeys"/>).</summary>
        Reserved,
    }

    private static readonly int ActionCount = Enum.GetValues<BoundAction>().Length;

    [RuntimeState] private SettingsStore? _store;
    [RuntimeState] private RunnerKeys? _table;
    // The table as authored: every binding is laid over this, never over what an earlier binding left.
    [RuntimeState] private RunnerKeys.Binding[]? _authoredRows;
    [RuntimeState] private Key[]? _authoredPause;
    [RuntimeState] private Key[]? _defaults;
    [RuntimeState] private Key[]? _bound;
    [RuntimeState] private HUDFPS? _frameRate;
    private bool _seenFullScreen;
    private bool _seenFrameRate;
    private bool _frameRateLooked;
    private bool _authoredFrameRate = true;

    public SettingsStore Store => _store ??= new SettingsStore(Engine.Preferences, Engine.Log);

    /// <summary>Counts the changes to the bound keys, so what shows them can tell when to write them again.</summary>
    public int keysVersion { get; private set; }

    /// <summary>While set, a key is being read for a binding: M does not mute.</summary>
    public bool readingKey { get; set; }

    protected override void OnStart()
    {
        ReadTable();
        _seenFullScreen = Engine.Screen.fullScreen;
        // A window asked for on the command line stays one for this run; full screen kept from before is restored.
        if (Store.FullScreen && !Engine.Screen.fullScreen) Engine.Screen.RequestFullScreen(true);
        ApplyAudio();
        ApplyFrameCap();
        ApplyFrameRateDisplay();
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (!readingKey && input.GetKeyDown(MuteKey)) Mute = !Mute;
        var screen = Engine.Screen;
        if (screen.fullScreen != _seenFullScreen)
        {
            _seenFullScreen = screen.fullScreen;
            if (!screen.fullScreenPending) Store.FullScreen = screen.fullScreen;
        }
        var text = FrameRateText();
        if (text != null && text.Enabled != _seenFrameRate)
        {
            _seenFrameRate = text.Enabled;
            Store.ShowFrameRate = text.Enabled;
        }
    }

    // ---------------------------------------------------------------- the settings

    public int MusicVolume
    {
        get => Store.MusicVolume;
        set { Store.MusicVolume = value; ApplyAudio(); }
    }

    public int EffectsVolume
    {
        get => Store.EffectsVolume;
        set { Store.EffectsVolume = value; ApplyAudio(); }
    }

    public bool Mute
    {
        get => Store.Mute;
        set { Store.Mute = value; ApplyAudio(); }
    }

    /// <summary>What was chosen; the window follows from the next frame.</summary>
    public bool FullScreen
    {
        get => Store.FullScreen;
        set
        {
            Store.FullScreen = value;
            Engine.Screen.RequestFullScreen(value);
        }
    }

    /// <summary>Whether the frame rate shows; until the player says, as the display was authored.</summary>
    public bool ShowFrameRate
    {
        get
        {
            FrameRateText();
            return Store.ShowFrameRate ?? _authoredFrameRate;
        }
        set { Store.ShowFrameRate = value; ApplyFrameRateDisplay(); }
    }

    public bool CameraShake
    {
        get => Store.CameraShake;
        set => Store.CameraShake = value;
    }

    public SaveMeTime SaveMeTime
    {
        get => Store.SaveMeTime;
        set => Store.SaveMeTime = value;
    }

    /// <summary>How long the save-me offer waits: 3 or 6 seconds, or for ever.</summary>
    public float SaveMeSeconds => SaveMeTime switch
    {
        SaveMeTime.Seconds6 => 6f,
        SaveMeTime.UntilChosen => float.PositiveInfinity,
        _ => 3f,
    };

    /// <summary>The player's frame cap, or null while the game's own request applies.</summary>
    public FrameCap? FrameCap
    {
        get => Store.FrameCap;
        set { Store.FrameCap = value; ApplyFrameCap(); }
    }

    /// <summary>The frame rate a cap stands for, in the screen's terms.</summary>
    public static int FrameRateOf(FrameCap cap) => cap switch
    {
        Common.FrameCap.Monitor => Screen.FollowMonitor,
        Common.FrameCap.Fps60 => 60,
        Common.FrameCap.Fps120 => 120,
        Common.FrameCap.Fps144 => 144,
        _ => 0,
    };

    /// <summary>The cap that stands for a frame rate, if one does.</summary>
    public static FrameCap? CapOf(int frameRate) => frameRate switch
    {
        < 0 => Common.FrameCap.Monitor,
        0 => Common.FrameCap.Unlimited,
        60 => Common.FrameCap.Fps60,
        120 => Common.FrameCap.Fps120,
        144 => Common.FrameCap.Fps144,
        _ => null,
    };

    // ---------------------------------------------------------------- keys

    /// <summary>The key that gives <paramref name="action"/> now.</summary>
    public Key KeyFor(BoundAction action)
    {
        ReadTable();
        return _bound![(int)action];
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>, unless another action has it
    /// (<paramref name="holder"/> says which) or the game keeps it. Binding an action's own key again changes nothing.</summary>
    public BindResult Bind(BoundAction action, Key key, out BoundAction holder)
    {
        ReadTable();
        holder = action;
        if (key == _bound![(int)action]) return BindResult.Bound;
        var why = Refusal(action, key, _bound, out holder);
        if (why != BindResult.Bound) return why;
        _bound[(int)action] = key;
        if (key == _defaults![(int)action]) Store.ClearBoundKey(action);
        else Store.SetBoundKey(action, key);
        ApplyKeys();
        return BindResult.Bound;
    }

    /// <summary>Puts every action back on its authored key.</summary>
    public void ResetKeys()
    {
        ReadTable();
        for (int a = 0; a < ActionCount; a++)
        {
            Store.ClearBoundKey((BoundAction)a);
            _bound![a] = _defaults![a];
        }
        ApplyKeys();
    }

    /// <summary>Why <paramref name="key"/> may not go to <paramref name="action"/> among the keys <paramref name="bound"/>
    /// (Bound when it may): another action's bound key, a key of another action's row that stays (an arrow), or one of
    /// the game's own keys (an action's authored key excepted: Escape pauses until the player binds another).</summary>
    private BindResult Refusal(BoundAction action, Key key, Key[] bound, out BoundAction holder)
    {
        holder = action;
        if (key == Key.None) return BindResult.Reserved;
        for (int a = 0; a < ActionCount; a++)
        {
            if (a == (int)action) continue;
            if (bound[a] == key) { holder = (BoundAction)a; return BindResult.Taken; }
        }
        for (int a = 0; a < ActionCount; a++)
        {
            var row = AuthoredKeys((BoundAction)a);
            for (int i = 1; row != null && i < row.Length; i++)
                if (row[i] == key && a != (int)action) { holder = (BoundAction)a; return BindResult.Taken; }
        }
        if (Array.IndexOf(GameKeys, key) >= 0 && key != _defaults![(int)action]) return BindResult.Reserved;
        return BindResult.Bound;
    }

    /// <summary>Finds the table, keeps its authored keys and lays the stored bindings over them. A stored binding
    /// that cannot stand (a key that another action has, or one the game keeps) falls back to its default, with a
    /// warning.</summary>
    private void ReadTable()
    {
        if (_bound != null && (_table == null || _table.IsAlive())) return;
        _table = Engine.FindComponent<RunnerKeys>();
        var rows = _table != null ? _table.commands : RunnerKeys.Defaults();
        _authoredRows = new RunnerKeys.Binding[rows.Length];
        for (int i = 0; i < rows.Length; i++)
            _authoredRows[i] = new RunnerKeys.Binding { command = rows[i].command, keys = (Key[])rows[i].keys.Clone(), pad = rows[i].pad };
        _authoredPause = _table != null ? (Key[])_table.pauseKeys.Clone() : [Key.Escape];
        _defaults = new Key[ActionCount];
        for (int a = 0; a < ActionCount; a++)
        {
            var row = AuthoredKeys((BoundAction)a);
            _defaults[a] = row is { Length: > 0 } ? row[0] : Key.None;
        }
        _bound = (Key[])_defaults.Clone();
        var stored = new Key?[ActionCount];
        for (int a = 0; a < ActionCount; a++) stored[a] = Store.BoundKey((BoundAction)a);
        // Each stored key is taken when it stands among the others as they end up; one that does not goes back to
        // its default, which may free a key for another, so this repeats until nothing changes.
        for (int a = 0; a < ActionCount; a++) if (stored[a] is { } k) _bound[a] = k;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int a = 0; a < ActionCount; a++)
            {
                if (stored[a] is not { } k) continue;
                var refusal = Refusal((BoundAction)a, k, _bound, out var holder);
                if (refusal == BindResult.Bound) continue;
                string why = refusal == BindResult.Taken ? $"which {holder} has" : "one of the game's own keys";
                Store.Warn(SettingsStore.KeyOf((BoundAction)a), $"{k}, {why}", "a key of its own", $"the default {_defaults[a]}");
                _bound[a] = _defaults[a];
                stored[a] = null;
                changed = true;
            }
        }
        ApplyKeys();
    }

    /// <summary>The authored keys of an action's row (null when the table has no such row).</summary>
    private Key[]? AuthoredKeys(BoundAction action)
    {
        if (action == BoundAction.Pause) return _authoredPause;
        var command = CommandOf(action);
        foreach (var row in _authoredRows!)
            if (row.command == command) return row.keys;
        return null;
    }

    private static Controller.DirectionInput CommandOf(BoundAction action) => action switch
    {
        BoundAction.Left => Controller.DirectionInput.Left,
        BoundAction.Right => Controller.DirectionInput.Right,
        BoundAction.Jump => Controller.DirectionInput.Up,
        BoundAction.Roll => Controller.DirectionInput.Down,
        _ => Controller.DirectionInput.Null,
    };

    /// <summary>Gives the table new rows: the authored ones with each action's first key replaced by its bound one.
    /// The readers take the new rows on their next frame.</summary>
    private void ApplyKeys()
    {
        keysVersion++;
        if (_table == null || !_table.IsAlive()) return;
        var rows = new RunnerKeys.Binding[_authoredRows!.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var a = _authoredRows[i];
            var keys = (Key[])a.keys.Clone();
            var action = ActionOf(a.command);
            // Only the first row of a command is the action's; a later one for the same command keeps its keys.
            if (action is { } act && keys.Length > 0 && FirstRowOf(a.command) == i) keys[0] = _bound![(int)act];
            rows[i] = new RunnerKeys.Binding { command = a.command, keys = keys, pad = a.pad };
        }
        _table.commands = rows;
        _table.pauseKeys = PauseKeys(_bound![(int)BoundAction.Pause], _authoredPause!);
    }

    /// <summary>The keys that pause: the bound one first, then the authored ones, and Escape whatever is bound —
    /// the game keeps Escape for itself, so a player who binds another pause key must not lose it.</summary>
    private static Key[] PauseKeys(Key bound, Key[] authored)
    {
        var keys = new List<Key>(authored.Length + 2) { bound };
        foreach (var k in authored) if (!keys.Contains(k)) keys.Add(k);
        if (!keys.Contains(Key.Escape)) keys.Add(Key.Escape);
        return keys.ToArray();
    }

    private int FirstRowOf(Controller.DirectionInput command)
    {
        for (int i = 0; i < _authoredRows!.Length; i++) if (_authoredRows[i].command == command) return i;
        return -1;
    }

    private static BoundAction? ActionOf(Controller.DirectionInput command) => command switch
    {
        Controller.DirectionInput.Left => BoundAction.Left,
        Controller.DirectionInput.Right => BoundAction.Right,
        Controller.DirectionInput.Up => BoundAction.Jump,
        Controller.DirectionInput.Down => BoundAction.Roll,
        _ => null,
    };

    // ---------------------------------------------------------------- applying

    private void ApplyAudio()
    {
        var audio = Engine.Audio;
        audio.musicVolume = Store.MusicVolume / (float)SettingsStore.MaxVolume;
        audio.effectsVolume = Store.EffectsVolume / (float)SettingsStore.MaxVolume;
        audio.muted = Store.Mute;
    }

    private void ApplyFrameCap() => Engine.Screen.frameRateCap = Store.FrameCap is { } cap ? FrameRateOf(cap) : null;

    private void ApplyFrameRateDisplay()
    {
        var text = FrameRateText();
        if (text == null) return;
        text.Enabled = ShowFrameRate;
        _seenFrameRate = text.Enabled;
    }

    /// <summary>The text of the frame-rate display kept across scene loads (a reloaded scene's copy goes).</summary>
    private Platform.Interface.UiText? FrameRateText()
    {
        // Looked for again only when the one found has gone: a scene without a display costs no search a frame.
        if (!_frameRateLooked || (_frameRate != null && !_frameRate.IsAlive()))
        {
            _frameRateLooked = true;
            _frameRate = Engine.FindComponent<HUDFPS>();
            if (_frameRate != null && _frameRate.text.IsAlive()) _authoredFrameRate = _frameRate.text.Enabled;
        }
        return _frameRate != null && _frameRate.text.IsAlive() ? _frameRate.text : null;
    }
}
