using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Frontend;

/// <summary>
/// The character shop: a row of characters that slides so the browsed one stands in front, browsed by
/// swipes and arrow buttons; locked characters are bought with coins, unlocked ones selected for play.
/// The arrow keys, the D-pad and the stick browse too (right: the next character, like the arrow button on the
/// right), and Escape or pad B go back; the focus moves between the buttons with Tab and up and down.
/// </summary>
public class ShopCharacter : Component
{
    /// <summary>A button or icon: <c>rect</c> in reference pixels with x, y its centre.</summary>
    public sealed class Button
    {
        public Rect rect;
        public Texture normal;
        public Texture active;
    }

    public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

    /// <summary>A text drawn through a screen-space text element; <c>rect</c> x, y its centre.</summary>
    public sealed class Label
    {
        public ScreenText guiText;
        public string text = "";
        [ContentRange(0, 512, Unit = "pixels")]
        public int fontSize;
        public Color fontColor = Color.White;
        public FontStyle fontStyle;
        public TextAnchor alignment;
        public Rect rect;
    }

    /// <summary>Pixels the pointer must travel, strictly more, to step the row by one.</summary>
    public const float SwipeThreshold = 40f;

    public CharacterData[] players = [];
    public float factorSpace;
    public int coin;
    public Button btnBuy = new();
    public Button btnSelect = new();
    public Button btnOnSelect = new();
    public Button btnBack = new();
    public Button btnArrowLeft = new();
    public Button btnArrowRight = new();
    public Button iconCoinBuy = new();
    public Button iconCoinCurrent = new();
    public Label guiLabelPrice = new();
    public Label guiLabelCoinCurrent = new();
    public AudioClip sfxButton;
    public int indexSelect;
    public int selecCorrect;
    public List<Vector3> point = new();
    public Vector3 getMousePos;
    public GuiStyle guiStyleBtnBuy = new();
    public GuiStyle guiStyleBtnSelect = new();
    public GuiStyle guiStyleBtnOnSelect = new();
    public GuiStyle guiStyleBtnBack = new();
    public GuiStyle guiStyleBtnArrowLeft = new();
    public GuiStyle guiStyleBtnArrowRight = new();

    private const string SelectKey = "SelectPlayer";
    private const string PlayerKeyPrefix = "Player_";

    private readonly NumberText _coinText = new();
    private readonly NumberText _priceText = new();
    // WaitInput is running: nothing moves the row until the pointer goes down, so a browse by key starts the move.
    private bool _waitingForPointer;

    protected override void OnEnable()
    {
        SetStyle();
        coin = GameData.LoadCoin(Engine);
        selecCorrect = Engine.Preferences.GetInt(SelectKey, 0);
        var p = Transform.position;
        for (int i = 0; i < players.Length; i++)
        {
            players[i].player.Transform.localPosition = new Vector3(factorSpace * i, 0f, 0f);
            // Only the targets of the first opening are ever read (by index); later openings would
            // only grow the list.
            if (point.Count < players.Length) point.Add(new Vector3(p.X - factorSpace * i, p.Y, p.Z));
            if (i == 0)
            {
                players[i].isUnLock = true;
                continue;
            }
            Engine.Log.Info(Engine.Preferences.GetString(PlayerKeyPrefix + i));
            // One reader of the stored words for every screen (a value that is not one counts as locked).
            players[i].isUnLock = GameData.IsPlayerUnlocked(Engine, i);
        }
        StartRoutine(WaitInput());
    }

    protected override void OnInterface()
    {
        var gui = Engine.Interface.Gui;
        SetStyle();
        if (gui.TakeNavigation(NavigationCommand.Right)) Browse(+1);
        else if (gui.TakeNavigation(NavigationCommand.Left)) Browse(-1);

        var coinLabel = guiLabelCoinCurrent.guiText;
        coinLabel.text = _coinText.Get(coin);
        var r = R(guiLabelCoinCurrent.rect);
        coinLabel.pixelOffset = new Vector2(r.x, r.y);
        coinLabel.fontSize = GUI_Calculate.FontSize(Engine.Screen, guiLabelCoinCurrent.fontSize);

        gui.DrawTexture(R(iconCoinCurrent.rect), iconCoinCurrent.normal);

        var character = players[indexSelect];
        if (!character.isUnLock)
        {
            var priceLabel = guiLabelPrice.guiText;
            priceLabel.Enabled = true;
            gui.DrawTexture(R(iconCoinBuy.rect), iconCoinBuy.normal);
            priceLabel.text = _priceText.Get(character.price);
            r = R(guiLabelPrice.rect);
            priceLabel.pixelOffset = new Vector2(r.x, r.y);
            priceLabel.fontSize = GUI_Calculate.FontSize(Engine.Screen, guiLabelPrice.fontSize);

            if (gui.Button(R(btnBuy.rect), "", guiStyleBtnBuy))
            {
                if (coin >= character.price)
                {
                    coin -= character.price;
                    GameData.SaveCoin(Engine, coin);
                    UnlockPlayer(indexSelect);
                }
                PlaySound();
            }
        }

        // Tested again so that a purchase just made shows its result in this same pass.
        if (character.isUnLock)
        {
            guiLabelPrice.guiText.Enabled = false;
            if (indexSelect == selecCorrect)
            {
                gui.Button(R(btnOnSelect.rect), "", guiStyleBtnOnSelect);
            }
            else if (gui.Button(R(btnSelect.rect), "", guiStyleBtnSelect))
            {
                selecCorrect = indexSelect;
                Engine.Preferences.SetInt(SelectKey, selecCorrect);
                PlaySound();
            }
        }

        if (gui.Button(R(btnArrowLeft.rect), "", guiStyleBtnArrowLeft)) Browse(+1);
        if (gui.Button(R(btnArrowRight.rect), "", guiStyleBtnArrowRight)) Browse(-1);
        if (gui.Button(R(btnBack.rect), "", guiStyleBtnBack) || gui.TakeNavigation(NavigationCommand.Cancel))
        {
            Engine.Preferences.SetInt(SelectKey, selecCorrect);
            ScenesManager.instance!.Load(SceneEnum.Title);
            PlaySound();
        }
    }

    /// <summary>Steps the browsed character by <paramref name="step"/> within the row and plays the click. A pointer
    /// press moves the row through the input cycle; a key or a focused arrow button has no press, so it starts
    /// the move itself when the cycle is waiting.</summary>
    private void Browse(int step)
    {
        indexSelect = Math.Clamp(indexSelect + step, 0, players.Length - 1);
        PlaySound();
        if (!_waitingForPointer) return;
        _waitingForPointer = false;
        StopAllRoutines();
        StartRoutine(MoveToPoint());
    }

    public void SetStyle()
    {
        Apply(guiStyleBtnBuy, btnBuy);
        Apply(guiStyleBtnSelect, btnSelect);
        Apply(guiStyleBtnBack, btnBack);
        Apply(guiStyleBtnOnSelect, btnOnSelect);
        Apply(guiStyleBtnArrowLeft, btnArrowLeft);
        Apply(guiStyleBtnArrowRight, btnArrowRight);
    }

    private static void Apply(GuiStyle style, Button button)
    {
        style.normalBackground = button.normal;
        style.activeBackground = button.active;
    }

    /// <summary>Marks character <paramref name="idx"/> bought and makes the browsed character the selected one.</summary>
    public void UnlockPlayer(int idx)
    {
        players[idx].isUnLock = true;
        string key = PlayerKeyPrefix + idx;
        Engine.Preferences.SetString(key, "True");
        Engine.Log.Info("Buy : " + idx + " : " + Engine.Preferences.GetString(key));
        selecCorrect = indexSelect;
        Engine.Preferences.SetInt(SelectKey, selecCorrect);
    }

    /// <summary>Locks every character again in the store; the row follows at the next opening.</summary>
    public void ResetData()
    {
        for (int i = 0; i < players.Length; i++) Engine.Preferences.SetString(PlayerKeyPrefix + i, "False");
    }

    public IEnumerator WaitInput()
    {
        bool inputCame = false;
        bool releasedAtOnce = false;
        _waitingForPointer = true;
        while (!inputCame)
        {
            var input = Engine.Input;
            if (input.pointerDown)
            {
                var p = input.pointerPosition;
                getMousePos = new Vector3(p.X, p.Y, 0f);
                inputCame = true;
                _waitingForPointer = false;
                // Pressed and released between two frames: the tracking would never see that release and
                // would take any later move of the free pointer for a swipe.
                releasedAtOnce = input.pointerUp && !input.pointerHeld;
            }
            yield return null;
        }
        StartRoutine(releasedAtOnce ? MoveToPoint() : SelectDirection());
    }

    public IEnumerator SelectDirection()
    {
        bool inputCame = false;
        while (!inputCame)
        {
            var input = Engine.Input;
            float d = input.pointerPosition.X - getMousePos.X;
            if (d < -SwipeThreshold)
            {
                indexSelect = Math.Min(indexSelect + 1, players.Length - 1);
                inputCame = true;
            }
            if (d > SwipeThreshold)
            {
                indexSelect = Math.Max(indexSelect - 1, 0);
                inputCame = true;
            }
            if (input.pointerUp) inputCame = true;
            yield return null;
        }
        StartRoutine(MoveToPoint());
    }

    public IEnumerator MoveToPoint()
    {
        while (true)
        {
            // Read anew each frame: an arrow press during the move redirects it.
            var target = point[indexSelect];
            var here = Transform.position;
            if (Vector3.Distance(here, target) > 0.01f)
            {
                Transform.position = MathUtil.Lerp(here, target, Engine.Clock.deltaTime * 10f);
                yield return null;
                continue;
            }
            Transform.position = target;
            break;
        }
        StartRoutine(WaitInput());
    }

    private void PlaySound()
    {
        if (sfxButton != null) Engine.Audio.PlayClipAtPoint(sfxButton, Transform.position);
    }

    private Rect R(Rect e) =>
        GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(Engine.Screen, new Vector2(e.x, e.y), new Vector2(e.width, e.height));
}
