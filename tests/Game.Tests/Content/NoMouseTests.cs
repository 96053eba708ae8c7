using System.Numerics;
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

/// <summary>The real game played from the title to a result and home again with the keyboard alone, and with
/// a gamepad alone: no pointer event at all.</summary>
[Collection("GameStatics")]
public sealed class NoMouseTests
{
    public enum Device { Keyboard, Pad }

    private sealed class Player : IDisposable
    {
        public readonly RealGame Game = new();
        public readonly Device Device;
        private readonly VirtualPad _pad = new();

        public Player(Device device)
        {
            Device = device;
            Game.Engine.Preferences.SetInt("Coin", 5000);
            if (device == Device.Pad)
            {
                _pad.connected = true;
                Game.Engine.Input.AddSource(_pad);
            }
            Game.Frames(1);
        }

        public int AdsClosed { get; private set; }
        public ScenesManager Screens => ScenesManager.instance!;
        public SceneObject Root(SceneEnum screen) => Screens.scenes.First(s => s.scene == screen).objs[0];
        public GameAttribute Run => GameAttribute.gameAttribute!;
        public PlayGuiManager Play => PlayGuiManager.instace!;
        public ShopCharacter Shop => Game.Engine.FindComponent<ShopCharacter>()!;
        public InterfaceFocus Focus => Game.Engine.Interface.Focus;

        /// <summary>One frame in which the device's control for <paramref name="action"/> goes down (and comes up at once).</summary>
        public void Press(string action)
        {
            Inject(action);
            Game.Engine.RunFrame();
        }

        private void Inject(string action)
        {
            if (Device == Device.Keyboard)
            {
                var key = action switch
                {
                    "submit" => Key.Enter, "cancel" => Key.Escape, "pause" => Key.Escape, "next" => Key.Tab,
                    _ => Enum.Parse<Key>(action),
                };
                Game.Backend.Timeline.Tap(Game.Engine.Clock.frameCount + 1, key, holdFrames: 0);
            }
            else
            {
                _pad.Tap(action switch
                {
                    "submit" => PadButton.A, "cancel" => PadButton.B, "pause" => PadButton.Start, "next" => PadButton.RightShoulder,
                    _ => Enum.Parse<PadButton>("DPad" + action),
                });
            }
        }

        /// <summary>Runs frames; a full-screen advertisement is closed with the device's back control once it may be.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var ads = Game.Engine.Ads;
                if (ads.SuspendsGame && ads.CanClose)
                {
                    Press("cancel");
                    Assert.False(ads.SuspendsGame, "the back control did not close the advertisement");
                    AdsClosed++;
                    continue;
                }
                Game.Engine.RunFrame();
                Assert.True(Game.Engine.Log.ErrorCount == 0, Game.Problems());
            }
        }

        public void FramesUntil(Func<bool> done, int limit = 3000)
        {
            for (int i = 0; i < limit && !done(); i++) Frames(1);
            Assert.True(done(), "the awaited state did not come\n" + Game.Problems());
        }

        public Rect Retained(SceneObject root, params string[] path)
        {
            var o = root;
            foreach (var name in path) o = Find(o, name);
            return o.GetComponent<UiRect>()!.ScreenRect;
        }

        public Rect ShopRect(ShopCharacter.Button b) => GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(
            Game.Engine.Screen, new Vector2(b.rect.x, b.rect.y), new Vector2(b.rect.width, b.rect.height));

        public void AssertFocusOn(Rect r, string what)
        {
            Assert.True(Focus.hasFocus, $"no focus is drawn where {what} should have it");
            Assert.True(Focus.rect == r, $"the focus is at {Focus.rect}, not on {what} at {r}");
        }

        public void Dispose() => Game.Dispose();
    }

    private static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_whole_game_plays_without_a_mouse(Device device)
    {
        using var p = new Player(device);
        var prefs = p.Game.Engine.Preferences;
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        var title = p.Root(SceneEnum.Title);
        var game = p.Root(SceneEnum.Game);

        // The title: a pad shows the focus at once; the keyboard's first key only shows it. Play is first.
        if (device == Device.Keyboard)
        {
            p.Frames(1);
            Assert.False(p.Focus.hasFocus);
            p.Press("next");
        }
        p.Frames(1);
        p.AssertFocusOn(p.Retained(title, "Play Button"), "the play button");
        p.Press("Left");
        p.AssertFocusOn(p.Retained(title, "Shop Button"), "the shop button");

        // The shop: browse to the next runner, buy it, go back.
        p.Press("submit");
        p.Frames(1);
        Assert.True(p.Root(SceneEnum.Shop).activeSelf);
        var shop = p.Shop;
        p.AssertFocusOn(p.ShopRect(shop.btnOnSelect), "the selected mark");
        p.Press("Right");
        Assert.Equal(1, shop.indexSelect);
        p.FramesUntil(() => shop.Transform.position == shop.point[1]);
        int price = shop.players[1].price;
        p.AssertFocusOn(p.ShopRect(shop.btnBuy), "the buy button");
        p.Press("submit");
        Assert.Equal(5000 - price, prefs.GetInt("Coin"));
        Assert.Equal(1, prefs.GetInt("SelectPlayer"));
        p.Press("cancel");
        p.Frames(1);
        Assert.True(title.activeSelf);

        // Play: the focus is back on the title's first button.
        p.AssertFocusOn(p.Retained(title, "Play Button"), "the play button");
        p.Press("submit");
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);

        // In the run the arrows (the D-pad) steer and no focus shows.
        p.Frames(2);
        Assert.False(p.Focus.hasFocus, "a focus is drawn during the run");
        p.Press("Left");
        p.Frames(1);
        Assert.Equal(Controller.Position.Left, Controller.instace!.positionStand);
        Assert.False(p.Focus.hasFocus);

        // Pause: the panel takes the focus on resume; down to restart, then back resumes.
        p.Press("pause");
        Assert.True(p.Run.pause);
        p.Frames(1);
        p.AssertFocusOn(p.Retained(game, "Pause Panel", "Resume"), "resume");
        p.Press("Down");
        p.AssertFocusOn(p.Retained(game, "Pause Panel", "Restart"), "restart");
        p.Press("cancel");
        Assert.False(Shown(p.Play.pauseGroup));
        p.FramesUntil(() => !p.Play.IsCountingDown);
        Assert.False(p.Run.pause);
        float before = p.Run.distance;
        p.Frames(30);
        Assert.True(p.Run.distance > before, "the run did not go on");

        // A fall: the offer's first button is the revival, and it is paid for.
        int coins = prefs.GetInt("Coin");
        p.Run.life = 0f;
        p.FramesUntil(() => Shown(p.Play.savemeGroup));
        p.Frames(1);
        p.AssertFocusOn(p.Retained(game, "Save Me Panel", "Revive"), "revive");
        p.Press("submit");
        Assert.Equal(coins - PlayGuiManager.SaveMePrice(0), prefs.GetInt("Coin"));
        Assert.Equal(1, p.Run.revivalCount);
        p.FramesUntil(() => p.Run.isPlaying && p.Run.life > 0f && !Shown(p.Play.savemeGroup));

        // Another fall: back is no thanks, and the result comes with the focus on retry.
        p.Frames(30);
        p.Run.life = 0f;
        p.FramesUntil(() => Shown(p.Play.savemeGroup));
        p.Frames(1);
        p.Press("cancel");
        Assert.True(Shown(p.Play.resultGroup));
        p.Frames(1);
        p.AssertFocusOn(p.Retained(game, "Result Panel", "Retry"), "retry");
        p.Press("submit");
        Assert.False(Shown(p.Play.resultGroup));
        p.FramesUntil(() => p.Run.isPlaying && p.Run.distance > 3f);

        // Home from the pause panel: down twice, press.
        p.Press("pause");
        p.Frames(1);
        p.Press("Down");
        p.Press("Down");
        p.AssertFocusOn(p.Retained(game, "Pause Panel", "Home"), "home");
        p.Press("submit");
        p.FramesUntil(() => title.activeSelf);
        p.Frames(2);
        p.AssertFocusOn(p.Retained(title, "Play Button"), "the play button");
        Assert.True(p.Game.Engine.Log.WarningCount == 0, p.Game.Problems());
        // The interstitial on the way into the first run was closed with the device's back control too.
        Assert.True(p.AdsClosed > 0, "no full-screen advertisement came up to close");
    }
}
