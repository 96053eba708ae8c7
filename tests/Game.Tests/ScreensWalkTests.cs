/*
 * Plays through the front end and a headless run together, where the screens, shop, driver,
 * camera, track and stored values have to agree. GameWorld builds the scene in code and offers
 * helpers that step frames, tap buttons and wait for a state. The tests go through the screens in
 * the order a player would, so later steps depend on the coins, selection and score left by
 * earlier ones. Game statics are cleared before the engine is built and after it is disposed, so
 * nothing leaks into the next test.
 */
using System.Numerics;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

/// <summary>The whole front end around a real run: splash, title, shop, game, save-me, result, restart, exit.</summary>
[Collection("GameStatics")]
public class ScreensWalkTests
{
    /// <summary>
    /// Tap presses at a rectangle's x and y, so these must be points at which the button itself
    /// responds.
    /// </summary>
    private static readonly Rect BuyRect = new(1024, 850, 200, 100);
    private static readonly Rect BackRect = new(150, 100, 200, 100);
    private static readonly Rect NextRect = new(1850, 500, 150, 150);
    private static readonly Rect PreviousRect = new(198, 500, 150, 150);

    /// <summary>One game scene as content would author it, built in code, on a 2048 × 1024 screen.</summary>
    private sealed class GameWorld : IDisposable
    {
        public readonly Engine Engine;
        public readonly HeadlessBackend Backend = new(2048, 1024);
        public readonly ScenesManager Screens;
        public readonly SceneObject Splash, Title, Shop, Game;
        public readonly HomeController Home;
        public readonly TitleCharacter TitleModels;
        public readonly ShopCharacter Row;
        public readonly PlayGuiManager Play;
        public readonly GameAttribute Run;
        public readonly CameraFollow Camera;

        public GameWorld()
        {
            // Has to come before any component is created, or an instance left by an earlier test
            // could be picked up during the build.
            GameStatics.Forget();
            // The fixed seed keeps the random choices of the run repeatable.
            Engine = new Engine(Backend, new EngineOptions { Seed = 11, StrictExceptions = true });
            var e = Engine;

            e.CreateObject("ads").AddComponent<AdmobManger>();
            Run = e.CreateObject("GameAttribute").AddComponent<GameAttribute>();
            Camera = e.CreateObject("Main Camera").AddComponent<CameraFollow>();
            // Authored where a run starts, behind the start line.
            Camera.Transform.position = new Vector3(0f, 2.5f, -4f);
            Camera.Transform.eulerAngles = new Vector3(15f, 0f, 0f);
            var hud = e.CreateObject("GUIManager");
            hud.AddComponent<CalOnGUI>();
            hud.AddComponent<GUIManager>();
            // Built before the driver below, which needs the track's PatternSystem.
            BuildTrack(e);

            // Screens: their objects start inactive, so nothing of them runs before the switcher shows one.
            Splash = Screen("splash");
            var splash = Splash.AddComponent<SplashController>();
            splash.process = e.CreateObject("bar", Splash).AddComponent<UiSlider>();

            Title = Screen("title");
            Home = Title.AddComponent<HomeController>();
            TitleModels = Title.AddComponent<TitleCharacter>();
            TitleModels.players = [e.CreateObject("title model 0", Title), e.CreateObject("title model 1", Title)];

            Shop = Screen("shop");
            Row = Shop.AddComponent<ShopCharacter>();
            Row.factorSpace = 3f;
            Row.players =
            [
                new CharacterData { name = "runner", price = 0, player = e.CreateObject("shop model 0", Shop) },
                new CharacterData { name = "sprinter", price = 500, player = e.CreateObject("shop model 1", Shop) },
            ];
            // The three buttons share one place, so a tap there buys or selects depending on the
            // state of the character in front.
            Row.btnBuy = Button(BuyRect);
            Row.btnSelect = Button(BuyRect);
            Row.btnOnSelect = Button(BuyRect);
            Row.btnBack = Button(BackRect);
            // The left arrow field holds the button on the right side of the screen, which moves
            // to the next character, and the right arrow field the one on the left, which moves
            // back. Swapping them to match their names would reverse the walk through the shop.
            Row.btnArrowLeft = Button(NextRect);
            Row.btnArrowRight = Button(PreviousRect);
            Row.guiLabelPrice = new ShopCharacter.Label { guiText = e.CreateObject("price", Shop).AddComponent<ScreenText>(), fontSize = 5 };
            Row.guiLabelCoinCurrent = new ShopCharacter.Label { guiText = e.CreateObject("balance", Shop).AddComponent<ScreenText>(), fontSize = 5 };

            Game = Screen("game");
            Game.AddComponent<CalOnGUI>();
            var driver = Game.AddComponent<GameController>();
            // Uses the static instance if the track has already set it, and otherwise searches the
            // scene for the component.
            driver.patSysm = PatternSystem.instance ?? e.FindComponent<PatternSystem>()!;
            driver.cameraFol = Camera;
            // The order must match the title models and the shop row, because one stored index
            // picks from all three.
            driver.playerPref = [Character(e, "Character 0"), Character(e, "Character 1")];
            driver.posStart = new Vector3(0f, 0f, -5f);
            driver.rect_progressbar = new Rect(424f, 1300f, 1200f, 60f);
            Play = PlayScreenPanels.Build(e, Game);

            var fade = e.CreateObject("fade").AddComponent<UiImage>();
            Screens = e.CreateObject("screens").AddComponent<ScenesManager>();
            Screens.loading = fade;
            Screens.start = SceneEnum.Splash;
            foreach (var (scene, obj) in new[] { (SceneEnum.Splash, Splash), (SceneEnum.Title, Title), (SceneEnum.Shop, Shop), (SceneEnum.Game, Game) })
                Screens.scenes.Add(new ScenesManager.Scene { scene = scene, objs = { obj } });

            // Building is finished only here, after the fields, the references between objects and
            // the manager's list are set, so no deferred hook sees a half-built screen.
            foreach (var s in new[] { Splash, Title, Shop, Game }) e.FinishBuilding(s);
        }

        /// <summary>
        /// Deferring hooks and switching the object off both happen before any component is added;
        /// the caller must finish the building later.
        /// </summary>
        private SceneObject Screen(string name)
        {
            var o = Engine.CreateObject(name, deferHooks: true);
            o.SetActive(false);
            return o;
        }

        private ShopCharacter.Button Button(Rect r) => new() { rect = r, normal = new Texture("n", 1, 1), active = new Texture("a", 1, 1) };

        private static SceneObject Character(Engine e, string name)
        {
            var t = RunFixture.MakeCharacter(e);
            // Renamed so a test can tell from the camera's target which character was chosen.
            t.Name = name;
            return t;
        }

        private static void BuildTrack(Engine e)
        {
            var o = e.CreateObject("Track", deferHooks: true);
            TrackFixture.CoinStreet(e, o.AddComponent<PatternSystem>());
            e.FinishBuilding(o);
        }

        public int Stored => Engine.Preferences.GetInt("Coin");
        /// <summary>
        /// The default of -1 keeps "nothing stored" apart from character 0.
        /// </summary>
        public int Selected => Engine.Preferences.GetInt("SelectPlayer", -1);
        /// <summary>
        /// Input is booked by frame number; booking it for the current frame would be too late.
        /// </summary>
        public long NextFrame => Engine.Clock.frameCount + 1;

        /// <summary>Runs frames, closing each full-screen advertisement as soon as it may be closed, as a player would.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Checked before every frame, because a showing advertisement suspends the game
                // and a wait for a game state would never end.
                if (Engine.Ads.SuspendsGame) Engine.Ads.CloseShown();
                Engine.RunFrame();
            }
        }

        /// <summary>
        /// The condition is tested before each frame, so no frame runs if it already holds. The
        /// limit turns a state that never comes into a failure instead of a hang.
        /// </summary>
        public void FramesUntil(Func<bool> done, int limit = 3000)
        {
            for (int i = 0; i < limit && !done(); i++) Frames(1);
            Assert.True(done(), "the awaited state did not come");
        }

        public void Tap(Rect r)
        {
            var p = new Vector2(r.x, r.y);
            Backend.Timeline.PointerDown(NextFrame, p).PointerUp(NextFrame + 1, p);
            Frames(2);
            // After an arrow the row slides, so the next tap must wait until it stands exactly at
            // the selected character's point. The back button closes the shop instead, hence the
            // first condition.
            FramesUntil(() => !Shop.activeInHierarchy || Shop.Transform.position == Row.point[Row.indexSelect]);
        }

        /// <summary>
        /// Asks for full opacity, so a panel still fading in does not count as shown.
        /// </summary>
        public static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;

        /// <summary>
        /// Ends the life directly instead of steering into an obstacle. Either panel ends the wait,
        /// because a death leads to the save-me offer or straight to the result; the caller checks
        /// which.
        /// </summary>
        public void Die()
        {
            Run.life = 0f;
            FramesUntil(() => Shown(Play.savemeGroup) || Shown(Play.resultGroup));
        }

        public void Dispose()
        {
            Engine.Dispose();
            GameStatics.Forget();
        }
    }

    [Fact]
    public void Splash_title_shop_game_save_me_result_restart_exit_and_back_to_the_title()
    {
        using var w = new GameWorld();
        // Enough for the whole walk: 1700 - 500 for the character leaves 1200, and 1200 - 400 for
        // the revival leaves 800.
        w.Engine.Preferences.SetInt("Coin", 1700);

        // Splash until the track has loaded, then the title with the first character.
        w.Frames(1);
        Assert.True(w.Splash.activeSelf);
        w.FramesUntil(() => w.Title.activeSelf);
        Assert.False(w.Splash.activeSelf);
        Assert.True(PatternSystem.instance!.loadingComplete);
        Assert.True(w.TitleModels.players[0].activeSelf);
        Assert.False(w.TitleModels.players[1].activeSelf);

        // Shop: buy the second character, select the first, select the second again, back.
        w.Home.ShopButtonClick();
        w.Frames(2);
        Assert.True(w.Shop.activeSelf);
        Assert.False(w.Engine.Rendering.Settings.fog);
        w.Tap(NextRect);
        w.Tap(BuyRect);
        Assert.Equal(1200, w.Stored);
        Assert.Equal("True", w.Engine.Preferences.GetString("Player_1"));
        // Buying also selects the character, with no second tap.
        Assert.Equal(1, w.Selected);
        w.Tap(PreviousRect);
        w.Tap(BuyRect); // the select button
        Assert.Equal(0, w.Selected);
        w.Tap(NextRect);
        w.Tap(BuyRect);
        Assert.Equal(1, w.Selected);
        w.Tap(BackRect);
        Assert.True(w.Title.activeSelf);
        Assert.True(w.Engine.Rendering.Settings.fog);
        Assert.True(w.TitleModels.players[1].activeSelf);
        Assert.False(w.TitleModels.players[0].activeSelf);

        // The game: the selected character runs a fresh run.
        w.Home.PlayButtonClick();
        // Waiting for some distance as well shows that the character is really running, not merely
        // created.
        w.FramesUntil(() => Controller.instace.IsAlive() && w.Run.isPlaying && w.Run.distance > 5f);
        Assert.Equal("Character 1", w.Camera.target!.Name);
        Assert.Equal(0, w.Run.revivalCount);

        // First death: 1200 stored coins buy the 400-coin offer, which charges the 400 it shows.
        w.Die();
        Assert.True(GameWorld.Shown(w.Play.savemeGroup));
        Assert.Equal("400 Coin", w.Play.goldTextOfSaveMe.text);
        // Kept to show that a revival continues the same run instead of starting a new one.
        float distance = w.Run.distance;
        w.Play.ClickOnSaveMeButtonUsingCoin();
        Assert.Equal(800, w.Stored);
        Assert.Equal(1, w.Run.revivalCount);
        Assert.Equal(distance, w.Run.distance);
        w.FramesUntil(() => w.Run.distance > distance + 5f);

        // Second death: the 600-coin offer runs out and the result banks the run.
        w.Die();
        Assert.Equal("600 Coin", w.Play.goldTextOfSaveMe.text);
        // Nothing is pressed, so the offer has to lapse by itself within 400 frames.
        w.FramesUntil(() => GameWorld.Shown(w.Play.resultGroup), 400);
        // Read once the result is up, when the run has stopped. Both values are cut to whole
        // numbers before they are combined: a distance of 120.7 with 8 coins scores 120 + 80 =
        // 200.
        int coins = (int)w.Run.coin;
        int score = (int)w.Run.distance + 10 * coins;
        Assert.Equal(800 + coins, w.Stored);
        Assert.Equal(score, w.Engine.Preferences.GetInt("Score"));
        Assert.Equal(score.ToString(), w.Play.resultScoreLabel.text);
        // No score was stored before this run, so it counts as a new best.
        Assert.True(w.Play.resultHighScore.activeSelf);
        Assert.False(w.Run.isPlaying);

        // Restart: a fresh run, nothing banked again.
        w.Play.ClickOnRestartButton();
        w.Frames(3);
        Assert.True(w.Run.isPlaying);
        Assert.Equal(0, w.Run.revivalCount);
        Assert.Equal(0f, w.Run.coin);
        Assert.Equal(800 + coins, w.Stored);

        // Exit from the pause panel: the character goes, the title shows the selected character.
        var character = w.Camera.target!;
        w.Frames(30);
        w.Play.ClickOnPauseButton();
        w.Play.ClickOnExitButton();
        w.Frames(2);
        Assert.True(character.IsDestroyed);
        Assert.Null(w.Camera.target);
        Assert.True(w.Title.activeSelf);
        Assert.False(w.Game.activeSelf);
        Assert.True(w.TitleModels.players[1].activeSelf);
        // Leaving from the pause panel banks neither coins nor score, although the restarted run
        // had been going for 30 frames.
        Assert.Equal(800 + coins, w.Stored);
        Assert.Equal(score, w.Engine.Preferences.GetInt("Score"));
        Assert.Equal(1, w.Selected);

        // And back into the game: a new character of the selected kind and a fresh run.
        w.Home.PlayButtonClick();
        w.FramesUntil(() => w.Camera.target != null && w.Run.isPlaying && w.Run.distance > 1f);
        Assert.Equal("Character 1", w.Camera.target!.Name);
        // The same kind of character, but a new object and not the destroyed one.
        Assert.False(character == w.Camera.target);
    }
    /// <summary>What the title shows: the camera's place and turn (the title's stage rides on it) and where each
    /// floor of the ring stands.</summary>
    private static string TitleView(GameWorld w)
    {
        var cam = w.Camera.Transform;
        // Sorted by position, because the ring's order can differ after a run even when the floors
        // stand in the same places.
        var floors = string.Join(" ", PatternSystem.instance!.queneFloor.Select(f => f.floorObj.Transform.position.Z).Order());
        return $"camera {cam.position} {cam.eulerAngles}, floors at {floors}";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_run_for_the_title_shows_the_start_of_the_street_as_the_first_title_did(bool fromResult)
    {
        using var w = new GameWorld();
        w.FramesUntil(() => w.Title.activeSelf);
        w.Frames(90); // the start-up layout settles
        string first = TitleView(w);

        w.Home.PlayButtonClick();
        w.FramesUntil(() => w.Run.isPlaying && w.Run.distance > 1f);
        // A large life keeps hits from ending the run before it has covered 150.
        w.Run.life = 1000f;
        w.FramesUntil(() => w.Run.distance > 150f, 2000);
        // Proves that the run really moved the view, so the equality at the end shows a return and
        // not a view that never changed.
        Assert.NotEqual(first, TitleView(w));

        // The two ways out share the exit button but leave from different run states, so both have
        // to put the street back.
        if (fromResult) w.Play.ShowResult();
        else w.Play.ClickOnPauseButton();
        w.Play.ClickOnExitButton();
        // The same number of frames as before the first view, so both are compared equally
        // settled.
        w.Frames(90);
        Assert.True(w.Title.activeSelf);
        Assert.Equal(first, TitleView(w));
    }
}
