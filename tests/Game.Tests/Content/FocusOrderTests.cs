using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Game.Tests.Fixtures.SceneSearch;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>Where Tab and the arrow keys take the focus on the real title and settings panel: Tab in the order the
/// buttons read, arrows to the nearest control that way.</summary>
[Collection("GameStatics")]
public sealed class FocusOrderTests
{
    private sealed class Player : IDisposable
    {
        public readonly RealGame Game;

        public Player(int width, int height)
        {
            Game = new RealGame(width, height);
            Frames(1);
            for (int i = 0; i < 3000 && !Title.activeSelf; i++) Frames(1);
            Assert.True(Title.activeSelf, Game.Problems());
            Frames(2);
        }

        public Platform.Engine E => Game.Engine;
        public SceneObject Title => ScenesManager.instance!.scenes.First(s => s.scene == SceneEnum.Title).objs[0];
        public SettingsPanel Panel => E.FindComponent<SettingsPanel>()!;
        public InterfaceFocus Focus => E.Interface.Focus;

        public void Press(params Key[] keys)
        {
            foreach (var key in keys)
            {
                Game.Backend.Timeline.Tap(E.Clock.frameCount + 1, key, holdFrames: 0);
                E.RunFrame();
            }
        }

        public void Frames(int n) => Game.FramesPastAds(n);

        /// <summary>The name of the control the ring is drawn on, among the named children of <paramref name="root"/>.</summary>
        public string FocusedName(SceneObject root)
        {
            Assert.True(Focus.hasFocus, "no focus is drawn");
            foreach (var o in All(root))
                if (o.GetComponent<UiRect>() is { } r && r.ScreenRect == Focus.rect
                    && (o.GetComponent<UiButton>() != null || o.GetComponent<UiSlider>() != null))
                    return o.Name;
            return $"nothing named at {Focus.rect}";
        }

        private static IEnumerable<SceneObject> All(SceneObject root)
        {
            yield return root;
            for (int i = 0; i < root.Transform.ChildCount; i++)
                foreach (var o in All(root.Transform.GetChild(i).Owner)) yield return o;
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Tab_goes_round_the_title_in_reading_order_starting_on_play(int width, int height)
    {
        using var p = new Player(width, height);
        p.Press(Key.Tab);
        var seen = new List<string> { p.FocusedName(p.Title) };
        for (int i = 0; i < 5; i++)
        {
            p.Press(Key.Tab);
            seen.Add(p.FocusedName(p.Title));
        }
        // The corner's two top to bottom, then the bottom row left to right.
        Assert.Equal(["Play Button", "Quit Button", "Settings Button", "Records Button", "Shop Button", "Play Button"], seen);
    }

    public static TheoryData<Key[], string> SettingsMoves => new()
    {
        // From the music slider, where the panel opens. A key on the row of a left-hand switch goes to that switch...
        { [Key.Down, Key.Down, Key.Right, Key.Down, Key.Down, Key.Left], "Frame Rate" },
        // ...the reset button below the keys to the switch level with it...
        { [Key.Down, Key.Down, Key.Right, Key.Down, Key.Down, Key.Down, Key.Left], "Camera Shake" },
        // ...and a switch with nothing on its left stays, rather than climbing to a slider.
        { [Key.Down, Key.Down, Key.Down, Key.Down, Key.Left], "Frame Rate" },
        // Up and down keep to the column.
        { [Key.Down, Key.Down, Key.Right, Key.Up, Key.Up], "Left Key" },
        { [Key.Down, Key.Down, Key.Right, Key.Down, Key.Down, Key.Up], "Roll Key" },
        { [Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down], "Back" },
        { [Key.Down, Key.Down, Key.Right, Key.Down, Key.Down, Key.Down, Key.Down], "Back" },
        { [Key.Down, Key.Up, Key.Up], "Music" },
        // A slider at its end lets the arrow go on: the volumes start full, so Right leaves them for the keys.
        { [Key.Right], "Left Key" },
        { [Key.Down, Key.Right], "Right Key" },
        { [Key.Left, Key.Right, Key.Right], "Left Key" },
        { [Key.Right, Key.Left], "Music" },
        { [Key.Down, Key.Right, Key.Left], "Effects" },
        // Back, centred under both columns, goes up to the nearer of their feet.
        { [Key.Down, Key.Right, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Up], "Reset Keys" },
    };

    [Theory, MemberData(nameof(SettingsMoves))]
    public void Arrows_take_the_settings_focus_to_the_nearest_control_that_way(Key[] keys, string expected)
    {
        using var p = new Player(1280, 720);
        p.Panel.Open();
        p.Frames(1);
        p.Press(Key.Tab);   // shows the focus, on the music slider
        Assert.Equal("Music", p.FocusedName(p.Panel.Owner));
        p.Press(keys);
        Assert.Equal(expected, p.FocusedName(p.Panel.Owner));
    }

    [Fact]
    public void Left_and_right_move_a_slider_that_is_not_at_its_end_and_keep_the_focus_on_it()
    {
        using var p = new Player(1280, 720);
        p.Panel.Open();
        p.Frames(1);
        p.Press(Key.Tab, Key.Left, Key.Left, Key.Right);
        Assert.Equal("Music", p.FocusedName(p.Panel.Owner));
        p.Frames(1);
        Assert.Equal("90%", p.Panel.musicText.text);
    }
}
