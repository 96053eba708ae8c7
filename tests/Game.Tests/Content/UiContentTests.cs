using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using static AvenueRunner.Game.Tests.Fixtures.SceneSearch;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The authored screens of the real content, driven through their own buttons on the headless backend.</summary>
[Collection("GameStatics")]
public sealed class UiContentTests
{
    /// <summary>The real game plus the ways a player reaches its screens: taps on what is drawn.</summary>
    private sealed class Player : IDisposable
    {
        public readonly RealGame Game;

        public Player(int width = 1280, int height = 720, int coins = 0)
        {
            Game = new RealGame(width, height);
            if (coins > 0) Game.Engine.Preferences.SetInt("Coin", coins);
            Frames(1);
            Screens = ScenesManager.instance!;
        }

        public ScenesManager Screens { get; }
        public SceneObject Root(SceneEnum screen) => Screens.scenes.First(s => s.scene == screen).objs[0];
        public long NextFrame => Game.Engine.Clock.frameCount + 1;
        public GameAttribute Run => GameAttribute.gameAttribute!;
        public ShopCharacter Shop => Game.Engine.FindComponent<ShopCharacter>()!;
        public PlayGuiManager Play => PlayGuiManager.instace!;

        public void Frames(int n) => Game.FramesPastAds(n);

        public void FramesUntil(Func<bool> done, int limit = 3000) => Game.FramesUntil(done, limit);

        /// <summary>Presses and releases the pointer on the middle of <paramref name="r"/> (window pixels, top left).</summary>
        public void Tap(Rect r)
        {
            Assert.True(r.width > 0 && r.height > 0, $"nothing to tap at {r}");
            var p = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            var s = Game.Engine.Screen;
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X < s.width && p.Y < s.height, $"{r} is off the {s.width} × {s.height} window");
            Game.Backend.Timeline.PointerDown(NextFrame, p).PointerUp(NextFrame + 1, p);
            Frames(3);
        }

        public void TapRetained(SceneObject root, string name) => Tap(Find(root, name).GetComponent<UiRect>()!.ScreenRect);

        public void TapShop(ShopCharacter.Button b)
        {
            Tap(GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(Game.Engine.Screen,
                new Vector2(b.rect.x, b.rect.y), new Vector2(b.rect.width, b.rect.height)));
            // Let the row settle where the press sent it.
            FramesUntil(() => Shop.Transform.position == Shop.point[Shop.indexSelect]);
        }

        public void Dispose() => Game.Dispose();
    }

    private static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;

    private static List<string> DrawnTexts(Player p)
    {
        var list = new List<string>();
        foreach (var c in p.Game.Engine.Interface.DrawList.AsSpan()) if (c.Kind == DrawCommandKind.Text) list.Add(c.Text!);
        return list;
    }

    private static void OnlyShown(Player p, SceneEnum screen)
    {
        foreach (var s in new[] { SceneEnum.Splash, SceneEnum.Title, SceneEnum.Shop, SceneEnum.Game })
            Assert.True(p.Root(s).activeSelf == (s == screen), $"{s} is {(p.Root(s).activeSelf ? "shown" : "hidden")} while {screen} should be the only screen");
    }

    [Fact]
    public void A_player_walks_from_the_splash_to_the_title_the_shop_the_game_and_through_a_pause_with_the_real_buttons()
    {
        using var p = new Player(coins: 700);
        var camera = CameraFollow.instace!.Transform;

        // The splash fills its bar while the street loads, then hands over to the title.
        OnlyShown(p, SceneEnum.Splash);
        var bar = p.Game.Engine.FindComponent<SplashController>()!.process;
        p.FramesUntil(() => PatternSystem.instance!.loadingPercent >= 40f || p.Root(SceneEnum.Title).activeSelf);
        // The bar reads the percentage at its own update, before the track's routine raises it in the frame.
        if (!p.Root(SceneEnum.Title).activeSelf) Assert.InRange(bar.value, 0.01f, PatternSystem.instance!.loadingPercent * 0.01f);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        OnlyShown(p, SceneEnum.Title);
        var titleView = (camera.position, camera.eulerAngles);

        // Title → shop: the camera moves to the shop's own stage.
        p.TapRetained(p.Root(SceneEnum.Title), "Shop Button");
        OnlyShown(p, SceneEnum.Shop);
        var spot = Find(p.Root(SceneEnum.Shop), "Shop Camera Spot").Transform;
        Assert.True(Vector3.Distance(spot.position, camera.position) < 1e-3f, "the camera is not at the shop's spot");
        var shop = p.Shop;
        Assert.Equal("700", shop.guiLabelCoinCurrent.guiText.text);

        // Browse to the next runner with the arrow, read its price, buy it with the buy button.
        p.TapShop(shop.btnArrowLeft);
        Assert.Equal(1, shop.indexSelect);
        int price = shop.players[1].price;
        Assert.InRange(price, 1, 700);
        // The name, and the price on the buy button.
        var texts = DrawnTexts(p);
        Assert.Contains(shop.players[1].name, texts);
        Assert.Contains(price.ToString(), texts);
        p.TapShop(shop.btnBuy);
        Assert.Equal(700 - price, p.Game.Engine.Preferences.GetInt("Coin"));
        Assert.Equal(1, p.Game.Engine.Preferences.GetInt("SelectPlayer"));
        Assert.False(shop.guiLabelPrice.guiText.Enabled);

        // Back: the title again, seen from where the camera stood before the shop.
        p.TapShop(shop.btnBack);
        OnlyShown(p, SceneEnum.Title);
        Assert.True(Vector3.Distance(titleView.position, camera.position) < 1e-3f, "the camera did not come back from the shop");

        // Play: the game screen starts a run with the runner just bought.
        p.TapRetained(p.Root(SceneEnum.Title), "Play Button");
        OnlyShown(p, SceneEnum.Game);
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
        Assert.True(Shown(p.Play.playGroup));
        Assert.False(Shown(p.Play.pauseGroup));

        // The pause picture of the heads-up display opens the pause panel and stops the run.
        var pause = GUIManager.instance!.menuButtonSet.Single(b => b.buttonType == GUIManager.ButtonType.pause).guiTexture!;
        Assert.True(pause.Enabled);
        p.Tap(pause.DrawnRect());
        Assert.True(p.Run.pause);
        Assert.True(Shown(p.Play.pauseGroup));
        Assert.True(Shown(p.Play.blackScreen));
        float stopped = p.Run.distance;
        p.Frames(30);
        Assert.Equal(stopped, p.Run.distance);

        // Resume: the panel goes, the 3-2-1 counts with the run still standing, and then the run goes on.
        p.TapRetained(p.Root(SceneEnum.Game), "Resume");
        Assert.False(Shown(p.Play.pauseGroup));
        Assert.False(Shown(p.Play.blackScreen));
        Assert.True(p.Play.IsCountingDown && p.Run.pause);
        Assert.True(Shown(p.Play.resumeCountGroup!));
        p.FramesUntil(() => { Assert.Equal(stopped, p.Run.distance); return p.Play.resumeCountText!.text == "1"; });
        p.FramesUntil(() => !p.Play.IsCountingDown);
        Assert.False(p.Run.pause);
        p.Frames(30);
        Assert.True(p.Run.distance > stopped, "the run did not go on after resuming");
        Assert.True(p.Game.Engine.Log.WarningCount == 0 && p.Game.Engine.Log.ErrorCount == 0, p.Game.Problems());
    }

    public enum QuitBy { Button, Escape }

    /// <summary>Quit on the title, by its button or by Escape, asks the host to end as closing the window does; the
    /// Escape that leaves the shop for the title does not carry on into a quit.</summary>
    [Theory]
    [InlineData(QuitBy.Button)]
    [InlineData(QuitBy.Escape)]
    public void Quit_on_the_title_ends_the_program_and_escape_from_the_shop_only_goes_back(QuitBy how)
    {
        using var p = new Player();
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        var backend = p.Game.Backend;
        void Escape()
        {
            long n = p.NextFrame;
            backend.Timeline.KeyDown(n, Platform.Input.Key.Escape).KeyUp(n + 1, Platform.Input.Key.Escape);
            p.Frames(3);
        }

        p.TapRetained(p.Root(SceneEnum.Title), "Shop Button");
        OnlyShown(p, SceneEnum.Shop);
        Escape();
        OnlyShown(p, SceneEnum.Title);
        p.Frames(10);
        Assert.False(backend.QuitRequested, "the escape out of the shop quit the game");

        if (how == QuitBy.Button) p.TapRetained(p.Root(SceneEnum.Title), "Quit Button");
        else Escape();
        Assert.True(backend.QuitRequested);
        Assert.True(p.Game.Engine.Log.Contains("Quit from the title."));
    }

    /// <summary>The title reads the stored best score and coin balance, and shows a change made while it is up.</summary>
    [Fact]
    public void The_title_shows_the_best_score_and_the_coins_as_stored()
    {
        using var p = new Player(coins: 700);
        p.Game.Engine.Preferences.SetInt("Score", 4321);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Frames(2);
        var texts = DrawnTexts(p);
        Assert.Contains("4321", texts);
        Assert.Contains("700", texts);

        p.Game.Engine.Preferences.SetInt("Coin", 950);
        p.Frames(1);
        Assert.Contains("950", DrawnTexts(p));
        Assert.DoesNotContain("700", DrawnTexts(p));
    }

    /// <summary>The title's hint names the keys that play the game, and the new one as soon as the player binds it.</summary>
    [Fact]
    public void The_title_hint_names_the_bound_keys_and_follows_a_new_binding()
    {
        using var p = new Player();
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Frames(2);
        string Hint() => Find(Find(p.Root(SceneEnum.Title), "Controls"), "Text").GetComponent<UiText>()!.text;
        foreach (var word in new[] { "A/D", "W", "S", "Esc" }) Assert.Contains(word, Hint());

        var settings = p.Game.Engine.FindComponent<Common.PlayerSettings>()!;
        Assert.Equal(Common.PlayerSettings.BindResult.Bound, settings.Bind(Common.BoundAction.Jump, Platform.Input.Key.J, out _));
        p.Frames(1);
        Assert.Contains("J or", Hint());
        Assert.DoesNotContain("W or", Hint());
        // Escape goes on pausing beside a new pause key, and the hint says so.
        Assert.Equal(Common.PlayerSettings.BindResult.Bound, settings.Bind(Common.BoundAction.Pause, Platform.Input.Key.P, out _));
        p.Frames(1);
        Assert.Contains("P/Esc pause", Hint());
    }

    /// <summary>
    /// The interstitial shown on the way into a run covers the switch; when it closes the street is there at once.
    /// The game clock stands still under the card, so the fade into the game, left running, only started then and
    /// put black frames after the card.
    /// </summary>
    [Fact]
    public void Closing_the_advertisement_on_the_way_into_a_run_shows_the_street_with_no_black_frame()
    {
        using var p = new Player();
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf && Ads.AdmobManger.inst!.interstitial.IsLoaded());
        var engine = p.Game.Engine;
        p.TapRetained(p.Root(SceneEnum.Title), "Play Button");
        Assert.True(engine.Ads.SuspendsGame, "no card on the way into the run");
        while (!engine.Ads.CanClose) engine.RunFrame();
        Assert.True(engine.Ads.CloseShown());
        var fade = p.Screens.loading;
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame();
            Assert.True(fade.color.a < 0.01f, $"frame {i + 1} after the card: the fade image stands at alpha {fade.color.a}");
        }
    }

    public static readonly TheoryData<int, int> WindowSizes = new() { { 1280, 720 }, { 800, 600 } };

    /// <summary>Capitals of the interface's font (DejaVu Sans) stand 0.729 of its pixel size, but counted in a picture
    /// where they are at least half lit, as a reader's eye and a screenshot meet them, 0.615 (13 rows at 21 pixels,
    /// 8 at 13).</summary>
    public const float CapHeight = 0.615f;
    /// <summary>The least height of a text's capitals on an 800 × 600 window, and the smallest font at 1280 × 720.</summary>
    public const float MinCapsSmall = 14f, MinFontLarge = 18f;

    /// <summary>Every caption painted into a texture of the real content, by the texture: its capitals' height in the
    /// texture's own pixels (the block letters are capitals from top to bottom).</summary>
    private static Dictionary<Texture, float> PaintedCaptions()
    {
        var map = new Dictionary<Texture, float>(ReferenceEqualityComparer.Instance);
        var snapshot = RealGame.Snapshot;
        foreach (var file in snapshot.Files)
        {
            if (file.Root["assets"] is not { } assets) continue;
            foreach (var a in assets.Items)
            {
                if (a["generator"]?.Text != "shapes" || a["shapes"] is not { } list) continue;
                float height = 0f;
                foreach (var shape in list.Items)
                    if (shape["text"] != null) height = shape["height"] is { } h ? (float)h.Number : 16f;
                if (height > 0f) map[(Texture)snapshot.GetAsset(a["id"]!.Text!)] = height;
            }
        }
        return map;
    }

    /// <summary>
    /// Every picture each screen draws lies inside the window, and every text reads at a glance at both window shapes
    /// (the layout scales width and height by different factors, so a 4:3 window squeezes positions more than
    /// sizes): on 800 × 600 no text's capitals are under 14 pixels, drawn or painted into a button, a badge or an
    /// advertisement; on 1280 × 720 no font is under 18 pixels. The frame-rate counter, shown with F3, too.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_screen_and_panel_fits_the_window_and_reads_at_a_glance(int width, int height)
    {
        using var p = new Player(width, height, coins: 5000);
        var captions = PaintedCaptions();
        bool small = width < 1280;
        var seen = new List<string>();
        var problems = new List<string>();
        void Text(string what, string text, int size)
        {
            if (string.IsNullOrWhiteSpace(text)) return;
            if (small ? size * CapHeight < MinCapsSmall : size < MinFontLarge)
                problems.Add($"{what}: \"{text}\" at {size} px ({size * CapHeight:F1} px capitals)");
        }
        void Check(string what, int frames = 2)
        {
            p.Frames(frames);
            int pictures = 0;
            foreach (var c in p.Game.Engine.Interface.DrawList.AsSpan())
            {
                if (c.Kind == DrawCommandKind.Texture)
                {
                    pictures++;
                    Assert.True(c.Rect.x >= -0.5f && c.Rect.y >= -0.5f && c.Rect.xMax <= width + 0.5f && c.Rect.yMax <= height + 0.5f,
                        $"{what} at {width} × {height}: {c.Texture?.name} at {c.Rect} leaves the window");
                    if (small && c.Texture != null && captions.TryGetValue(c.Texture, out float caps))
                    {
                        float shown = caps * c.Rect.height / c.Texture.height;
                        if (shown < MinCapsSmall) problems.Add($"{what}: the caption of {c.Texture.name} stands {shown:F1} px");
                    }
                }
                else if (c.Kind == DrawCommandKind.Text)
                {
                    Text(what, c.Text!, c.FontSize);
                    Assert.True(c.Rect.x >= 0f && c.Rect.y >= 0f && c.Rect.x <= width && c.Rect.y <= height,
                        $"{what} at {width} × {height}: \"{c.Text}\" is placed off the window at {c.Rect}");
                }
            }
            foreach (var item in p.Game.Engine.Ads.Overlay.Items)
                if (item.kind == Platform.Ads.AdDrawKind.Text) Text(what + " (advertisement)", item.text ?? "", item.fontSize);
            Assert.True(pictures > 0, $"{what} draws no pictures");
            seen.Add(what);
        }

        Check("the splash");
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        Check("the title");
        // The frame rate stays out of a player's way until F3 asks for it; then it shows on every screen.
        Assert.DoesNotContain(p.Game.Engine.FindComponents<Common.HUDFPS>(), f => f.text.Enabled);
        p.Game.Backend.Timeline.KeyDown(p.NextFrame, Platform.Input.Key.F3).KeyUp(p.NextFrame + 1, Platform.Input.Key.F3);
        p.Frames(40);
        Assert.Contains(p.Game.Engine.FindComponents<Common.HUDFPS>(), f => f.text.Enabled && f.text.text.EndsWith(" fps"));
        Check("the title with the frame rate");
        p.Screens.Load(SceneEnum.Shop);
        Check("the shop on its free runner");
        p.TapShop(p.Shop.btnArrowLeft);
        Check("the shop on a locked runner");
        p.Game.Engine.Preferences.SetInt("Coin", 10);
        p.Screens.Load(SceneEnum.Title);
        p.Screens.Load(SceneEnum.Shop);
        p.TapShop(p.Shop.btnBuy);
        Assert.NotEqual("", p.Shop.Note);
        Check("the shop saying what a purchase lacks");
        p.Game.Engine.Preferences.SetInt("Coin", 5000);
        p.Screens.Load(SceneEnum.Title);
        p.Screens.Load(SceneEnum.Game);
        var engine = p.Game.Engine;
        if (engine.Ads.SuspendsGame) Check("an advertisement", 1);
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 1f);
        var runner = Controller.instace!;
        runner.timeJump = runner.timeSprint = runner.timeMagnet = runner.timeMultiply = 9f;
        Check("the run with every power-up");
        Assert.All(GUIManager.instance!.itemStateSet, e => Assert.True(e.guiTexture!.Enabled, $"{e.name} shows no tile"));
        p.Play.ClickOnPauseButton();
        Check("the pause panel");
        p.Play.ClickOnResumeGameButton();
        Check("the 3-2-1");
        Assert.True(p.Play.IsCountingDown);
        p.FramesUntil(() => !p.Play.IsCountingDown);
        p.Play.ShowSaveMe();
        Assert.True(Shown(p.Play.savemeGroup));
        Check("the save-me offer");
        p.Play.ClickOnResideGameButton();
        Assert.True(Shown(p.Play.resultGroup));
        Check("the result");
        Assert.Equal(12, seen.Count);
        Assert.True(problems.Count == 0, $"at {width} × {height}:\n" + string.Join("\n", problems));
    }

    public enum Down { Falling, SaveMe, Result }

    [Theory]
    [InlineData(Down.Falling)]
    [InlineData(Down.SaveMe)]
    [InlineData(Down.Result)]
    public void Once_the_runner_is_down_the_pause_button_is_gone_and_its_corner_opens_nothing(Down when)
    {
        using var p = new Player(coins: 5000);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Screens.Load(SceneEnum.Game);
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
        var game = p.Root(SceneEnum.Game);
        var hud = GUIManager.instance!.menuButtonSet.First(b => b.buttonType == GUIManager.ButtonType.pause);
        Assert.True(hud.guiTexture!.Enabled);

        p.Run.life = 0f;
        if (when == Down.SaveMe) p.Play.ShowSaveMe();
        if (when == Down.Result) p.Play.ShowResult();
        p.Frames(2);
        Assert.False(hud.guiTexture.Enabled, "the pause picture still shows");
        p.TapRetained(game, "Pause Hit");
        Assert.False(Shown(p.Play.pauseGroup), "a click on the empty corner opened the pause panel");
        if (when == Down.SaveMe) Assert.True(Shown(p.Play.savemeGroup));
        if (when == Down.Result) Assert.True(Shown(p.Play.resultGroup));
    }

    private static float RingReach(Rect button) => InterfaceFocus.RingReach(button.height);

    private static Rect TextBox(Rect around, float fontPixels) =>
        new(around.x, around.y + around.height * 0.5f - fontPixels * 0.5f, around.width, fontPixels);

    private static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_shops_focus_ring_on_its_middle_button_clears_the_name_the_hint_and_the_note(int width, int height)
    {
        using var p = new Player(width, height);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Screens.Load(SceneEnum.Shop);
        p.Frames(3);
        var shop = p.Shop;
        var screen = p.Game.Engine.Screen;
        var f = GUI_Calculate.Factor(screen);
        Rect Px(ShopCharacter.Label l) =>
            new(l.rect.x * f.X - l.rect.width * f.Y * 0.5f, l.rect.y * f.Y - l.rect.height * f.Y * 0.5f, l.rect.width * f.Y, l.rect.height * f.Y);
        foreach (var b in new[] { shop.btnBuy, shop.btnSelect, shop.btnOnSelect })
        {
            var button = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(screen, new Vector2(b.rect.x, b.rect.y), new Vector2(b.rect.width, b.rect.height));
            float reach = RingReach(button);
            var ring = new Rect(button.x - reach, button.y - reach, button.width + 2f * reach, button.height + 2f * reach);
            var hint = shop.hintText!.Owner.GetComponent<UiRect>()!.ScreenRect;
            // The hint's box is sized for its line; its letters are as tall as its font at the canvas's scale.
            var hintText = TextBox(hint, shop.hintText.fontSize * hint.height / 28f);
            var note = TextBox(Px(shop.guiLabelNote), shop.guiLabelNote.fontSize * f.Y);
            var name = TextBox(Px(shop.guiLabelName), shop.guiLabelName.fontSize * f.Y);
            Assert.False(Overlap(ring, hintText), $"the ring {ring} cuts the hint {hintText}");
            Assert.False(Overlap(ring, note), $"the ring {ring} cuts the note {note}");
            Assert.False(Overlap(ring, name), $"the ring {ring} cuts the name {name}");
        }
    }

    public enum Panel { Settings, Records, Pause, SaveMe, Result }

    [Theory]
    [InlineData(Panel.Settings, 1100, 450)]
    [InlineData(Panel.Records, 1100, 450)]
    [InlineData(Panel.Pause, 1100, 450)]
    [InlineData(Panel.SaveMe, 1100, 450)]
    [InlineData(Panel.Result, 1100, 450)]
    [InlineData(Panel.Settings, 640, 480)]
    [InlineData(Panel.Records, 640, 480)]
    [InlineData(Panel.Result, 640, 480)]
    [InlineData(Panel.Settings, 1280, 720)]
    public void Every_panel_fits_whole_above_the_banner_in_a_small_window(Panel panel, int width, int height)
    {
        using var p = new Player(width, height, coins: 5000);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        var title = p.Root(SceneEnum.Title);
        SceneObject shown;
        switch (panel)
        {
            case Panel.Settings:
                p.Game.Engine.FindComponent<SettingsPanel>()!.Open();
                shown = Find(p.Game.Engine.FindComponent<SettingsPanel>()!.Owner, "Panel");
                break;
            case Panel.Records:
                p.TapRetained(title, "Records Button");
                shown = Find(title, "Records Panel");
                break;
            default:
                p.Screens.Load(SceneEnum.Game);
                p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
                if (panel == Panel.Pause) p.Play.ClickOnPauseButton();
                if (panel == Panel.SaveMe) p.Play.ShowSaveMe();
                if (panel == Panel.Result) p.Play.ShowResult();
                shown = Find(p.Root(SceneEnum.Game), panel switch { Panel.Pause => "Pause Panel", Panel.SaveMe => "Save Me Panel", _ => "Result Panel" });
                break;
        }
        p.Frames(2);
        var r = shown.GetComponent<UiRect>()!.ScreenRect;
        var banner = p.Game.Engine.Ads.Overlay.BannerStrip;
        float floor = banner.height > 0f ? banner.y : height;
        Assert.True(r.x >= 0f && r.y >= 0f && r.x + r.width <= width && r.y + r.height <= floor + 0.5f,
            $"the {panel} panel at {r} does not fit the {width} x {height} window above the banner at y {floor}");
    }

    [Fact]
    public void The_save_me_offer_shows_the_players_coins_beside_its_price()
    {
        using var p = new Player(coins: 4768);
        p.FramesUntil(() => p.Root(SceneEnum.Title).activeSelf);
        p.Screens.Load(SceneEnum.Game);
        p.FramesUntil(() => Controller.instace.IsAlive() && p.Run.isPlaying && p.Run.distance > 3f);
        p.Run.life = 0f;
        p.Play.ShowSaveMe();
        p.Frames(1);
        Assert.True(Shown(p.Play.savemeGroup));
        var panel = Find(p.Root(SceneEnum.Game), "Save Me Panel");
        var texts = panel.GetComponentsInChildren<UiText>().Where(t => t.Owner.activeInHierarchy).Select(t => t.text).ToList();
        Assert.Contains("You have 4768 coins", texts);
        Assert.Contains("400 Coin", texts);   // the first price, as it always read
    }
}
