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
    /// <summary>A button or icon: <c>rect</c> in reference pixels with x, y its centre. <c>disabled</c> is its look
    /// when it cannot act (the buy button when the balance is short, an arrow at the end of the row); none keeps
    /// the normal one.</summary>
    public sealed class Button
    {
        public Rect rect;
        public Texture normal;
        public Texture active;
        public Texture? disabled;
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
    /// <summary>The browsed runner's name, drawn above the buy or select button. Its <c>fontSize</c> is in reference
    /// pixels, scaled like the buttons' height (as the price's and the note's are).</summary>
    public Label guiLabelName = new();
    /// <summary>What a press on a buy button the balance does not cover says ("You need 350 more coins"), for
    /// <see cref="noteSeconds"/>, in place of <see cref="hintText"/>.</summary>
    public Label guiLabelNote = new();
    /// <summary>Size of the price on the buy button, in reference pixels.</summary>
    [ContentRange(1, 512, Unit = "pixels")]
    public int priceFontSize = 52;
    /// <summary>The shop's hint line, hidden while the note shows.</summary>
    public UiText? hintText;
    [ContentRange(0.5, 10, Unit = "s")]
    public float noteSeconds = 2.5f;
    /// <summary>Where the price stands on the buy button: x, y, width, height as shares of the button.</summary>
    public Rect priceOnButton = new(0.57f, 0f, 0.4f, 1f);
    /// <summary>The lock shown over a locked runner in front.</summary>
    public Button iconLock = new();
    /// <summary>One piece of the burst that celebrates a purchase (its rect: the piece's size; x, y unused).</summary>
    public Button burstPiece = new();
    [ContentRange(0.1, 5, Unit = "s")]
    public float burstSeconds = 0.9f;
    /// <summary>How far the burst's pieces fly, in reference pixels.</summary>
    [ContentRange(0, 2048, Unit = "pixels")]
    public float burstReach = 330f;
    /// <summary>The sound of a purchase; the click plays when there is none.</summary>
    public AudioClip? sfxBuy;
    /// <summary>A locked runner in the row is drawn in its colours times this: a dark shape that still shows who it is.</summary>
    public Color lockedShade = new(0.22f, 0.24f, 0.34f, 1f);

    private const string SelectKey = "SelectPlayer";
    private const string PlayerKeyPrefix = "Player_";

    private readonly NumberText _coinText = new();
    private readonly NumberText _priceText = new();
    private readonly GuiStyle _priceStyle = new() { alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _nameStyle = new() { alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _noteStyle = new() { alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _disabledStyle = new();
    // WaitInput is running: nothing moves the row until the pointer goes down, so a browse by key starts the move.
    private bool _waitingForPointer;
    private string _note = "";
    private int _noteIndex = -1;
    private double _noteUntil = double.NegativeInfinity;
    private double _burstAt = double.NegativeInfinity;
    // Each runner's renderers with the materials content gave them, and the shaded copies shown while it is locked.
    private List<MeshRenderer>[]? _renderers;
    private Material[][]? _own;
    private readonly Dictionary<Material, Material> _shaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Directions of the burst's pieces (unit vectors), fixed so a purchase costs no garbage.</summary>
    private static readonly Vector2[] BurstDirections = BuildBurst(14);

    private static Vector2[] BuildBurst(int n)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / n + 0.2f * (i % 2);
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 1f : 0.7f);
        }
        return d;
    }

    /// <summary>What the note says now, empty when it does not show.</summary>
    public string Note => Engine.Clock.time < _noteUntil && indexSelect == _noteIndex ? _note : "";

    /// <summary>A purchase's burst is under way.</summary>
    public bool Celebrating => Engine.Clock.time - _burstAt < burstSeconds;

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
        _noteUntil = double.NegativeInfinity;
        _burstAt = double.NegativeInfinity;
        ShadeRow();
        StartRoutine(WaitInput());
    }

    protected override void OnDisable()
    {
        if (hintText != null) hintText.Enabled = true;
    }

    /// <summary>Draws each runner of the row in its own colours when it is available, shaded when it is locked.</summary>
    private void ShadeRow()
    {
        if (_renderers == null || _renderers.Length != players.Length)
        {
            _renderers = new List<MeshRenderer>[players.Length];
            _own = new Material[players.Length][];
            for (int i = 0; i < players.Length; i++)
            {
                _renderers[i] = players[i].player.GetComponentsInChildren<MeshRenderer>();
                _own[i] = new Material[_renderers[i].Count];
                for (int k = 0; k < _renderers[i].Count; k++) _own[i][k] = _renderers[i][k].material!;
            }
        }
        for (int i = 0; i < players.Length; i++)
        {
            var list = _renderers[i];
            for (int k = 0; k < list.Count; k++)
            {
                var own = _own![i][k];
                list[k].material = players[i].isUnLock || own == null ? own : Shaded(own);
            }
        }
    }

    private Material Shaded(Material own)
    {
        if (_shaded.TryGetValue(own, out var m)) return m;
        var c = own.color;
        m = new Material(own.name + " (locked)", new Color(c.r * lockedShade.r, c.g * lockedShade.g, c.b * lockedShade.b, c.a), own.texture)
        {
            emission = own.emission * lockedShade,
            unlit = own.unlit,
        };
        _shaded[own] = m;
        return m;
    }

    protected override void OnInterface()
    {
        var gui = Engine.Interface.Gui;
        SetStyle();
        if (gui.TakeNavigation(NavigationCommand.Right)) Browse(+1);
        else if (gui.TakeNavigation(NavigationCommand.Left)) Browse(-1);

        gui.DrawTexture(R(iconCoinCurrent.rect), iconCoinCurrent.normal);

        var character = players[indexSelect];
        // The lock stands over the runner in front, fading while the row slides away from it.
        float settled = Settled();
        if (!character.isUnLock && iconLock.normal != null && settled > 0f)
        {
            gui.color = new Color(1f, 1f, 1f, settled);
            gui.DrawTexture(Centred(iconLock.rect), iconLock.normal);
            gui.color = Color.White;
        }
        DrawBurst(gui);
        Text(gui, guiLabelName, character.name, _nameStyle);

        if (!character.isUnLock)
        {
            // The price is drawn on the button itself; the separate price text is not shown.
            guiLabelPrice.guiText.Enabled = false;
            gui.DrawTexture(R(iconCoinBuy.rect), iconCoinBuy.normal);
            bool covered = coin >= character.price;
            var buy = R(btnBuy.rect);
            bool clicked = gui.Button(buy, "", covered ? guiStyleBtnBuy : Disabled(btnBuy));
            _priceStyle.fontSize = Px(priceFontSize);
            _priceStyle.textColor = guiLabelPrice.fontColor;
            gui.Label(new Rect(buy.x + buy.width * priceOnButton.x, buy.y + buy.height * priceOnButton.y,
                buy.width * priceOnButton.width, buy.height * priceOnButton.height), _priceText.Get(character.price), _priceStyle);
            if (clicked)
            {
                if (covered)
                {
                    coin -= character.price;
                    GameData.SaveCoin(Engine, coin);
                    UnlockPlayer(indexSelect);
                    Celebrate();
                }
                else
                {
                    // Made once a press, not once a frame.
                    int missing = character.price - coin;
                    _note = "You need " + missing.ToString(System.Globalization.CultureInfo.InvariantCulture) + (missing == 1 ? " more coin" : " more coins");
                    _noteIndex = indexSelect;
                    _noteUntil = Engine.Clock.time + noteSeconds;
                    PlaySound();
                }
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

        // An arrow with nowhere to go looks it, does nothing, and the focus passes it by.
        bool last = indexSelect >= players.Length - 1, first = indexSelect <= 0;
        gui.enabled = !last;
        if (gui.Button(R(btnArrowLeft.rect), "", last ? Disabled(btnArrowLeft) : guiStyleBtnArrowLeft)) Browse(+1);
        gui.enabled = !first;
        if (gui.Button(R(btnArrowRight.rect), "", first ? Disabled(btnArrowRight) : guiStyleBtnArrowRight)) Browse(-1);
        gui.enabled = true;
        if (gui.Button(R(btnBack.rect), "", guiStyleBtnBack) || gui.TakeNavigation(NavigationCommand.Cancel))
        {
            Engine.Preferences.SetInt(SelectKey, selecCorrect);
            ScenesManager.instance!.Load(SceneEnum.Title);
            PlaySound();
        }

        string note = Note;
        if (hintText != null) hintText.Enabled = note.Length == 0;
        Text(gui, guiLabelNote, note, _noteStyle);

        // Written after the buttons, so a purchase shows in the balance from the next frame on.
        var coinLabel = guiLabelCoinCurrent.guiText;
        coinLabel.text = _coinText.Get(coin);
        var r = R(guiLabelCoinCurrent.rect);
        coinLabel.pixelOffset = new Vector2(r.x, r.y);
        coinLabel.fontSize = GUI_Calculate.FontSize(Engine.Screen, guiLabelCoinCurrent.fontSize);
    }

    /// <summary>The style of a button that cannot act: its disabled look at rest and when pressed.</summary>
    private GuiStyle Disabled(Button b)
    {
        _disabledStyle.normalBackground = b.disabled ?? b.normal;
        _disabledStyle.activeBackground = b.disabled ?? b.normal;
        return _disabledStyle;
    }

    private void Text(ImmediateGui gui, Label label, string text, GuiStyle style)
    {
        if (text.Length == 0 || label.fontSize <= 0) return;
        style.fontSize = Px(label.fontSize);
        style.textColor = label.fontColor;
        style.alignment = label.alignment;
        gui.Label(Centred(label.rect), text, style);
    }

    /// <summary>A rectangle centred on its point on every window shape (the layout's own rectangles centre by one factor
    /// and size by another), sized as the buttons' height is: for what must stand in the middle of the row.</summary>
    private Rect Centred(Rect e)
    {
        var f = GUI_Calculate.Factor(Engine.Screen);
        float w = e.width * f.Y, h = e.height * f.Y;
        return new Rect(e.x * f.X - w * 0.5f, e.y * f.Y - h * 0.5f, w, h);
    }

    /// <summary>A size in reference pixels on this screen, scaled as the buttons' height is.</summary>
    private int Px(int size) => Math.Max(1, (int)MathF.Round(size * GUI_Calculate.Factor(Engine.Screen).Y));

    /// <summary>1 while the row stands on the browsed runner, falling to 0 half a step away.</summary>
    private float Settled()
    {
        if (point.Count <= indexSelect || factorSpace <= 0f) return 1f;
        float d = Vector3.Distance(Transform.position, point[indexSelect]);
        return Math.Clamp(1f - d / (factorSpace * 0.5f), 0f, 1f);
    }

    private void Celebrate()
    {
        _burstAt = Engine.Clock.time;
        _noteUntil = double.NegativeInfinity;
        var clip = sfxBuy ?? sfxButton;
        if (clip != null) Engine.Audio.PlayClipAtPoint(clip, Transform.position);
    }

    /// <summary>The purchase's burst: pieces flying out from the runner in front, slowing and fading.</summary>
    private void DrawBurst(ImmediateGui gui)
    {
        if (!Celebrating || burstPiece.normal == null) return;
        float t = (float)((Engine.Clock.time - _burstAt) / burstSeconds);
        float ease = 1f - (1f - t) * (1f - t);
        var centre = Centred(iconLock.rect);
        float cx = centre.x + centre.width * 0.5f, cy = centre.y + centre.height * 0.5f;
        var size = Centred(burstPiece.rect);
        float reach = burstReach * GUI_Calculate.Factor(Engine.Screen).Y;
        gui.color = new Color(1f, 1f, 1f, 1f - t * t);
        for (int i = 0; i < BurstDirections.Length; i++)
        {
            var d = BurstDirections[i];
            float x = cx + d.X * reach * ease, y = cy + d.Y * reach * ease;
            gui.DrawTexture(new Rect(x - size.width * 0.5f, y - size.height * 0.5f, size.width, size.height), burstPiece.normal);
        }
        gui.color = Color.White;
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
        ShadeRow();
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
