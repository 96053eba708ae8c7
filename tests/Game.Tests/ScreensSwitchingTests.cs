/*
 * Checks the manager that switches between splash, title, shop and game. Screens builds one object
 * and one canvas group per screen, plus an object listed under two of them, and runs a frame so
 * the manager applies its start screen. Tests then call Load and compare everything through
 * AssertShown, or follow the fade colour over counted frames. The helper owns the fixture but is
 * not disposable itself, so a test disposes its F.
 */
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class ScreensSwitchingTests
{
    private sealed class Screens
    {
        public readonly ScreensFixture F = new();
        public readonly ScenesManager Manager;
        public readonly Dictionary<SceneEnum, SceneObject> Objects = new();
        public readonly Dictionary<SceneEnum, CanvasGroup> Groups = new();
        public readonly SceneObject Shared;
        public readonly UiImage Fade;

        public Screens(SceneEnum start)
        {
            Shared = F.Obj("listed under splash and title");
            Fade = F.Add<UiImage>("fade");
            Fade.color = new Color(1, 1, 1, 0);
            Manager = F.Add<ScenesManager>("screens");
            Manager.start = start;
            Manager.loading = Fade;
            foreach (var s in new[] { SceneEnum.Splash, SceneEnum.Title, SceneEnum.Shop, SceneEnum.Game })
            {
                Objects[s] = F.Obj(s + " objects");
                Groups[s] = F.Add<CanvasGroup>(s + " group");
                var entry = new ScenesManager.Scene { scene = s };
                entry.objs.Add(Objects[s]);
                entry.canvas.Add(Groups[s]);
                // Listed twice on purpose, to pin down which entry decides when two disagree about
                // the same object.
                if (s is SceneEnum.Splash or SceneEnum.Title) entry.objs.Add(Shared);
                Manager.scenes.Add(entry);
            }
            // The manager applies its start screen on this first frame, so its fields and list
            // must be complete before it.
            F.Frames(1);
        }

        /// <summary>
        /// For None no entry matches, so all four screens must be off. A hidden group must also
        /// stop taking input, since transparency alone would leave it catching clicks over the
        /// visible screen.
        /// </summary>
        public void AssertShown(SceneEnum shown)
        {
            foreach (var (s, o) in Objects)
            {
                bool on = s == shown;
                Assert.Equal(on, o.activeSelf);
                var g = Groups[s];
                Assert.Equal(on ? 1f : 0f, g.alpha);
                Assert.Equal(on, g.interactable);
                Assert.Equal(on, g.blocksRaycasts);
            }
            Assert.Equal(shown != SceneEnum.Shop, F.Engine.Rendering.Settings.fog);
        }
    }

    [Theory]
    [InlineData(SceneEnum.Splash)]
    [InlineData(SceneEnum.Title)]
    [InlineData(SceneEnum.Shop)]
    [InlineData(SceneEnum.Game)]
    [InlineData(SceneEnum.None)]
    public void Load_shows_one_screen_and_hides_the_rest(SceneEnum scene)
    {
        // Starting on the shop makes the shop case a reload of the current screen, and makes the
        // other cases prove that fog comes back on.
        var s = new Screens(SceneEnum.Shop);
        using var _ = s.F;
        Assert.Same(s.Manager, ScenesManager.instance);
        s.AssertShown(SceneEnum.Shop);

        s.Manager.Load(scene);

        s.AssertShown(scene);
        // Listed under splash and then title: the title entry, coming later, decides.
        Assert.Equal(scene == SceneEnum.Title, s.Shared.activeSelf);
    }

    [Fact]
    public void With_no_start_screen_everything_listed_is_hidden_and_fog_is_on()
    {
        var s = new Screens(SceneEnum.None);
        using var _ = s.F;
        s.AssertShown(SceneEnum.None);
        Assert.False(s.Shared.activeSelf);
    }

    [Fact]
    public void Entering_the_game_fades_from_black_and_a_second_entry_fades_again()
    {
        var s = new Screens(SceneEnum.Title);
        using var _ = s.F;
        var black = new Color(0, 0, 0, 1);
        var clear = new Color(1, 1, 1, 0);

        s.Manager.Load(SceneEnum.Game);
        Assert.Equal(black, s.Fade.color);
        // At 60 frames a second the 0.1 s delay is six frames: three are still black, nine are
        // partway through the fade and 21 are past its end.
        s.F.Frames(3); // the 0.1 s delay is still running
        Assert.Equal(black, s.Fade.color);
        s.F.Frames(6);
        Assert.NotEqual(black, s.Fade.color);
        Assert.True(s.Fade.color.a < 1f);
        s.F.Frames(12);
        Assert.Equal(clear, s.Fade.color);

        s.Manager.Load(SceneEnum.Game);
        // Entering twice in a row, before any frame, must start again from black and still end
        // clear, without one fade disturbing the other.
        s.Manager.Load(SceneEnum.Game);
        Assert.Equal(black, s.Fade.color);
        s.F.Frames(20);
        Assert.Equal(clear, s.Fade.color);
        s.AssertShown(SceneEnum.Game);
    }

    [Fact]
    public void ClearData_empties_the_store()
    {
        var s = new Screens(SceneEnum.Title);
        using var _ = s.F;
        var prefs = s.F.Engine.Preferences;
        // One number and one string, so that both kinds of stored value are shown to go.
        prefs.SetInt("Coin", 50);
        prefs.SetString("Player_2", "True");
        s.Manager.ClearData();
        Assert.False(prefs.HasKey("Coin"));
        Assert.False(prefs.HasKey("Player_2"));
    }
}
