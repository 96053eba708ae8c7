using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Reporting;
using AvenueRunner.Sight;

namespace AvenueRunner.Autoplay;

/// <summary>
/// Plays the whole game as a player would, through the input layer only: it waits out the splash, starts runs
/// from the title, steers the runner with keys and swipes, pays for a revival when the balance allows, restarts
/// after the result, and goes to the shop first and then every few results, to buy and select the next character
/// it can afford. Coming back to the title with a best score kept, it looks at the records first.
/// Buttons are clicked with the pointer at the place the interface draws them. It reads the game's state and
/// never writes it.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Results between two visits to the shop.</summary>
    public const int ShopEvery = 3;
    /// <summary>Frames a screen or panel stays up before the bot acts on it, so a watcher can follow.</summary>
    private const int Linger = 45;
    private const int ResultLinger = 90;
    private const int ShopGiveUpFrames = 60 * 60;

    private readonly BotHands _hands = new();
    private readonly UiLocator _buttons = new();
    private readonly BotDriver _driver;
    private readonly Random _random;

    private long _tick;
    private SceneEnum _screen = SceneEnum.None;
    private long _screenFrame;
    private long _waitUntil;
    private long _panelFrame = -1;
    private int _panel; // 0 none, 1 offer, 2 result, 3 pause
    private int _resultsSinceShop;
    // A new player looks round the shop before the first run.
    private bool _shopDue = true;
    // Set with each trip to the shop: the records are looked at on the way, when there are any.
    private bool _recordsDue = true;
    private RecordsPanel? _records;
    private bool _resultHandled;
    private bool _offerHandled;
    private bool _swipeNext;
    private bool _paidOnce;
    private ShopCharacter? _shop;
    private int _reloads;

    /// <param name="sight">With a reaction time, the bot acts on an obstacle only once it has shown half of itself on
    /// screen for that long; without, it knows the whole track.</param>
    public AutoplayBot(double skill, int seed, (SightWatch Watch, double Reaction)? sight = null)
    {
        _random = new Random(seed);
        _driver = new BotDriver(skill, _random, sight);
    }

    /// <summary>Leave each run, once its result has been seen, by loading the scene again ("TitleScene" and "Shop" in
    /// turn) instead of through the play screen: scene loads are then measured in every session.</summary>
    public bool LeaveByReload { get; init; }

    public BotHands Hands => _hands;
    public BotDriver Driver => _driver;

    public void Feed(Engine engine, InputState input)
    {
        // The bot's own count: the game's frame counter stands still while an advertisement covers the game.
        long frame = ++_tick;
        if (_hands.Busy)
        {
            _hands.Step(input);
            return;
        }

        if (engine.Ads.SuspendsGame)
        {
            if (engine.Ads.CanClose && frame >= _waitUntil)
            {
                _hands.Click(UiLocator.Centre(engine.Ads.Overlay.CloseButton));
                _waitUntil = frame + 10;
            }
        }
        else
        {
            var screen = ScreenProbe.Current();
            if (screen != _screen)
            {
                _screen = screen;
                _screenFrame = frame;
            }
            long shown = frame - _screenFrame;
            if (frame >= _waitUntil)
            {
                switch (screen)
                {
                    case SceneEnum.Title: OnTitle(engine, frame, shown); break;
                    case SceneEnum.Shop: OnShop(engine, frame, shown); break;
                    case SceneEnum.Game: OnGame(engine, frame); break;
                }
            }
        }
        if (_hands.Busy) _hands.Step(input);
    }

    // ---------------------------------------------------------------- title

    private void OnTitle(Engine engine, long frame, long shown)
    {
        if (shown < Linger) return;
        if (OnRecords(engine, frame)) return;
        var button = _shopDue ? _buttons.Find(engine, nameof(HomeController.ShopButtonClick)) : null;
        if (button == null || !UiLocator.Clickable(button))
        {
            _shopDue = false;
            button = _buttons.Find(engine, nameof(HomeController.PlayButtonClick));
        }
        if (button != null && UiLocator.Clickable(button)) Click(button, frame, 30);
    }

    /// <summary>Opens the records panel when due, and closes it once it has been up a while; true while it is up.</summary>
    private bool OnRecords(Engine engine, long frame)
    {
        if (!_records.IsAlive()) _records = engine.FindComponent<RecordsPanel>();
        if (_records == null) return false;
        if (_records.IsOpen)
        {
            if (_recordsDue)
            {
                _recordsDue = false;
                _waitUntil = frame + ResultLinger;
                return true;
            }
            ClickMethod(engine, nameof(RecordsPanel.CloseRecords), frame);
            return true;
        }
        if (!_recordsDue || GameData.LoadScore(engine) <= 0) return false;
        if (!ClickMethod(engine, nameof(RecordsPanel.OpenRecords), frame)) _recordsDue = false;
        return true;
    }

    // ---------------------------------------------------------------- shop

    private void OnShop(Engine engine, long frame, long shown)
    {
        if (shown < Linger) return;
        if (!_shop.IsAlive()) _shop = engine.FindComponent<ShopCharacter>();
        var shop = _shop;
        if (shop == null || shop.players.Length == 0 || shown > ShopGiveUpFrames)
        {
            if (shop != null) ClickShop(engine, shop.btnBack, frame);
            return;
        }

        // The cheapest locked character the balance pays for; otherwise the newest one owned, to play it.
        int target = -1;
        for (int i = 1; i < shop.players.Length; i++)
        {
            var c = shop.players[i];
            if (!c.isUnLock && c.price <= shop.coin && (target < 0 || c.price < shop.players[target].price)) target = i;
        }
        bool buying = target >= 0;
        if (!buying)
        {
            for (int i = shop.players.Length - 1; i >= 0; i--)
                if (shop.players[i].isUnLock) { target = i; break; }
            if (target < 0 || target == shop.selecCorrect)
            {
                _shopDue = false;
                _resultsSinceShop = 0;
                ClickShop(engine, shop.btnBack, frame);
                return;
            }
        }
        // The left arrow steps to the next index, the right arrow to the previous one.
        if (shop.indexSelect < target) ClickShop(engine, shop.btnArrowLeft, frame);
        else if (shop.indexSelect > target) ClickShop(engine, shop.btnArrowRight, frame);
        else ClickShop(engine, buying ? shop.btnBuy : shop.btnSelect, frame);
    }

    private void ClickShop(Engine engine, ShopCharacter.Button b, long frame)
    {
        var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(engine.Screen, new Vector2(b.rect.x, b.rect.y), new Vector2(b.rect.width, b.rect.height));
        _hands.Click(UiLocator.Centre(r));
        _waitUntil = frame + 36; // the row slides for about half a second
    }

    // ---------------------------------------------------------------- game screen

    private void OnGame(Engine engine, long frame)
    {
        var play = PlayGuiManager.instace;
        var run = GameAttribute.gameAttribute;
        if (play == null || run == null || play.IsDestroyed) return;

        int panel = UiLocator.Shown(play.resultGroup) ? 2
            : UiLocator.Shown(play.savemeGroup) ? 1
            : UiLocator.Shown(play.pauseGroup) ? 3 : 0;
        if (panel != _panel)
        {
            _panel = panel;
            _panelFrame = frame;
            _resultHandled = false;
            _offerHandled = false;
        }
        long up = frame - _panelFrame;
        switch (panel)
        {
            case 1: OnOffer(engine, play, run, frame, up); return;
            case 2: OnResult(engine, frame, up); return;
            case 3:
                if (run.life > 0f && up >= Linger) ClickMethod(engine, nameof(PlayGuiManager.ClickOnResumeGameButton), frame);
                return;
        }

        var runner = Controller.instace;
        var track = PatternSystem.instance;
        if (runner == null || track == null || !track.loadingComplete || !run.isPlaying || run.pause || run.life <= 0f) return;
        if (run.distance == 0f && run.revivalCount == 0) _driver.ForgetJudgements();
        var command = _driver.Decide(runner, run, track, frame);
        if (command != Controller.DirectionInput.Null) Steer(engine, runner, command);
    }

    private void OnOffer(Engine engine, PlayGuiManager play, GameAttribute run, long frame, long up)
    {
        if (_offerHandled || up < 30) return;
        var pay = play.saveMeUsingGold;
        if (pay == null || pay.Owner.Parent is not { activeInHierarchy: true }) return;
        _offerHandled = true;
        if (!ShouldPay(engine, run)) return; // the countdown runs out into the result
        if (UiLocator.Clickable(pay)) Click(pay, frame, 20);
    }

    /// <summary>The offer is only made when the balance covers it. The first revival of the session is always
    /// bought; later ones only while the shop's next character stays affordable (coins go to the shop first),
    /// and never more than two in a run, so that runs still end.</summary>
    private bool ShouldPay(Engine engine, GameAttribute run)
    {
        if (!_paidOnce) return _paidOnce = true;
        if (run.revivalCount >= 2) return false;
        int balance = GameData.LoadCoin(engine);
        int cost = PlayGuiManager.SaveMePrice(run.revivalCount);
        int cheapest = int.MaxValue;
        if (!_shop.IsAlive()) _shop = engine.FindComponent<ShopCharacter>();
        if (_shop != null)
            for (int i = 1; i < _shop.players.Length; i++)
                if (!_shop.players[i].isUnLock) cheapest = Math.Min(cheapest, _shop.players[i].price);
        return cheapest == int.MaxValue || balance - cost >= cheapest;
    }

    private void OnResult(Engine engine, long frame, long up)
    {
        if (_resultHandled || up < ResultLinger) return;
        _resultHandled = true;
        _resultsSinceShop++;
        if (LeaveByReload)
        {
            // The shop's reload counts as the visit to the shop.
            bool shop = (_reloads++ & 1) == 1;
            if (shop) _resultsSinceShop = 0;
            engine.LoadScene(shop ? GameScenes.Shop : GameScenes.TitleScene);
            return;
        }
        if (_resultsSinceShop >= ShopEvery)
        {
            _shopDue = true;
            _recordsDue = true;
            if (ClickMethod(engine, nameof(PlayGuiManager.ClickOnExitButton), frame)) return;
        }
        if (!ClickMethod(engine, nameof(PlayGuiManager.ClickOnRestartButton), frame)) _resultHandled = false;
    }

    private void Steer(Engine engine, Controller runner, Controller.DirectionInput command)
    {
        // Alternate the two ways a player steers, when the character listens to both.
        bool swipe = runner.touchInput && (!runner.keyInput || _swipeNext);
        _swipeNext = !_swipeNext && _random.NextDouble() < 0.5;
        if (swipe)
        {
            var from = new Vector2(engine.Screen.width * 0.5f, engine.Screen.height * 0.6f);
            var delta = command switch
            {
                Controller.DirectionInput.Left => new Vector2(-80f, 0f),
                Controller.DirectionInput.Right => new Vector2(80f, 0f),
                // Straight up or down reads as nothing: lean a little to the side.
                Controller.DirectionInput.Up => new Vector2(6f, -80f),
                _ => new Vector2(6f, 80f),
            };
            _hands.Swipe(from, delta);
            return;
        }
        bool arrows = _random.NextDouble() < 0.5;
        _hands.Tap(command switch
        {
            Controller.DirectionInput.Left => arrows ? Key.Left : Key.A,
            Controller.DirectionInput.Right => arrows ? Key.Right : Key.D,
            Controller.DirectionInput.Up => arrows ? Key.Up : Key.W,
            _ => arrows ? Key.Down : Key.S,
        });
    }

    // ---------------------------------------------------------------- clicks

    private bool ClickMethod(Engine engine, string method, long frame)
    {
        var b = _buttons.Find(engine, method);
        if (b == null || !UiLocator.Clickable(b)) return false;
        Click(b, frame, 30);
        return true;
    }

    private void Click(UiButton b, long frame, int pause)
    {
        _hands.Click(UiLocator.Centre(UiLocator.ScreenRect(b.Owner)));
        _waitUntil = frame + pause;
    }
}
