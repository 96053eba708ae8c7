/*
 * Runs the settings component in a headless engine and checks what it does to the sound, screen,
 * frame-rate label, key table and camera, and what it leaves in the preferences. The constructor
 * builds the engine and the objects the settings act on, but not the settings: Start writes the
 * stored preferences, adds the component and runs one frame. A test that needs an authored state,
 * such as a hidden label or a target frame rate, therefore sets it before calling Start. Key taps
 * are scheduled on the backend's timeline and take effect only once a frame runs.
 */
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using static AvenueRunner.Game.Runner.Controller.DirectionInput;

namespace AvenueRunner.Game.Tests;

/// <summary>The player's settings at work: read at start, applied to the sound, the window, the frame-rate display and
/// the key table, kept when changed by the panel or by the keys that change them directly.</summary>
[Collection("GameStatics")]
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly HeadlessBackend _backend = new();
    private readonly Engine _e;
    private readonly RunnerKeys _keys;
    private readonly UiText _fps;
    private readonly CameraFollow _camera;
    private PlayerSettings? _settings;

    public PlayerSettingsTests()
    {
        // Static game state outlives a test's engine, so it is cleared before the new engine is
        // built and once more in Dispose.
        GameStatics.Forget();
        _e = new Engine(_backend, new EngineOptions { StrictExceptions = true });
        _e.Log.EchoInfo = false;
        _keys = _e.CreateObject("desktop controls").AddComponent<RunnerKeys>();
        var fps = _e.CreateObject("fps");
        _fps = fps.AddComponent<UiText>();
        fps.AddComponent<HUDFPS>().text = _fps;
        _camera = _e.CreateObject("camera").AddComponent<CameraFollow>();
    }

    /// <summary>Adds the settings to the scene over preferences as a player's earlier sessions left them, and runs
    /// the first frame.</summary>
    private PlayerSettings Start(params (string Key, object Value)[] stored)
    {
        // An int is stored as an int; everything else is cast to string, so flags and enum values
        // must be passed as their text ("True", "Fps120"). A boxed bool would throw here.
        foreach (var (key, value) in stored)
            if (value is int n) _e.Preferences.SetInt(key, n);
            else _e.Preferences.SetString(key, (string)value);
        // The component reads its preferences as it starts, so it is added only after they are all
        // written.
        _settings = _e.CreateObject("settings").AddComponent<PlayerSettings>();
        _e.RunFrame();
        return _settings;
    }

    /// <summary>
    /// Looks the row up in the current table on each call, so a test sees the keys as they stand
    /// after a bind. It throws if no row has the command.
    /// </summary>
    private Key[] Row(Controller.DirectionInput command) => _keys.commands.First(r => r.command == command).keys;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _e.RunFrame();
    }

    public void Dispose()
    {
        _e.Dispose();
        GameStatics.Forget();
    }

    [Fact]
    public void Settings_kept_from_before_apply_when_the_scene_starts()
    {
        // Volumes are kept as whole percentages, so 40 must come out as 0.4; the other choices are
        // kept as text.
        Start(("Settings.MusicVolume", 40), ("Settings.EffectsVolume", 70), ("Settings.Mute", "True"),
            ("Settings.FrameCap", "Fps120"), ("Settings.ShowFrameRate", "False"), ("Settings.FullScreen", "True"),
            ("Settings.KeyJump", "Space"), ("Settings.KeyPause", "P"));
        _e.RunFrame();

        Assert.Equal((0.4f, 0.7f, true), (_e.Audio.musicVolume, _e.Audio.effectsVolume, _e.Audio.muted));
        Assert.Equal(120, _e.Screen.frameRate);
        Assert.False(_fps.Enabled);
        Assert.True(_e.Screen.fullScreen);
        // A stored key takes the first place in its row and the arrow stays: W gives way to Space,
        // Up remains. Left has nothing stored and keeps both of its keys.
        Assert.Equal(new[] { Key.Space, Key.Up }, Row(Up));
        Assert.Equal(new[] { Key.A, Key.Left }, Row(Left));
        Assert.Equal(new[] { Key.P, Key.Escape }, _keys.pauseKeys);   // Escape is the game's, whatever is bound
        Assert.Equal(0, _e.Log.WarningCount);
    }

    [Fact]
    public void With_nothing_kept_the_game_plays_as_authored()
    {
        // Set before the start so that, with no cap kept, the frame rate has the game's own
        // request to fall back on.
        _e.Screen.targetFrameRate = Screen.FollowMonitor;
        var s = Start();
        Assert.Equal((1f, 1f, false), (_e.Audio.musicVolume, _e.Audio.effectsVolume, _e.Audio.muted));
        Assert.Null(_e.Screen.frameRateCap);
        Assert.Equal(Screen.FollowMonitor, _e.Screen.frameRate);
        Assert.True(_fps.Enabled);
        Assert.Equal(new[] { Key.W, Key.Up }, Row(Up));
        Assert.Equal(new[] { Key.Escape }, _keys.pauseKeys);
        // Enum.GetValues goes by numeric value, so this also fixes the order Left, Right, Jump,
        // Roll, Pause, which the bind test relies on when it indexes the same list by action.
        Assert.Equal(new[] { Key.A, Key.D, Key.W, Key.S, Key.Escape }, Enum.GetValues<BoundAction>().Select(s.KeyFor));
    }

    /// <summary>
    /// Each row gives the action, the key asked for, the result and the holder reported. The holder
    /// is another action only when the key is Taken; for Bound and Reserved it is the asking action
    /// itself.
    /// </summary>
    public static TheoryData<BoundAction, Key, PlayerSettings.BindResult, BoundAction> Binds => new()
    {
        { BoundAction.Jump, Key.Space, PlayerSettings.BindResult.Bound, BoundAction.Jump },
        { BoundAction.Pause, Key.P, PlayerSettings.BindResult.Bound, BoundAction.Pause },
        { BoundAction.Left, Key.D, PlayerSettings.BindResult.Taken, BoundAction.Right },      // another action's bound key
        { BoundAction.Jump, Key.Left, PlayerSettings.BindResult.Taken, BoundAction.Left },    // an arrow that stays in another row
        { BoundAction.Pause, Key.Down, PlayerSettings.BindResult.Taken, BoundAction.Roll },
        { BoundAction.Roll, Key.M, PlayerSettings.BindResult.Reserved, BoundAction.Roll },    // the game's own keys
        { BoundAction.Roll, Key.F3, PlayerSettings.BindResult.Reserved, BoundAction.Roll },
        { BoundAction.Roll, Key.F11, PlayerSettings.BindResult.Reserved, BoundAction.Roll },
        { BoundAction.Left, Key.Escape, PlayerSettings.BindResult.Taken, BoundAction.Pause },  // pause has it, as authored
    };

    [Theory, MemberData(nameof(Binds))]
    public void A_key_serves_one_action_only_and_a_bound_one_replaces_the_first_key_of_its_row(
        BoundAction action, Key key, PlayerSettings.BindResult expected, BoundAction expectedHolder)
    {
        var s = Start();
        // Kept to show that a refused bind leaves the very same table in place, not an equal copy.
        var before = _keys.commands;
        var result = s.Bind(action, key, out var holder);
        Assert.Equal((expected, expectedHolder), (result, holder));
        bool bound = expected == PlayerSettings.BindResult.Bound;
        // A refused action must still answer with its default: Jump asking for the left arrow
        // stays at index 2, W.
        Assert.Equal(bound ? key : new[] { Key.A, Key.D, Key.W, Key.S, Key.Escape }[(int)action], s.KeyFor(action));
        Assert.Equal(bound ? key.ToString() : "", _e.Preferences.GetString(SettingsStore.KeyOf(action)));
        // The last branch looks at the jump row alone, which holds because Jump is the only action
        // besides Pause with a Bound case. A Bound case for Left, Right or Roll would need its own
        // row checked here.
        if (!bound) Assert.Same(before, _keys.commands);
        else if (action == BoundAction.Pause) Assert.Equal(new[] { key, Key.Escape }, _keys.pauseKeys);
        else Assert.Equal(new[] { key, Key.Up }, Row(Up));
    }

    [Fact]
    public void Binding_a_default_again_forgets_the_binding_and_reset_puts_every_action_back()
    {
        var s = Start();
        Assert.Equal(PlayerSettings.BindResult.Bound, s.Bind(BoundAction.Left, Key.J, out _));
        Assert.Equal(PlayerSettings.BindResult.Bound, s.Bind(BoundAction.Right, Key.A, out _)); // free since Left moved on
        Assert.Equal(PlayerSettings.BindResult.Bound, s.Bind(BoundAction.Pause, Key.P, out _));
        Assert.Equal(PlayerSettings.BindResult.Bound, s.Bind(BoundAction.Pause, Key.Escape, out _)); // its own authored key
        // Going back to the default removes the stored entry instead of storing "Escape", so Pause
        // follows the authored key again.
        Assert.False(_e.Preferences.HasKey("Settings.KeyPause"));
        Assert.Equal(new[] { Key.A, Key.Right }, Row(Right));
        // Escape is pause's by right; to another action it is the game's back key.
        Assert.Equal(PlayerSettings.BindResult.Bound, s.Bind(BoundAction.Pause, Key.P, out _));
        // The refusal depends on who has Escape: with Pause moved to P it is Reserved, while with
        // Pause still on Escape the same request is Taken.
        Assert.Equal(PlayerSettings.BindResult.Reserved, s.Bind(BoundAction.Roll, Key.Escape, out _));

        // At this point Right holds A, which is Left's default, so the reset has to restore the
        // actions together and not refuse Left because its key is in use.
        s.ResetKeys();
        Assert.Equal(new[] { Key.A, Key.Left }, Row(Left));
        Assert.Equal(new[] { Key.D, Key.Right }, Row(Right));
        Assert.False(_e.Preferences.HasKey("Settings.KeyLeft") || _e.Preferences.HasKey("Settings.KeyRight"));
    }

    public static TheoryData<string, string, string, int> StoredBindings => new()
    {
        // stored left, stored right (empty: none) → the keys left and right end up with, and the warnings
        { "D", "A", "D A", 0 },     // a swap stands: each key has one action
        { "W", "", "A D", 1 },      // jump still has W
        { "J", "J", "A J", 1 },     // twice the same: the first gives way
        { "M", "", "A D", 1 },      // the game's own key
        { "Up", "", "A D", 1 },     // an arrow that stays jump's
    };

    [Theory, MemberData(nameof(StoredBindings))]
    public void Stored_bindings_that_cannot_stand_fall_back_to_their_default_with_a_warning(string left, string right, string keys, int warnings)
    {
        // The left binding is always stored and the right one only when given, so an empty right
        // leaves D as its default.
        var stored = new List<(string, object)> { ("Settings.KeyLeft", left) };
        if (right != "") stored.Add(("Settings.KeyRight", right));
        var s = Start(stored.ToArray());
        // Left comes first, then Right. With J stored for both, Left falls back to A and Right
        // keeps J, giving "A J" and one warning.
        Assert.Equal(keys, $"{s.KeyFor(BoundAction.Left)} {s.KeyFor(BoundAction.Right)}");
        Assert.Equal(warnings, _e.Log.WarningCount);
    }

    [Theory]
    [InlineData(false, "", false)]
    [InlineData(true, "", true)]
    [InlineData(false, "True", true)]
    [InlineData(true, "False", false)]
    public void The_frame_rate_shows_as_authored_until_the_player_says_otherwise(bool authored, string stored, bool shown)
    {
        // Must precede Start, since the authored visibility is what the settings fall back on when
        // nothing is stored.
        _fps.Enabled = authored;
        var s = stored == "" ? Start() : Start(("Settings.ShowFrameRate", stored));
        Frames(2);
        Assert.Equal((shown, shown), (_fps.Enabled, s.ShowFrameRate));
        // Showing the authored value must not write it: the entry exists only in the cases that
        // stored it beforehand.
        Assert.Equal(stored != "", _e.Preferences.HasKey("Settings.ShowFrameRate"));
    }

    [Fact]
    public void M_mutes_and_unmutes_unless_a_key_is_being_bound_and_the_mute_is_kept()
    {
        var s = Start();
        // The tap is set for the frame after the current one, so it has to be scheduled before
        // that frame is run.
        _backend.Timeline.Tap(_e.Clock.frameCount + 1, Key.M);
        _e.RunFrame();
        Assert.True(_e.Audio.muted);
        Assert.Equal("True", _e.Preferences.GetString("Settings.Mute"));

        // While a key is being read for a binding, M must not also act as the mute key, so the
        // sound stays muted through this tap.
        s.readingKey = true;
        _backend.Timeline.Tap(_e.Clock.frameCount + 1, Key.M);
        _e.RunFrame();
        Assert.True(_e.Audio.muted);
        s.readingKey = false;
        _backend.Timeline.Tap(_e.Clock.frameCount + 1, Key.M);
        _e.RunFrame();
        Assert.False(_e.Audio.muted);
    }

    [Fact]
    public void The_frame_rate_key_and_the_windows_full_screen_key_are_remembered_as_the_settings_are()
    {
        Start();
        _backend.Timeline.Tap(_e.Clock.frameCount + 1, HUDFPS.ToggleKey);
        // The tap lands in the first frame; the second leaves the settings time to notice that the
        // label was switched off.
        Frames(2);
        Assert.False(_fps.Enabled);
        Assert.Equal("False", _e.Preferences.GetString("Settings.ShowFrameRate"));

        // What the window's own key does: full screen without the settings asking for it.
        _e.Screen.RequestFullScreen(true);
        Frames(2);
        Assert.Equal("True", _e.Preferences.GetString("Settings.FullScreen"));
    }

    [Fact]
    public void A_window_started_in_full_screen_for_one_session_does_not_change_the_kept_choice()
    {
        // Requested before the settings start, so they meet full screen as the state they begin
        // with. The same request made after the start counts as the player's change and is stored.
        _e.Screen.RequestFullScreen(true); // the command line's --fullscreen
        Start();
        Frames(3);
        Assert.True(_e.Screen.fullScreen);
        Assert.False(_e.Preferences.HasKey("Settings.FullScreen"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_camera_shakes_on_a_hit_only_while_the_shake_is_on(bool shakeOn, bool shakes)
    {
        var s = Start();
        s.CameraShake = shakeOn;
        _e.RunFrame();
        // The shake is asked for directly, in place of a real hit, and the flag is read before
        // another frame can alter it.
        _camera.ActiveShake();
        Assert.Equal(shakes, _camera.shake);
        Assert.Equal(shakeOn.ToString(), _e.Preferences.GetString("Settings.CameraShake"));
    }

    [Theory]
    [InlineData(FrameCap.Monitor, Screen.FollowMonitor)]
    [InlineData(FrameCap.Fps60, 60)]
    [InlineData(FrameCap.Fps144, 144)]
    [InlineData(FrameCap.Unlimited, 0)]
    public void A_frame_cap_applies_at_once_over_the_games_request_and_stands_for_its_rate(FrameCap cap, int rate)
    {
        // A request different from every rate in the cases, so the test can tell the cap from the
        // game's own wish.
        _e.Screen.targetFrameRate = 30;
        var s = Start();
        s.FrameCap = cap;
        // No frame runs between setting the cap and reading the rate, so the setter itself has to
        // apply it.
        Assert.Equal(rate, _e.Screen.frameRate);
        Assert.Equal(cap, PlayerSettings.CapOf(rate));
        // Clearing the cap uncovers the game's request of 30 again, which shows the cap never
        // overwrote it. As 30 belongs to no cap, CapOf answers null for it.
        s.FrameCap = null;
        Assert.Equal(30, _e.Screen.frameRate);
        Assert.Null(PlayerSettings.CapOf(30));
    }
}
