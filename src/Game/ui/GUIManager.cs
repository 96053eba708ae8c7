/*
 * Redraws the heads-up display on each update from the state of the run and the runner. Outside
 * play it only lays the pieces out for preview; in play it waits until the track has loaded, then
 * handles value texts, fixed pictures, power-up indicators and buttons in that order. Value texts
 * are placed through GUI_Calculate, everything else through the CalOnGUI found on the same object.
 * Button visibility is derived anew from the run's pause flag and life before a click is handled,
 * and the clicks in turn change the run or load the title scene. The static instance lets
 * PlayGuiManager wait for this component before it resets a run.
 */
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Ui;

/// <summary>
/// The heads-up display of the game screen: distance and coin texts, an icon and countdown per
/// running power-up, fixed pictures, and the picture buttons (pause, resume, exit, restart, end of run).
/// </summary>
[RunsInAuthoringView]
public class GUIManager : Component
{
    public enum ButtonType { pause = 0, resume = 1, exit = 2, restart = 3, sumRestart = 4, sumExit = 5 }

    /// <summary>Name and reference rectangle (centred) of one value text.</summary>
    public class RectGroup
    {
        /// <summary>
        /// Selects the value by exact match: "Distance" or "Coin". A text with another name is
        /// placed and sized but gets no number.
        /// </summary>
        public string name = "";
        public float x, y, sizeX, sizeY;
    }

    /// <summary>One power-up indicator: an icon and its countdown text.</summary>
    public class GroupGUITexture
    {
        public string name = "";
        /// <summary>
        /// Only the four types known to TryTimer have a countdown; an indicator of another type
        /// keeps whatever state it had during play.
        /// </summary>
        public Item.TypeItem itemType;
        public ScreenTexture? guiTexture;
        public ScreenText? guiText;
        public Color colorText = Color.White;
        public float x, y, sizeX, sizeY;
    }

    /// <summary>One picture button with its released and pressed look.</summary>
    public class GroupGUIButton
    {
        public string name = "";
        public ButtonType buttonType;
        public ScreenTexture? guiTexture;
        public Texture? buttonNormal;
        public Texture? buttonActive;
        public float x, y, sizeX, sizeY;
    }

    /// <summary>One fixed picture.</summary>
    public class GroupGUIScore
    {
        public string name = "";
        public ScreenTexture? guiTexture;
        public float x, y, sizeX, sizeY;
    }

    public const string TitleSceneName = "TitleScene";

    public UiText? goldText;
    public UiText? scoreText;
    public bool isPreview;
    public ScreenText[] guiTextArr = Array.Empty<ScreenText>();
    /// <summary>
    /// Paired with guiTextArr by index: entry 0 places text 0, so reordering one list means
    /// reordering the other.
    /// </summary>
    public List<RectGroup> positionSet = new();
    public List<GroupGUITexture> itemStateSet = new();
    public List<GroupGUIButton> menuButtonSet = new();
    public List<GroupGUIScore> scoreSet = new();
    public CalOnGUI calOnGUI;
    /// <summary>
    /// Has an effect only once the run's life is 0 or less; both conditions are needed for the
    /// end-of-run buttons to show.
    /// </summary>
    public bool showSumGUI;

    public static GUIManager? instance;

    private const string SecondsSuffix = "s";

    protected override void OnStart()
    {
        calOnGUI = GetComponent<CalOnGUI>()!;
        instance = this;
    }

    protected override void OnDestroyed()
    {
        // Clears the field only if it still points here, so destroying an old display does not
        // unregister one that started later.
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (!Engine.Clock.isPlaying)
        {
            LayOutForAuthoring();
            return;
        }
        var track = PatternSystem.instance;
        if (track == null || !track.loadingComplete)
        {
            // Blanks the value texts so no earlier numbers stand while the track loads; pictures
            // and buttons are left as they are.
            foreach (var t in guiTextArr) if (t != null) t.text = "";
            return;
        }
        var run = GameAttribute.gameAttribute;
        UpdateValueTexts(run);
        for (int i = 0; i < scoreSet.Count; i++)
        {
            if (scoreSet[i].guiTexture != null) scoreSet[i].guiTexture!.Enabled = true;
            ShowGUIScore(i);
        }
        var runner = Controller.instace;
        // Without a live runner there are no timers to read, so the indicators keep their last
        // state.
        if (runner.IsAlive())
        {
            for (int i = 0; i < itemStateSet.Count; i++)
            {
                var e = itemStateSet[i];
                if (!TryTimer(runner!, e.itemType, out float timer)) continue;
                bool on = timer > 0f;
                if (e.guiTexture != null) e.guiTexture.Enabled = on;
                if (e.guiText != null) e.guiText.Enabled = on;
                // Hidden indicators are not laid out; the first update with a positive timer
                // places them.
                if (on) ShowGUI(i, timer);
            }
        }
        var input = Engine.Input;
        for (int i = 0; i < menuButtonSet.Count; i++)
        {
            ShowGUIButton(i);
            // Must come before the click handling: CheckTypeButtonAction ignores a button whose
            // picture is disabled, and this call sets that flag for the current update. As each
            // button reads the run afresh, an action taken by one is already seen by those after
            // it in the list.
            CheckTypeButtonActive(i);
            var b = menuButtonSet[i];
            var tex = b.guiTexture;
            if (tex == null) continue;
            if (tex.HitTest(input.pointerPosition))
            {
                if (input.pointerDown) tex.texture = b.buttonActive;
                // Release over the picture triggers the action. A press and release in the same
                // update ends on the normal picture, since this check runs after the press check.
                if (input.pointerUp)
                {
                    tex.texture = b.buttonNormal;
                    CheckTypeButtonAction(i);
                }
            }
            else
            {
                // Sliding off the picture before release restores its look and triggers nothing.
                tex.texture = b.buttonNormal;
            }
        }
    }

    private void UpdateValueTexts(GameAttribute? run)
    {
        for (int i = 0; i < guiTextArr.Length; i++)
        {
            var t = guiTextArr[i];
            if (t == null || i >= positionSet.Count) continue;
            var g = positionSet[i];
            t.Enabled = true;
            // Only the corner of this rectangle is used, so the authored size merely shifts the
            // text. On a 1024 × 512 screen, centre (400, 100) and size (200, 60) give an offset of
            // (150, 35).
            var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(Engine.Screen, new Vector2(g.x, g.y), new Vector2(g.sizeX, g.sizeY));
            t.pixelOffset = new Vector2(r.x, r.y);
            // The authored width doubles as the font size. FontSize cuts its scale to a whole
            // number first: a screen 1000 wide gives 4.88, cut to 4, so a sizeX of 8 becomes 32
            // pixels.
            t.fontSize = GUI_Calculate.FontSize(Engine.Screen, (int)g.sizeX);
            if (run == null) continue;
            // Numbers are shown as characters written only when the whole number changes: no garbage in play.
            if (g.name == "Distance") t.SetNumber(Whole(run.distance));
            else if (g.name == "Coin") t.SetNumber(Whole(run.coin));
        }
    }

    /// <summary>
    /// Cuts toward zero, so 12.9 reads 12, in step with PlayGuiManager.Score, which also drops the
    /// fractions of distance and coins.
    /// </summary>
    private static long Whole(float value) => (long)Math.Truncate((double)value);

    /// <summary>
    /// False means the type has no timer, which differs from a timer of 0: the caller skips the
    /// indicator instead of hiding it.
    /// </summary>
    private static bool TryTimer(Controller runner, Item.TypeItem type, out float timer)
    {
        switch (type)
        {
            case Item.TypeItem.ItemJump: timer = runner.timeJump; return true;
            case Item.TypeItem.ItemSprint: timer = runner.timeSprint; return true;
            case Item.TypeItem.ItemMagnet: timer = runner.timeMagnet; return true;
            case Item.TypeItem.ItemMultiply: timer = runner.timeMultiply; return true;
            default: timer = 0f; return false;
        }
    }

    public void ShowGUI(int i, float time)
    {
        var e = itemStateSet[i];
        if (e.guiTexture != null) e.guiTexture.pixelInset = calOnGUI.SetGUI(e.x, e.y, e.sizeX, e.sizeY);
        if (e.guiText != null)
        {
            e.guiText.color = e.colorText;
            var q = calOnGUI.SetGUI(e.x, e.y, e.sizeX);
            var inset = e.guiTexture != null ? e.guiTexture.pixelInset : calOnGUI.SetGUI(e.x, e.y, e.sizeX, e.sizeY);
            // Puts the text on the picture's centre. On a 1024 × 1536 screen, x 200, y 300, sizeX
            // 100 and sizeY 80 give q.x 75 and width 50, inset.y 280 and height 40, hence (100,
            // 300). Without a picture the same rectangle is computed directly, so the text lands
            // on the same spot.
            e.guiText.pixelOffset = new Vector2(q.x + q.width * 0.5f, inset.y + inset.height * 0.5f);
            // "0" rounds half away from zero: 2.5 s reads 3s, 0.3 s reads 0s.
            e.guiText.SetNumber((long)Math.Round((double)time, MidpointRounding.AwayFromZero), SecondsSuffix);
        }
    }

    public void ShowGUIButton(int i)
    {
        var b = menuButtonSet[i];
        if (b.guiTexture != null) b.guiTexture.pixelInset = calOnGUI.SetGUI(b.x, b.y, b.sizeX, b.sizeY);
    }

    public void ShowGUIScore(int i)
    {
        var s = scoreSet[i];
        if (s.guiTexture != null) s.guiTexture.pixelInset = calOnGUI.SetGUI(s.x, s.y, s.sizeX, s.sizeY);
    }

    public void CheckTypeButtonActive(int i)
    {
        var b = menuButtonSet[i];
        if (b.guiTexture == null) return;
        var run = GameAttribute.gameAttribute;
        // The play screen's 3-2-1 keeps the run paused, but the player sees a run about to go: its pause button stays.
        bool paused = run != null && run.pause && !(PlayGuiManager.instace is { IsCountingDown: true } play && play.IsAlive());
        // With no run, paused is false, so the pause button shows and the resume, exit and restart
        // buttons hide. The pause case does not look at life; CheckTypeButtonAction does that when
        // the button is clicked.
        b.guiTexture.Enabled = b.buttonType switch
        {
            ButtonType.pause => !paused,
            ButtonType.resume or ButtonType.exit or ButtonType.restart => paused,
            ButtonType.sumRestart or ButtonType.sumExit => run != null && run.life <= 0f && showSumGUI,
            _ => b.guiTexture.Enabled,
        };
    }

    public void CheckTypeButtonAction(int i)
    {
        var b = menuButtonSet[i];
        if (b.guiTexture == null || !b.guiTexture.Enabled) return;
        var run = GameAttribute.gameAttribute;
        // Without a run no button acts, not even the exits, which do not use it.
        if (run == null) return;
        switch (b.buttonType)
        {
            case ButtonType.pause:
                // A run whose life has run out cannot be paused.
                if (run.life > 0f) run.pause = true;
                break;
            case ButtonType.resume:
                // Lifts the pause at once, without starting the count that
                // PlayGuiManager.ClickOnResumeGameButton runs first.
                run.pause = false;
                break;
            case ButtonType.restart:
            case ButtonType.sumRestart:
                run.Reset();
                break;
            case ButtonType.exit:
            case ButtonType.sumExit:
                Engine.LoadScene(TitleSceneName);
                break;
        }
    }

    /// <summary>
    /// Hides buttons and indicators until the next playing update, which sets them again from the
    /// run and the timers. The lasting effect is the cleared showSumGUI, which keeps the end-of-run
    /// buttons hidden.
    /// </summary>
    public void Reset()
    {
        foreach (var b in menuButtonSet) if (b.guiTexture != null) b.guiTexture.Enabled = false;
        foreach (var e in itemStateSet)
        {
            if (e.guiTexture != null) e.guiTexture.Enabled = false;
            if (e.guiText != null) e.guiText.Enabled = false;
        }
        showSumGUI = false;
    }

    private void LayOutForAuthoring()
    {
        // Fetched on demand, so the authoring view does not depend on OnStart; if the component is
        // missing, nothing is laid out.
        calOnGUI ??= GetComponent<CalOnGUI>()!;
        if (calOnGUI == null) return;
        for (int i = 0; i < itemStateSet.Count; i++)
        {
            var e = itemStateSet[i];
            if (e.guiTexture != null) e.guiTexture.Enabled = isPreview;
            if (e.guiText != null) e.guiText.Enabled = isPreview;
            // The "or" joins patterns, not conditions, so isPreview governs all four types. They
            // match those in TryTimer, and a new timed type has to be added in both places. The
            // sample time of 1 reads 1s.
            if (isPreview && e.itemType is Item.TypeItem.ItemJump or Item.TypeItem.ItemSprint or Item.TypeItem.ItemMagnet or Item.TypeItem.ItemMultiply)
                ShowGUI(i, 1f);
        }
        for (int i = 0; i < menuButtonSet.Count; i++)
        {
            if (menuButtonSet[i].guiTexture != null) menuButtonSet[i].guiTexture!.Enabled = isPreview;
            if (isPreview) ShowGUIButton(i);
        }
        for (int i = 0; i < scoreSet.Count; i++)
        {
            if (scoreSet[i].guiTexture != null) scoreSet[i].guiTexture!.Enabled = isPreview;
            if (isPreview) ShowGUIScore(i);
        }
    }
}
