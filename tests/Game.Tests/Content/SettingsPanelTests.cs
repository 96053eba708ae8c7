using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Game.Tests.Fixtures.SceneSearch;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The settings panel of the real content, opened from the title and from the pause panel and used with the
/// keyboard and the pointer as a player would.</summary>
[Collection("GameStatics")]
public sealed class SettingsPanelTests
{
    private sealed class Player : IDisposable
    {
        public readonly RealGame Game;

        public Player(int width = 1280, int height = 720, params (string Key, string Value)[] stored)
        {
            Game = new RealGame(width, height);
            Game.Engine.Preferences.SetInt("Coin", 5000);
            foreach (var (k, v) in stored) Game.Engine.Preferences.SetString(k, v);
            Frames(1);
            FramesUntil(() => Root(SceneEnum.Title).activeSelf);
            Frames(2);
        }

        public Platform.Engine E => Game.Engine;
        public SceneObject Root(SceneEnum screen) => ScenesManager.instance!.scenes.First(s => s.scene == screen).objs[0];
        public SettingsPanel Panel => E.FindComponent<SettingsPanel>()!;
        public PlayerSettings Settings => E.FindComponent<PlayerSettings>()!;
        public GameAttribute Run => GameAttribute.gameAttribute!;
        public PlayGuiManager Play => PlayGuiManager.instace!;
        public InterfaceFocus Focus => E.Interface.Focus;

        /// <summary>One frame in which <paramref name="key"/> goes down (and comes up at the start of the next).</summary>
        public void Press(Key key)
        {
            Game.Backend.Timeline.Tap(E.Clock.frameCount + 1, key, holdFrames: 0);
            E.RunFrame();
        }

        public void Press(params Key[] keys)
        {
            foreach (var k in keys) Press(k);
        }

        public void Tap(Rect r)
        {
            var p = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            long next = E.Clock.frameCount + 1;
            Game.Backend.Timeline.PointerDown(next, p).PointerUp(next + 1, p);
            Frames(3);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (E.Ads.SuspendsGame) E.Ads.CloseShown();
                E.RunFrame();
                Assert.True(E.Log.ErrorCount == 0, Game.Problems());
            }
        }

        public void FramesUntil(Func<bool> done, int limit = 3000)
        {
            for (int i = 0; i < limit && !done(); i++) Frames(1);
            Assert.True(done(), "the awaited state did not come\n" + Game.Problems());
        }

        public Rect RectOf(SceneObject root, params string[] path)
        {
            var o = root;
            foreach (var name in path) o = Find(o, name);
            return o.GetComponent<UiRect>()!.ScreenRect;
        }

        public Rect PanelRect(string name) => RectOf(Panel.Owner, name);

        public void AssertFocusOn(Rect r, string what)
        {
            Assert.True(Focus.hasFocus && Focus.rect == r, $"the focus is {(Focus.hasFocus ? $"at {Focus.rect}" : "not drawn")}, not on {what} at {r}");
        }

        public void Dispose() => Game.Dispose();
    }

    private static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;

    private static string KeyCaption(Player p, BoundAction a) => p.Panel.keyTexts[(int)a].text;

    [Fact]
    public void With_the_keyboard_alone_a_player_sets_the_volume_mutes_binds_a_key_and_comes_back_to_the_title()
    {
        using var p = new Player();
        var title = p.Root(SceneEnum.Title);
        // Tab shows the focus on PLAY; the settings button comes after QUIT, as Tab goes round in reading order.
        p.Press(Key.Tab, Key.Tab, Key.Tab);
        p.AssertFocusOn(p.RectOf(title, "Settings Button"), "the title's settings button");
        p.Press(Key.Enter);
        Assert.True(p.Panel.isOpen);
        p.Frames(1);
        p.AssertFocusOn(p.PanelRect("Music"), "the music slider");

        // Left and Right move the volume ten at a time; it is applied and kept at once.
        p.Press(Key.Left, Key.Left, Key.Left, Key.Right);
        p.Frames(1);
        Assert.Equal(80, p.E.Preferences.GetInt(SettingsStore.MusicVolumeKey));
        Assert.Equal(0.8f, p.E.Audio.musicVolume, 3);
        Assert.Equal("80%", p.Panel.musicText.text);

        // Down twice to the mute, Enter: everything goes quiet, and the caption says so.
        p.Press(Key.Down, Key.Down);
        p.AssertFocusOn(p.PanelRect("Mute"), "the mute switch");
        p.Press(Key.Enter);
        p.Frames(1);
        Assert.True(p.E.Audio.muted);
        Assert.Equal("ON", p.Panel.muteText.text);

        // Right to the jump key (on the mute's row). Enter asks for a key; D is right's, so it is refused and the
        // panel waits on; Space is free.
        p.Press(Key.Right);
        p.AssertFocusOn(p.PanelRect("Jump Key"), "the jump key");
        p.Press(Key.Enter);
        Assert.Equal(BoundAction.Jump, p.Panel.waitingFor);
        p.Frames(1);
        Assert.Equal("…", KeyCaption(p, BoundAction.Jump));
        p.Press(Key.D);
        Assert.Equal(BoundAction.Jump, p.Panel.waitingFor);
        Assert.Equal("D is taken by RIGHT", p.Panel.messageText.text);
        p.Press(Key.Space);
        Assert.Null(p.Panel.waitingFor);
        p.Frames(1);
        Assert.Equal("Space", KeyCaption(p, BoundAction.Jump));
        Assert.Equal("Space", p.E.Preferences.GetString("Settings.KeyJump"));
        // Space, a pressing key of the focus, pressed nothing while it was being bound.
        p.AssertFocusOn(p.PanelRect("Jump Key"), "the jump key");
        Assert.True(p.Panel.isOpen);

        // Esc while waiting keeps the key as it was and leaves the panel open; the next Esc closes it.
        p.Press(Key.Enter);
        p.Frames(1);
        p.Press(Key.Escape);
        Assert.Null(p.Panel.waitingFor);
        Assert.True(p.Panel.isOpen);
        Assert.Equal(new[] { Key.Space, Key.Up }, RunnerKeysRow(p, Controller.DirectionInput.Up));
        p.Press(Key.Escape);
        Assert.False(p.Panel.isOpen);
        Assert.True(title.activeSelf, "closing the panel did not leave the title up");
        p.Frames(1);
        p.AssertFocusOn(p.RectOf(title, "Settings Button"), "the title's settings button");
        Assert.Contains("Space or \u2191 jump", Find(title, "Controls").Transform.GetChild(0).Owner.GetComponent<UiText>()!.text);
        Assert.Equal(0, p.E.Log.WarningCount);
    }

    private static Key[] RunnerKeysRow(Player p, Controller.DirectionInput command) =>
        p.E.FindComponent<RunnerKeys>()!.commands.First(r => r.command == command).keys;

    [Fact]
    public void Opened_over_the_pause_panel_the_run_stays_put_the_pause_key_closes_the_panel_and_the_pause_panel_is_back()
    {
        using var p = new Player();
        p.Tap(p.RectOf(p.Root(SceneEnum.Title), "Play Button"));
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
        var game = p.Root(SceneEnum.Game);
        p.Press(Key.Escape);
        Assert.True(p.Run.pause);
        p.Frames(1);
        // The pointer started the run, so the first key only shows the focus, on RESUME; SETTINGS is under HOME.
        p.Press(Key.Tab, Key.Down, Key.Down, Key.Down);
        p.AssertFocusOn(p.RectOf(game, "Pause Panel", "Settings"), "the pause panel's settings button");
        p.Press(Key.Enter);
        Assert.True(p.Panel.isOpen);

        float distance = p.Run.distance;
        var runner = Controller.instace!.Transform.position;
        p.Press(Key.A, Key.W, Key.D);
        p.Frames(120);
        Assert.True(p.Run.pause);
        Assert.Equal(distance, p.Run.distance);
        Assert.Equal(runner, Controller.instace!.Transform.position);
        // The heads-up display would draw over the panel: it is hidden while the panel is up.
        Assert.True(p.E.Interface.screenElementsHidden);
        Assert.DoesNotContain(p.E.Interface.DrawList.AsSpan().ToArray(), c => c.Layer == DrawLayer.ScreenElements);

        // Escape is the pause key too: here it closes the panel and nothing else.
        p.Press(Key.Escape);
        Assert.False(p.Panel.isOpen);
        Assert.True(p.Run.pause);
        Assert.True(Shown(p.Play.pauseGroup));
        Assert.False(p.E.Interface.screenElementsHidden);
        p.Frames(1);
        p.AssertFocusOn(p.RectOf(game, "Pause Panel", "Settings"), "the pause panel's settings button");

        p.Press(Key.Escape);
        p.FramesUntil(() => !p.Run.pause);
        p.Frames(30);
        Assert.True(p.Run.distance > distance, "the run did not go on after the pause");
    }

    [Theory]
    [InlineData("Seconds3", 2.5f, 3.5f)]
    [InlineData("Seconds6", 5.5f, 6.5f)]
    [InlineData("UntilChosen", 30f, float.NaN)]
    public void The_save_me_offer_waits_as_long_as_the_player_chose(string time, float stillUp, float resultBy)
    {
        using var p = new Player(stored: ("Settings.SaveMeTime", time));
        p.Tap(p.RectOf(p.Root(SceneEnum.Title), "Play Button"));
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
        p.Run.life = 0f;
        p.FramesUntil(() => Shown(p.Play.savemeGroup));
        p.Frames((int)(stillUp * 60f));
        Assert.True(Shown(p.Play.savemeGroup), $"the offer went before {stillUp} s");
        Assert.False(Shown(p.Play.resultGroup));
        if (float.IsNaN(resultBy))
        {
            Assert.Equal(1f, p.Play.savemeSlider.value);
            // Only the player's choice ends it: paying revives.
            p.Tap(p.RectOf(p.Root(SceneEnum.Game), "Save Me Panel", "Revive"));
            Assert.Equal(1, p.Run.revivalCount);
            Assert.False(Shown(p.Play.savemeGroup));
            return;
        }
        p.Frames((int)((resultBy - stillUp) * 60f));
        Assert.True(Shown(p.Play.resultGroup), $"no result by {resultBy} s");
    }

    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 800, 600 } };

    /// <summary>The panel, a key waiting: it lies in the window above the banner, every text fits its place, and reads
    /// at a glance by the interface's own measure (<see cref="UiContentTests.MinCapsSmall"/> pixels of capitals on
    /// 800 × 600, <see cref="UiContentTests.MinFontLarge"/>-pixel fonts on 1280 × 720), painted captions included.</summary>
    [Theory, MemberData(nameof(Windows))]
    public void The_panel_fits_the_window_above_the_banner_and_its_texts_stay_readable(int width, int height)
    {
        bool small = width < 1280;
        using var p = new Player(width, height);
        p.Tap(p.RectOf(p.Root(SceneEnum.Title), "Settings Button"));
        Assert.True(p.Panel.isOpen);
        p.Panel.BindKey(BoundAction.Pause);
        p.Frames(2);
        var panel = p.PanelRect("Panel");
        Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= width && panel.yMax <= height * 0.9f, $"the panel at {panel} leaves the window or meets the banner");
        var places = new List<Rect>();
        foreach (var t in p.E.FindComponents<UiText>())
            if (IsUnder(t.Owner, p.Panel.Owner)) places.Add(t.Owner.GetComponent<UiRect>()!.ScreenRect);
        int texts = 0;
        foreach (var c in p.E.Interface.DrawList.AsSpan())
        {
            if (c.Kind != DrawCommandKind.Text || !places.Contains(c.Rect)) continue;
            texts++;
            Assert.True(small ? c.FontSize * UiContentTests.CapHeight >= UiContentTests.MinCapsSmall : c.FontSize >= UiContentTests.MinFontLarge,
                $"\"{c.Text}\" is {c.FontSize} px high at {width} × {height}");
            var size = p.E.Interface.MeasureText(c.Text!, c.FontSize);
            Assert.True(size.X <= c.Rect.width + 1f, $"\"{c.Text}\" ({size.X:F0} px) is wider than its place ({c.Rect.width:F0} px) at {width} × {height}");
        }
        Assert.True(texts >= 30, $"only {texts} texts drawn on the panel");

        // The words painted into the panel's own buttons (BACK, RESET TO DEFAULTS) and the two SETTINGS buttons; the
        // pause panel's, not shown now, at its authored height in the same canvas scale.
        var back = p.PanelRect("Back").height;
        float scale = back / Find(p.Panel.Owner, "Back").GetComponent<UiRect>()!.sizeDelta.Y;
        float pauseSettings = Find(p.Root(SceneEnum.Game), "Settings").GetComponent<UiRect>()!.sizeDelta.Y * scale;
        foreach (var (name, drawnHeight) in new[] { ("uiBtnBack", back), ("uiBtnResetKeys", p.PanelRect("Reset Keys").height),
                     ("uiBtnSettings", p.RectOf(p.Root(SceneEnum.Title), "Settings Button").height), ("uiBtnSettingsWide", pauseSettings) })
        {
            var recipe = RealGame.Snapshot.Files.Select(f => f.Root["assets"]).Where(a => a != null).SelectMany(a => a!.Items).First(a => a["id"]?.Text == name);
            float caps = (float)recipe["shapes"]!.Items.Last(sh => sh["text"] != null)["height"]!.Number;
            float shown = caps * drawnHeight / (float)recipe["height"]!.Number;
            if (small) Assert.True(shown >= UiContentTests.MinCapsSmall, $"the caption of {name} stands {shown:F1} px at {width} × {height}");
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var up = o; up != null; up = up.Parent) if (up == root) return true;
        return false;
    }

    [Fact]
    public void Dragging_a_volume_slider_sets_it_and_a_click_elsewhere_stops_a_binding()
    {
        using var p = new Player();
        p.Tap(p.RectOf(p.Root(SceneEnum.Title), "Settings Button"));
        var bar = p.PanelRect("Effects");
        var from = new Vector2(bar.xMax - 2f, bar.y + bar.height / 2f);
        var to = new Vector2(bar.x + bar.width * 0.3f, from.Y);
        p.Game.Backend.Timeline.Drag(p.E.Clock.frameCount + 1, from, to);
        p.Frames(8);
        Assert.Equal(30, p.E.Preferences.GetInt(SettingsStore.EffectsVolumeKey));
        Assert.Equal(0.3f, p.E.Audio.effectsVolume, 2);

        p.Tap(p.PanelRect("Left Key"));
        Assert.Equal(BoundAction.Left, p.Panel.waitingFor);
        p.Tap(p.PanelRect("Camera Shake"));
        Assert.Null(p.Panel.waitingFor);
        Assert.Equal("False", p.E.Preferences.GetString(SettingsStore.CameraShakeKey));
        Assert.Equal("A", KeyCaption(p, BoundAction.Left));
    }

    [Fact]
    public void Settings_kept_from_an_earlier_session_show_on_the_panel_and_survive_a_scene_reload()
    {
        using var p = new Player(stored: [("Settings.KeyLeft", "J"), ("Settings.FrameCap", "Fps144"), ("Settings.CameraShake", "False")]);
        Assert.Equal(144, p.E.Screen.frameRate);
        p.E.LoadScene(GameScenes.TitleScene);
        p.Frames(2);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Frames(2);
        p.Tap(p.RectOf(p.Root(SceneEnum.Title), "Settings Button"));
        Assert.Equal(("J", "144", "OFF"), (KeyCaption(p, BoundAction.Left), p.Panel.frameCapText.text, p.Panel.cameraShakeText.text));
        Assert.Equal(new[] { Key.J, Key.Left }, RunnerKeysRow(p, Controller.DirectionInput.Left));
        Assert.Equal(144, p.E.Screen.frameRate);
        Assert.Equal(0, p.E.Log.WarningCount);
    }
}
