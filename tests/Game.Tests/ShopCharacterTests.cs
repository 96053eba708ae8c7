/*
 * Plays the shop's character row through simulated taps, swipes, keys and pad controls, and checks
 * browsing, buying, selecting and leaving. The nested Shop builds a full screen on a
 * ScreensFixture, opens it through a ScenesManager and offers helpers that schedule input, run
 * frames and wait until the row has come to rest. Results are read from the component's fields,
 * the stored preferences, the interface draw list, the log and the played clips. Stored coins and
 * unlocks have to be in place before the screen opens, so they go in through the Shop constructor.
 */
using System.Numerics;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests;

/// <summary>
/// ScenesManager.instance is static, so test classes that touch it share this collection; xUnit
/// does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("GameStatics")]
public class ShopCharacterTests
{
    // On a 2048 × 1024 screen the layout factors are 1, so reference rectangles are screen rectangles.
    private static readonly Rect BuyRect = new(1024, 850, 200, 100);
    /// <summary>
    /// Tap presses exactly at a rectangle's x and y, so that point has to lie where the button
    /// answers.
    /// </summary>
    private static readonly Rect BackRect = new(150, 100, 200, 100);
    private static readonly Rect NextRect = new(1850, 500, 150, 150);   // the left arrow: index up
    private static readonly Rect PreviousRect = new(198, 500, 150, 150); // the right arrow: index down
    /// <summary>
    /// Presses and swipes that must not hit a button start here. A swipe of 300 pixels runs from x
    /// 1024 to 724 or 1324 and stays clear of both arrows.
    /// </summary>
    private static readonly Vector2 EmptySpot = new(1024, 300);
    /// <summary>
    /// Browsing moves the whole screen object and not the characters: from the origin x of 10,
    /// index 2 puts the screen at 10 - 2 × 3 = 4.
    /// </summary>
    private const float Space = 3f;

    /// <summary>
    /// One opened shop with its own engine, three characters or however many prices are given.
    /// Dispose it through using, as it owns the fixture.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public readonly ScreensFixture F = new(2048, 1024);
        public readonly ShopCharacter Row;
        public readonly SceneObject Screen;
        public readonly SceneObject Title;
        public readonly Texture OnSelectLook = new("selected", 1, 1);
        public readonly Texture ShortLook = new("buy, short", 1, 1);
        public readonly Texture EndLook = new("arrow at the end", 1, 1);
        public readonly Texture LockLook = new("lock", 1, 1);
        public readonly Texture Piece = new("burst piece", 1, 1);
        public readonly AudioClip Cheer = new("cheer", new float[441]);
        public readonly Material Coat = new("coat", new Color(0.8f, 0.6f, 0.4f));
        public readonly MeshRenderer[] Bodies;

        /// <summary>
        /// Order matters: coins and the store callback come first, then the component's fields,
        /// then the scenes, and FinishBuilding last, so the shop finds everything in place when it
        /// opens.
        /// </summary>
        public Shop(int coins, int[] prices, Action<ScreensFixture>? store = null)
        {
            F.Engine.Preferences.SetInt("Coin", coins);
            // Runs after the coins are written and before the row exists, which lets a test plant
            // unlocks or selections as if left from an earlier session.
            store?.Invoke(F);
            // Hooks are deferred until FinishBuilding, because the component would otherwise start
            // with its players and buttons still unset.
            Screen = F.Engine.CreateObject("shop screen", deferHooks: true);
            // A starting place away from zero exposes a layout that forgets to add the screen's
            // own position.
            Screen.Transform.position = new Vector3(10, 0, 5);
            Row = Screen.AddComponent<ShopCharacter>();
            Row.factorSpace = Space;
            Row.players = new CharacterData[prices.Length];
            Bodies = new MeshRenderer[prices.Length];
            for (int i = 0; i < prices.Length; i++)
            {
                // The characters are children of the screen, so moving the screen carries them
                // along. Names follow the index, "c0", "c1", and tests look for them among the
                // drawn texts.
                Row.players[i] = new CharacterData { name = "c" + i, price = prices[i], player = F.Engine.CreateObject("character " + i, Screen) };
                Bodies[i] = F.Engine.CreateObject("body", Row.players[i].player).AddComponent<MeshRenderer>();
                // All bodies share one material instance, so Assert.Same can tell a runner in its
                // own colours from a shaded one.
                Bodies[i].material = Coat;
            }
            Row.btnBuy = Button(BuyRect);
            // Buy, select and the selected mark lie on the same spot. What a tap on BuyRect does
            // therefore depends on whether the browsed character is locked, unlocked or already
            // selected.
            Row.btnSelect = Button(BuyRect);
            Row.btnOnSelect = Button(BuyRect);
            Row.btnOnSelect.normal = OnSelectLook;
            Row.btnBack = Button(BackRect);
            Row.btnArrowLeft = Button(NextRect);
            Row.btnArrowRight = Button(PreviousRect);
            Row.iconCoinBuy = Button(new Rect(900, 700, 64, 64));
            Row.iconCoinCurrent = Button(new Rect(100, 950, 64, 64));
            Row.guiLabelPrice = Label(new Rect(1024, 700, 200, 64));
            Row.guiLabelCoinCurrent = Label(new Rect(200, 950, 200, 64));
            Row.sfxButton = ScreensFixture.Click();
            Row.btnBuy.disabled = ShortLook;
            // Both arrows share this texture, so the number of times it is drawn is the number of
            // arrows that look disabled.
            Row.btnArrowLeft.disabled = Row.btnArrowRight.disabled = EndLook;
            Row.iconLock = new ShopCharacter.Button { rect = new Rect(1024, 400, 150, 150), normal = LockLook };
            Row.burstPiece = new ShopCharacter.Button { rect = new Rect(0, 0, 40, 40), normal = Piece };
            Row.sfxBuy = Cheer;
            Row.guiLabelName = new ShopCharacter.Label { rect = new Rect(1024, 700, 600, 60), fontSize = 40 };
            Row.guiLabelNote = new ShopCharacter.Label { rect = new Rect(1024, 950, 900, 50), fontSize = 30 };
            Row.hintText = F.Engine.CreateObject("hint", Screen).AddComponent<UiText>();

            // The back button needs a scene to go to; tests see that it worked by the title
            // turning active and the shop inactive.
            Title = F.Obj("title");
            var manager = F.Add<ScenesManager>("screens");
            manager.loading = F.Add<UiImage>("fade");
            manager.start = SceneEnum.Shop;
            manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Title, objs = { Title } });
            manager.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Shop, objs = { Screen } });
            F.Engine.FinishBuilding(Screen);
            F.Frames(2);
        }

        /// <summary>
        /// Every call creates new textures, so the draw list can tell one button's look from
        /// another's although the names are equal.
        /// </summary>
        private ShopCharacter.Button Button(Rect r) => new() { rect = r, normal = new Texture("n", 1, 1), active = new Texture("a", 1, 1) };

        private ShopCharacter.Label Label(Rect r) => new()
        {
            rect = r,
            fontSize = 5,
            guiText = F.Engine.CreateObject("label", Screen).AddComponent<ScreenText>(),
        };

        public int Stored => F.Engine.Preferences.GetInt("Coin");
        /// <summary>
        /// The fallback of -1 keeps "nothing stored" apart from character 0.
        /// </summary>
        public int Selected => F.Engine.Preferences.GetInt("SelectPlayer", -1);

        public void Tap(Rect r)
        {
            F.Tap(new Vector2(r.x, r.y));
            Settle();
        }

        /// <summary>
        /// A negative dx drags left and moves to the next index, a positive one to the previous.
        /// The six frames let the four drag steps and the release play out before the wait for the
        /// row begins.
        /// </summary>
        public void Swipe(float dx)
        {
            F.Input.Drag(F.NextFrame, EmptySpot, EmptySpot + new Vector2(dx, 0), steps: 4);
            F.Frames(6);
            Settle();
        }

        /// <summary>Runs frames until the row stands at the browsed character.</summary>
        public void Settle() => F.FramesUntil(() => Screen.Transform.position == Row.point[Row.indexSelect]);

        public bool Drew(Texture t) => Count(t) > 0;

        public int Count(Texture t)
        {
            int n = 0;
            foreach (var c in F.Engine.Interface.DrawList) if (c.Kind == DrawCommandKind.Texture && c.Texture == t) n++;
            return n;
        }

        /// <summary>The texts the last frame drew, in order.</summary>
        public List<string> Texts()
        {
            var list = new List<string>();
            foreach (var c in F.Engine.Interface.DrawList) if (c.Kind == DrawCommandKind.Text) list.Add(c.Text!);
            return list;
        }

        /// <summary>
        /// Counts since the engine started, including clicks made while browsing to a character, so
        /// tests compare with a count taken beforehand.
        /// </summary>
        public int Plays(AudioClip clip) => F.Engine.Audio.PlayedClips.Count(p => p.clip == clip);

        /// <summary>One frame in which a key (or a pad control, "pad…", or the stick, "stick±") goes down; the row
        /// then settles.</summary>
        public void Press(string control)
        {
            if (control.StartsWith("stick", StringComparison.Ordinal))
            {
                // The sixth character carries the direction: "stick+" pushes right, anything else
                // there pushes left. The stick is held for one frame and then centred, so a single
                // push is seen.
                Pad.stick = new Vector2(control[5] == '+' ? 1f : -1f, 0f);
                F.Frames(1);
                Pad.stick = Vector2.Zero;
            }
            else if (control.StartsWith("pad", StringComparison.Ordinal))
            {
                // Cuts off the prefix and parses the rest, so "padDPadRight" becomes DPadRight. An
                // unknown name throws and fails the test.
                Pad.Tap(Enum.Parse<PadButton>(control[3..]));
            }
            else
            {
                F.Input.Tap(F.NextFrame, Enum.Parse<Key>(control));
            }
            F.Frames(1);
            // Escape and pad B can close the shop, and then there is no row movement left to wait
            // for.
            if (Screen.activeSelf) Settle();
        }

        /// <summary>
        /// Created and connected on first use, so tests that never touch it run without this pad as
        /// an input source.
        /// </summary>
        public VirtualPad Pad
        {
            get
            {
                if (_pad != null) return _pad;
                _pad = new VirtualPad { connected = true };
                F.Engine.Input.AddSource(_pad);
                return _pad;
            }
        }

        private VirtualPad? _pad;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Covers the boundary where balance equals price: 500 coins for a price of 500 must succeed
    /// and leave 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_unlocks_selects_and_shows_the_mark_in_the_same_pass()
    {
        using var s = new Shop(coins: 500, prices: [0, 100, 200, 500]);
        s.Tap(NextRect);
        s.Tap(NextRect);
        s.Tap(NextRect);
        Assert.Equal(3, s.Row.indexSelect);
        // The price stands on the buy button itself.
        Assert.Contains("500", s.Texts());
        Assert.True(s.Drew(s.Row.btnBuy.normal));
        Assert.Equal("500", s.Row.guiLabelCoinCurrent.guiText.text);

        // Press and release are scheduled by hand because Tap also runs its own frames and waits
        // for the row, which would hide whether everything changed in the very pass that bought.
        s.F.Input.PointerDown(s.F.NextFrame, new Vector2(BuyRect.x, BuyRect.y)).PointerUp(s.F.NextFrame + 1, new Vector2(BuyRect.x, BuyRect.y));
        s.F.Frames(2); // the second frame's pass is the one that buys

        Assert.Equal(0, s.Row.coin);
        Assert.Equal(0, s.Stored);
        Assert.True(s.F.Engine.Log.Contains("SaveCoin0"));
        Assert.True(s.F.Engine.Log.Contains("Buy : 3 : True"));
        // The unlock is kept as text under the character's index, the same form the store
        // callbacks of other tests plant.
        Assert.Equal("True", s.F.Engine.Preferences.GetString("Player_3"));
        Assert.True(s.Row.players[3].isUnLock);
        Assert.Equal(3, s.Row.selecCorrect);
        Assert.Equal(3, s.Selected);
        Assert.False(s.Row.guiLabelPrice.guiText.Enabled);
        Assert.True(s.Drew(s.OnSelectLook));
        // The balance the very next frame draws is the one after the purchase.
        s.F.Frames(1);
        Assert.Contains("0", s.Texts());
        // Neither the old balance nor the price may still be drawn, since both read 500 before the
        // purchase.
        Assert.DoesNotContain("500", s.Texts());
    }

    [Fact]
    public void A_purchase_the_balance_does_not_cover_looks_disabled_and_says_how_many_coins_are_missing()
    {
        using var s = new Shop(coins: 99, prices: [0, 100, 350]);
        s.Tap(NextRect);
        Assert.True(s.Drew(s.ShortLook));
        Assert.False(s.Drew(s.Row.btnBuy.normal));
        Assert.Contains("100", s.Texts());
        // The tap on the arrow has already clicked, so the count is taken here and the refused
        // purchase must add exactly one.
        int clicks = s.Plays(s.Row.sfxButton);
        s.Tap(BuyRect);
        Assert.Equal(99, s.Row.coin);
        Assert.Equal(99, s.Stored);
        Assert.False(s.Row.players[1].isUnLock);
        Assert.Equal(clicks + 1, s.Plays(s.Row.sfxButton));
        Assert.Equal(0, s.Plays(s.Cheer));
        // 100 - 99 = 1 asks for the singular. The next character gives 350 - 99 = 251 and the
        // plural.
        Assert.Equal("You need 1 more coin", s.Row.Note);
        Assert.Contains("You need 1 more coin", s.Texts());
        Assert.False(s.Row.hintText!.Enabled, "the hint shows under the note");

        // The note is about the runner it was pressed for, and only for a while.
        s.Tap(NextRect);
        // Browsing on clears the note at once, without waiting for its time to run out.
        Assert.Equal("", s.Row.Note);
        s.Tap(BuyRect);
        Assert.Equal("You need 251 more coins", s.Row.Note);
        // Turns seconds into frames at 60 a second; the two extra frames cover the fraction cut
        // off by the cast and the frame in which the note goes.
        s.F.Frames((int)(s.Row.noteSeconds * 60) + 2);
        Assert.Equal("", s.Row.Note);
        Assert.DoesNotContain("You need 251 more coins", s.Texts());
        Assert.True(s.Row.hintText.Enabled);
    }

    [Fact]
    public void A_purchase_is_celebrated_with_its_sound_and_a_burst_that_ends()
    {
        using var s = new Shop(coins: 150, prices: [0, 100]);
        s.Tap(NextRect);
        Assert.False(s.Drew(s.Piece));
        s.F.Input.PointerDown(s.F.NextFrame, new Vector2(BuyRect.x, BuyRect.y)).PointerUp(s.F.NextFrame + 1, new Vector2(BuyRect.x, BuyRect.y));
        // The purchase falls in the second frame, and the third gives the burst a frame to be
        // drawn while it is still young.
        s.F.Frames(3);
        Assert.True(s.Row.players[1].isUnLock);
        Assert.Equal(1, s.Plays(s.Cheer));
        Assert.True(s.Row.Celebrating);
        Assert.True(s.Count(s.Piece) >= 10, $"{s.Count(s.Piece)} pieces in the burst");
        s.F.Frames((int)(s.Row.burstSeconds * 60) + 2);
        Assert.False(s.Row.Celebrating);
        Assert.False(s.Drew(s.Piece));
    }

    [Fact]
    public void A_locked_runner_is_shaded_with_a_lock_and_its_name_and_shows_its_own_colours_once_bought()
    {
        // 150 coins pay for the runner at 100 and leave 50, so the one at 200 stays locked as the
        // comparison.
        using var s = new Shop(coins: 150, prices: [0, 100, 200]);
        // Every locked runner of the row is shaded, the free one is not.
        Assert.Same(s.Coat, s.Bodies[0].material);
        Assert.NotSame(s.Coat, s.Bodies[1].material);
        // Locked runners with the same coat share one shaded material instead of getting a copy
        // each.
        Assert.Same(s.Bodies[1].material, s.Bodies[2].material);
        // The coat's red is 0.8, so the shaded red must be below 0.4.
        Assert.True(s.Bodies[1].material!.color.r < s.Coat.color.r * 0.5f, $"{s.Bodies[1].material!.color} is hardly darker");
        Assert.Contains("c0", s.Texts());
        Assert.False(s.Drew(s.LockLook));

        s.Tap(NextRect);
        Assert.Contains("c1", s.Texts());
        Assert.True(s.Drew(s.LockLook));
        s.Tap(BuyRect);
        s.F.Frames(1);
        Assert.Same(s.Coat, s.Bodies[1].material);
        Assert.NotSame(s.Coat, s.Bodies[2].material);
        // The lock belongs to the browsed runner: it goes with this purchase although runner 2 is
        // still locked.
        Assert.False(s.Drew(s.LockLook));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_arrow_at_the_end_of_the_row_looks_disabled_and_does_nothing(int at)
    {
        using var s = new Shop(coins: 0, prices: [0, 0, 0]);
        for (int i = 0; i < at; i++) s.Tap(NextRect);
        Assert.Equal(at, s.Row.indexSelect);
        var dead = at == 0 ? s.Row.btnArrowRight : s.Row.btnArrowLeft;
        var live = at == 0 ? s.Row.btnArrowLeft : s.Row.btnArrowRight;
        // Exactly one, because with three characters an end of the row stops one direction and
        // leaves the other open.
        Assert.Equal(1, s.Count(s.EndLook));
        Assert.True(s.Drew(live.normal));
        Assert.False(s.Drew(dead.normal));

        int clicks = s.Plays(s.Row.sfxButton);
        var deadRect = at == 0 ? PreviousRect : NextRect;
        s.Tap(deadRect);
        Assert.Equal(at, s.Row.indexSelect);
        // A dead arrow stays silent, unlike the buy button that cannot be afforded, which still
        // clicks.
        Assert.Equal(clicks, s.Plays(s.Row.sfxButton));

        // Tab goes round every button but the dead arrow.
        var focus = s.F.Engine.Interface.Focus;
        for (int i = 0; i < 8; i++)
        {
            s.Press("Tab");
            Assert.True(focus.hasFocus);
            // The focus is told by place: its rectangle must not contain the point where the dead
            // arrow would be tapped.
            Assert.False(focus.rect.Contains(deadRect.x, deadRect.y), $"Tab {i + 1} put the focus on the arrow that cannot act");
        }
    }

    [Fact]
    public void Selecting_an_unlocked_character_stores_it_and_back_stores_the_selected_not_the_browsed_one()
    {
        // Character 1 is unlocked in advance, so BuyRect offers select there even with no coins;
        // character 2 stays locked.
        using var s = new Shop(coins: 0, prices: [0, 100, 100], f => f.Engine.Preferences.SetString("Player_1", "True"));
        s.Tap(NextRect);
        s.Tap(BuyRect); // the select button sits where the buy button does
        Assert.Equal(1, s.Selected);
        s.Tap(NextRect); // browse on to a locked one
        Assert.Equal(2, s.Row.indexSelect);
        s.F.Engine.Preferences.SetInt("SelectPlayer", 2); // whatever happened meanwhile, back writes the selection

        s.Tap(BackRect);

        Assert.Equal(1, s.Selected);
        Assert.True(s.Title.activeSelf);
        Assert.False(s.Screen.activeSelf);
    }

    [Theory]
    [InlineData(0, false, 0)] // the previous arrow at the first character
    [InlineData(0, true, 1)]
    [InlineData(3, true, 3)]  // the next arrow at the last character
    [InlineData(3, false, 2)]
    public void Arrows_step_once_and_stop_at_the_ends(int start, bool next, int expected)
    {
        using var s = new Shop(coins: 0, prices: [0, 10, 20, 30]);
        for (int i = 0; i < start; i++) s.Tap(NextRect);
        Assert.Equal(start, s.Row.indexSelect);
        s.Tap(next ? NextRect : PreviousRect);
        Assert.Equal(expected, s.Row.indexSelect);
        // The index alone is not enough: the screen must also have arrived at the point that
        // belongs to it.
        Assert.Equal(s.Row.point[expected], s.Screen.Transform.position);
    }

    [Theory]
    [InlineData("Right", 0, 1)]     // the arrow key, the D-pad or the stick to the right: the next character,
    [InlineData("padDPadRight", 0, 1)] // as the arrow button on the right of the screen gives
    [InlineData("stick+", 0, 1)]
    [InlineData("Left", 2, 1)]
    [InlineData("padDPadLeft", 2, 1)]
    [InlineData("stick-", 2, 1)]
    [InlineData("Left", 0, 0)]      // no further than the ends
    [InlineData("Right", 3, 3)]
    public void Keys_the_D_pad_and_the_stick_browse_and_move_the_row(string control, int start, int expected)
    {
        using var s = new Shop(coins: 0, prices: [0, 10, 20, 30]);
        for (int i = 0; i < start; i++) s.Tap(NextRect);
        // Counts all clips, not just the click, after the taps that reached the starting
        // character.
        int sounds = s.F.Engine.Audio.PlayedClips.Count;
        s.Press(control);
        Assert.Equal(expected, s.Row.indexSelect);
        Assert.Equal(s.Row.point[expected], s.Screen.Transform.position);
        // One sound is expected in every row, also for Left at 0 and Right at 3, where the index
        // stays put.
        Assert.Equal(sounds + 1, s.F.Engine.Audio.PlayedClips.Count);
        // The row waits for the pointer again: a swipe still browses.
        s.Swipe(expected == 3 ? 60f : -60f);
        Assert.Equal(expected == 3 ? 2 : expected + 1, s.Row.indexSelect);
    }

    [Fact]
    public void Tab_and_Enter_press_the_focused_arrow_button_and_the_row_follows()
    {
        // At character 0 the previous arrow is dead and takes no focus, which is why the second
        // Tab lands on the next arrow.
        using var s = new Shop(coins: 0, prices: [0, 10, 20]);
        s.Press("Tab");    // shows the focus on the first button: the selected mark
        s.Press("Tab");    // the next arrow
        s.Press("Enter");
        Assert.Equal(1, s.Row.indexSelect);
        Assert.Equal(s.Row.point[1], s.Screen.Transform.position);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("padB")]
    public void Escape_and_pad_B_go_back_storing_the_selected_character(string control)
    {
        using var s = new Shop(coins: 0, prices: [0, 100], f => f.Engine.Preferences.SetString("Player_1", "True"));
        s.Press("Right");
        // Browsed and stored index are both 1 now while the selection is still 0, so reading 0
        // afterwards proves that going back wrote the selection.
        s.F.Engine.Preferences.SetInt("SelectPlayer", 1);
        s.Press(control);
        Assert.Equal(0, s.Selected);
        Assert.True(s.Title.activeSelf);
        Assert.False(s.Screen.activeSelf);
    }

    [Theory]
    [InlineData(0, -41f, 1)]
    [InlineData(0, -40f, 0)] // exactly 40 pixels is not a swipe
    [InlineData(1, 40f, 1)]
    [InlineData(1, 41f, 0)]
    [InlineData(0, 300f, 0)]  // rightward at the first character
    [InlineData(3, -300f, 3)] // leftward at the last
    [InlineData(1, -300f, 2)] // a long swipe still steps only once
    public void A_swipe_of_more_than_40_pixels_steps_once(int start, float dx, int expected)
    {
        using var s = new Shop(coins: 0, prices: [0, 10, 20, 30]);
        for (int i = 0; i < start; i++) s.Tap(NextRect);
        var before = s.Screen.Transform.position;
        s.Swipe(dx);
        Assert.Equal(expected, s.Row.indexSelect);
        Assert.Equal(s.Row.point[expected], s.Screen.Transform.position);
        // When no step is due, the row must be back exactly where it stood before the drag.
        if (expected == start) Assert.Equal(before, s.Screen.Transform.position);
    }

    /// <summary>A click ends its gesture however quick it was: a press released in the same frame (a tap on a
    /// touchpad) must not leave the shop tracking a press, so that moving the free pointer afterwards browses nothing,
    /// and the next real swipe still steps once.</summary>
    [Theory]
    [InlineData(0, -100f)]
    [InlineData(0, 100f)]
    [InlineData(1, -100f)]
    [InlineData(1, 100f)]
    public void A_click_ends_its_gesture_and_moving_the_free_pointer_browses_nothing(int releaseAfterFrames, float dx)
    {
        // Starts at the middle of three characters, so an unwanted step in either direction would
        // show.
        using var s = new Shop(coins: 0, prices: [0, 10, 20]);
        s.Tap(NextRect);
        var before = s.Screen.Transform.position;
        // A delay of 0 puts press and release in the same frame, 1 puts the release in the
        // following frame.
        s.F.Input.PointerDown(s.F.NextFrame, EmptySpot).PointerUp(s.F.NextFrame + releaseAfterFrames, EmptySpot);
        s.F.Frames(3);
        // Moves with nothing pressed, a quarter of dx per frame: 25, 50, 75, 100. A press still
        // being tracked would pass the 40 pixel limit at the second move.
        for (int i = 1; i <= 4; i++) s.F.Input.PointerMove(s.F.NextFrame + i, EmptySpot + new Vector2(dx * i / 4, 0));
        s.F.Frames(10);
        Assert.Equal(1, s.Row.indexSelect);
        Assert.Equal(before, s.Screen.Transform.position);

        s.Swipe(-100f);
        Assert.Equal(2, s.Row.indexSelect);
    }

    [Fact]
    public void The_row_lays_out_from_the_first_opening_and_a_reopened_shop_shows_the_one_browsed_last()
    {
        using var s = new Shop(coins: 0, prices: [0, 10, 20, 30]);
        var origin = new Vector3(10, 0, 5);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector3(Space * i, 0, 0), s.Row.players[i].player.Transform.localPosition);
            // The stops run opposite to the characters: character 3 stands at local x 9, so the
            // screen goes to 10 - 9 = 1 to bring it to the middle.
            Assert.Equal(origin - new Vector3(Space * i, 0, 0), s.Row.point[i]);
        }
        for (int i = 0; i < 3; i++) s.Swipe(-100f);
        Assert.Equal(3, s.Row.indexSelect);

        ScenesManager.instance!.Load(SceneEnum.Title);
        s.F.Frames(2);
        ScenesManager.instance.Load(SceneEnum.Shop);
        s.F.Frames(2);

        Assert.Equal(3, s.Row.indexSelect);
        Assert.Equal(s.Row.point[3], s.Screen.Transform.position);
        // Reopening must not add the stops a second time, which would make eight of them.
        Assert.Equal(4, s.Row.point.Count);
        for (int i = 0; i < 3; i++) s.Swipe(100f);
        Assert.Equal(0, s.Row.indexSelect);
        Assert.Equal(origin, s.Screen.Transform.position);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData(" true ", true)]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    [InlineData("yes", false)] // never written by the game: locked
    public void Stored_unlock_words_are_read_case_and_space_blind(string stored, bool unlocked)
    {
        using var s = new Shop(coins: 0, prices: [0, 10], f =>
        {
            // Index 0, the free character, is stored as locked on purpose: it must count as
            // unlocked whatever the store says.
            f.Engine.Preferences.SetString("Player_0", "False");
            f.Engine.Preferences.SetString("Player_1", stored);
        });
        Assert.True(s.Row.players[0].isUnLock);
        Assert.Equal(unlocked, s.Row.players[1].isUnLock);
    }

    [Fact]
    public void ResetData_locks_every_index_in_the_store_and_the_row_follows_at_the_next_opening()
    {
        using var s = new Shop(coins: 0, prices: [0, 10, 20], f => f.Engine.Preferences.SetString("Player_2", "True"));
        Assert.True(s.Row.players[2].isUnLock);
        s.Row.ResetData();
        for (int i = 0; i < 3; i++) Assert.Equal("False", s.F.Engine.Preferences.GetString("Player_" + i));
        // ResetData changes the store alone; the row keeps its flags until the screen is switched
        // off and on, which reads them again.
        Assert.True(s.Row.players[2].isUnLock);
        s.Screen.SetActive(false);
        s.Screen.SetActive(true);
        Assert.False(s.Row.players[2].isUnLock);
        // Index 0 was written as "False" like the others and still opens unlocked, so a reset
        // leaves a runner to play with.
        Assert.True(s.Row.players[0].isUnLock);
    }
}
