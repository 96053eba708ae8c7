/*
 * Drives the front-end components on a ScreensFixture without a full run: the splash bar, the
 * title's character display, its buttons, the any-key control and the picture button. Tests build
 * the few objects they need, step frames or book input for coming frames, then read active flags,
 * textures, played clips and scene builds. SplashScene supplies the manager-switched screens and
 * PictureButton a button at the screen centre. The static PatternSystem.instance links the splash
 * to the track, so the class shares the collection that keeps tests using such statics from
 * running in parallel.
 */
using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

[Collection("GameStatics")]
public class ScreensFrontEndTests
{
    /// <summary>A splash screen (its bar and controller) and a title and shop screen, switched by a manager.</summary>
    private static (ScenesManager manager, SplashController splash, SceneObject title, SceneObject shop) SplashScene(ScreensFixture f)
    {
        var splashScreen = f.Obj("splash");
        var splash = f.Obj("splash bar", splashScreen).AddComponent<SplashController>();
        splash.process = f.Obj("bar", splashScreen).AddComponent<UiSlider>();
        var title = f.Obj("title");
        var shop = f.Obj("shop");
        var manager = f.Add<ScenesManager>("screens");
        manager.loading = f.Add<UiImage>("fade");
        manager.start = SceneEnum.Splash;
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Splash, objs = { splashScreen } });
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Title, objs = { title } });
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Shop, objs = { shop } });
        return (manager, splash, title, shop);
    }

    [Fact]
    public void The_splash_bar_follows_loading_and_moves_on_once_it_completes()
    {
        using var f = new ScreensFixture();
        var (_, splash, title, _) = SplashScene(f);
        f.Frames(1); // no track generator yet: nothing happens
        Assert.Equal(0f, splash.process.value);

        var track = f.Track(45f, complete: false);
        f.Frames(1);
        // The loading percentage runs from 0 to 100 and the slider from 0 to 1, so 45 becomes
        // 0.45.
        Assert.Equal(0.45f, splash.process.value, 5);
        Assert.False(title.activeSelf);

        track.loadingPercent = 100f;
        track.loadingComplete = true;
        // One frame must both fill the bar and switch the screen.
        f.Frames(1);
        Assert.Equal(1f, splash.process.value, 5);
        Assert.True(title.activeSelf);
        Assert.False(splash.Owner.activeInHierarchy);
    }

    /// <summary>
    /// With no scene name, or with the home or title name, the splash leads to the title; the shop
    /// name leads to the shop. The null case builds straight into the engine, so no named scene is
    /// current.
    /// </summary>
    [Theory]
    [InlineData(null, SceneEnum.Title)]
    [InlineData(GameScenes.Home, SceneEnum.Title)]
    [InlineData(GameScenes.TitleScene, SceneEnum.Title)]
    [InlineData(GameScenes.Shop, SceneEnum.Shop)]
    public void A_complete_track_on_the_first_frame_leads_on_that_frame_to_the_screen_the_scene_name_asks_for(string? sceneName, SceneEnum expected)
    {
        using var f = new ScreensFixture();
        SceneObject? title = null, shop = null;
        void Build(Engine engine)
        {
            (_, _, title, shop) = SplashScene(f);
            f.Track(100f, complete: true);
        }
        if (sceneName == null) Build(f.Engine);
        else
        {
            // A named scene has to be built through the loader, because the splash picks its
            // destination by the current scene's name.
            GameScenes.Register(f.Engine, Build);
            f.Engine.LoadSceneNow(sceneName);
        }

        // A single frame has to cover both the manager's start on the splash and the splash's move
        // onwards. If the start screen were applied after that move, the splash would win and this
        // would fail.
        f.Frames(1);

        Assert.Equal(expected == SceneEnum.Title, title!.activeSelf);
        Assert.Equal(expected == SceneEnum.Shop, shop!.activeSelf);
    }

    [Fact]
    public void A_generator_left_from_a_replaced_scene_is_not_taken_for_a_ready_one()
    {
        using var f = new ScreensFixture();
        var old = f.Track(100f, complete: true);
        f.Engine.Destroy(old.Owner);
        f.Frames(1);
        var (_, splash, title, _) = SplashScene(f);
        // The static is pointed back at the destroyed generator, which was made fully loaded. A
        // check of its progress alone would move on to the title; the splash must see that it is
        // destroyed and wait.
        PatternSystem_instance_is(old);
        f.Frames(1);
        Assert.False(title.activeSelf);
        Assert.True(splash.Owner.activeInHierarchy);
    }

    private static void PatternSystem_instance_is(AvenueRunner.Game.Track.PatternSystem p) =>
        AvenueRunner.Game.Track.PatternSystem.instance = p;

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 0)] // an index the row does not have (an edited store) shows the first model
    public void The_title_shows_the_selected_character_only(int? stored, int shown)
    {
        using var f = new ScreensFixture();
        if (stored != null) f.Engine.Preferences.SetInt("SelectPlayer", stored.Value);
        var screen = f.Obj("title");
        // The screen is off while the component is added and given its models, so its first
        // showing happens with the array already filled.
        screen.SetActive(false);
        var models = new SceneObject[3];
        for (int i = 0; i < 3; i++) models[i] = f.Obj("model " + i, screen);
        var display = screen.AddComponent<TitleCharacter>();
        display.players = models;

        screen.SetActive(true);

        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, models[i].activeSelf);

        // Each showing reads the store again.
        screen.SetActive(false);
        // The choice changes while the title is hidden, as it does when the player comes back from
        // the shop.
        f.Engine.Preferences.SetInt("SelectPlayer", 1);
        screen.SetActive(true);
        for (int i = 0; i < 3; i++) Assert.Equal(i == 1, models[i].activeSelf);
    }

    [Fact]
    public void The_title_buttons_open_the_shop_and_the_game()
    {
        using var f = new ScreensFixture();
        var (manager, _, title, shop) = SplashScene(f);
        var game = f.Obj("game");
        // Added before the first frame, so the manager knows the game screen by the time it
        // starts.
        manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Game, objs = { game } });
        var home = f.Add<HomeController>("home", title);
        f.Frames(1);

        home.ShopButtonClick();
        Assert.True(shop.activeSelf);
        Assert.False(f.Engine.Rendering.Settings.fog);
        // Called while the shop is showing: the handler needs no active title, and the manager
        // hides whichever screen was up.
        home.PlayButtonClick();
        Assert.True(game.activeSelf);
        Assert.False(shop.activeSelf);
        Assert.True(f.Engine.Rendering.Settings.fog);
    }

    [Fact]
    public void Two_quick_presses_on_the_any_key_control_play_one_sound_and_load_one_scene()
    {
        using var f = new ScreensFixture();
        int builds = 0;
        f.Engine.RegisterScene(GameScenes.Shop, _ => builds++);
        var control = f.Add<ControlScene>("press any key");
        control.sfxButton = ScreensFixture.Click();
        f.Frames(1);

        // The second press lands three frames after the first, well inside the half-second wait,
        // so it must neither play another sound nor queue another load.
        f.Input.Tap(f.NextFrame, Key.Space).Tap(f.NextFrame + 3, Key.Enter);
        f.Frames(20);
        Assert.Equal(0, builds); // half a second has not passed yet
        // Forty frames in all pass the 30 that half a second takes, with room for a load queued by
        // the second press to show up as a second build.
        f.Frames(20);

        Assert.Equal(1, builds);
        Assert.Equal(GameScenes.Shop, f.Engine.CurrentScene);
        Assert.Single(f.Engine.Audio.PlayedClips);
        Assert.Equal(Vector3.Zero, f.Engine.Audio.PlayedClips[0].position);
    }

    /// <summary>
    /// Builds a 100 × 50 picture button around the screen centre: the position is a fraction of the
    /// screen and the inset, in pixels, reaches back half the size from it. The element begins with
    /// the rest texture, so a test can tell a change to the pressed look from the starting state.
    /// </summary>
    private static ActionBtn PictureButton(ScreensFixture f, string levelName, out ScreenTexture element)
    {
        var o = f.Obj("play button");
        o.Transform.position = new Vector3(0.5f, 0.5f, 0f); // the centre of the screen
        element = o.AddComponent<ScreenTexture>();
        element.pixelInset = new Rect(-50, -25, 100, 50);
        var btn = o.AddComponent<ActionBtn>();
        btn.normal = new Texture("rest", 1, 1);
        btn.actived = new Texture("pressed", 1, 1);
        btn.levelName = levelName;
        btn.sfxButton = ScreensFixture.Click();
        element.texture = btn.normal;
        return btn;
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Gesture { Click, SlideOff, SlideOffAndBack, PressElsewhereSlideOn }

    /// <summary>Only a release over the picture after a press on it loads the scene, whatever the pointer did
    /// in between; the picture shows its pressed look while pressed on it and its rest look once left or released.</summary>
    [Theory]
    [InlineData(Gesture.Click, 1)]
    [InlineData(Gesture.SlideOff, 0)]
    [InlineData(Gesture.SlideOffAndBack, 1)]
    [InlineData(Gesture.PressElsewhereSlideOn, 0)]
    public void A_picture_button_loads_its_scene_on_a_release_over_it_after_a_press_on_it(Gesture gesture, int loads)
    {
        using var f = new ScreensFixture();
        int builds = 0;
        f.Engine.RegisterScene(GameScenes.TitleScene, _ => builds++);
        var btn = PictureButton(f, GameScenes.TitleScene, out var element);
        f.Frames(1);
        // The centre of the screen, inside the picture, which spans 590 to 690 across and 335 to
        // 385 down; the other point lies well outside it.
        var on = new Vector2(640, 360);
        var off = new Vector2(10, 10);

        // The first point is the press, the rest are moves, and the release happens at the last.
        // SlideOffAndBack presses on the picture, leaves, returns and releases there, so it loads
        // once; PressElsewhereSlideOn also releases there but never pressed on it, so it loads
        // nothing.
        var path = gesture switch
        {
            Gesture.Click => new[] { on, on },
            Gesture.SlideOff => new[] { on, off, off },
            Gesture.SlideOffAndBack => new[] { on, off, on },
            _ => new[] { off, on, on },
        };
        f.Input.PointerDown(f.NextFrame, path[0]);
        f.Frames(1);
        bool pressedOnIt = path[0] == on;
        Assert.Same(pressedOnIt ? btn.actived : btn.normal, element.texture);
        // The click sound belongs to the press and not to the load, so SlideOff plays it too.
        Assert.Equal(pressedOnIt ? 1 : 0, f.Engine.Audio.PlayedClips.Count);
        for (int i = 1; i < path.Length; i++)
        {
            f.Input.PointerMove(f.NextFrame, path[i]);
            f.Frames(1);
            // The look is checked at points off the picture; what it shows after sliding back is
            // left open here.
            if (path[i] == off) Assert.Same(btn.normal, element.texture);
        }
        f.Input.PointerUp(f.NextFrame, path[^1]);
        // A few spare frames give the load time to happen, or to be seen not to happen.
        f.Frames(3);

        Assert.Same(btn.normal, element.texture);
        Assert.Equal(loads, builds);
    }

    [Fact]
    public void A_picture_button_naming_no_scene_logs_an_error_and_the_game_goes_on()
    {
        using var f = new ScreensFixture();
        PictureButton(f, "Level 9", out _);
        f.Frames(1);
        f.Tap(new Vector2(640, 360));
        f.Frames(2);
        // The error must carry the requested name, and the failed load must leave no current scene
        // behind.
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Level 9"));
        Assert.Null(f.Engine.CurrentScene);
    }
}
