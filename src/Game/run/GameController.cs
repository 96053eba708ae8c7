using System.Collections;
using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Interface;

namespace AvenueRunner.Game.Run;

/// <summary>
/// Brings the game screen to life: waits for the track (drawing a loading bar), spawns the chosen
/// character, and counts the distance while raising the run speed in steps.
/// </summary>
[RunsInAuthoringView]
public class GameController : Component
{
    public PatternSystem patSysm;
    public CameraFollow cameraFol;
    [ContentRange(10, 100_000, Unit = "m")]
    public float speedAddEveryDistance = 300f;
    [ContentRange(0, 10, Unit = "m/s")]
    public float speedAdd = 0.5f;
    [ContentRange(1, 30, Unit = "m/s")]
    public float speedMax = 20f;
    public int selectPlayer;
    public SceneObject[] playerPref;
    [ContentRange(-1000, 1000, Unit = "m")]
    public Vector3 posStart;
    public bool previewProgressBar;
    public bool useShowPercent;
    public Texture? textureProgressBar_Frame;
    public Texture? textureProgressBar_Color;
    public Rect rect_progressbar;
    public Rect rect_percent_text;
    public float percentCount;
    public float distanceCheck;
    public int countAddSpeed;
    public CalOnGUI calOnGUI;

    public static GameController? instace;

    // The percent label changes only when its whole number does; keep the text to avoid a string per pass.
    private int _shownPercent = -1;
    private string _percentText = "";

    [RuntimeState] private IEnumerator? _perDistance;

    protected override void OnEnable()
    {
        if (!Engine.Clock.isPlaying) return;
        selectPlayer = GameData.LoadSelectPlayer(Engine, playerPref?.Length ?? 0);
        instace = this;
        calOnGUI = GetComponent<CalOnGUI>()!;
        // Made as the game screen comes up: the counting starts in the first frame of the run.
        _perDistance = UpdatePerDistance();
        StartRoutine(WaitLoading());
    }

    public IEnumerator WaitLoading()
    {
        while (true)
        {
            if (patSysm.loadingComplete)
            {
                StartRoutine(InitPlayer());
                yield break;
            }
            yield return null;
        }
    }

    public IEnumerator InitPlayer()
    {
        if (!cameraFol.target.IsAlive())
        {
            var player = Clone(playerPref[selectPlayer], posStart);
            cameraFol.target = player;
            cameraFol.FollowStep();
        }
        yield return null;
        StartRoutine(_perDistance ?? UpdatePerDistance());
        _perDistance = null;
    }

    public IEnumerator UpdatePerDistance()
    {
        distanceCheck = 0f;
        while (true)
        {
            var run = GameAttribute.gameAttribute;
            var runner = Controller.instace;
            var track = PatternSystem.instance;
            if (run != null && runner.IsAlive() && track != null && track.loadingComplete
                && !run.pause && run.isPlaying && run.life > 0f && runner!.Transform.position.Z > 0f)
            {
                float step = run.speed * Engine.Clock.deltaTime;
                run.distance += step;
                distanceCheck += step;
                if (distanceCheck >= speedAddEveryDistance)
                {
                    run.speed += speedAdd;
                    if (run.speed >= speedMax) run.speed = speedMax;
                    distanceCheck = 0f;
                    countAddSpeed += 1;
                }
            }
            yield return null;
        }
    }

    /// <summary>Ends a run: stops counting, lets the display show its end buttons, banks the coins.</summary>
    public void ResetGame()
    {
        var run = GameAttribute.gameAttribute!;
        run.isPlaying = false;
        GUIManager.instance!.showSumGUI = true;
        // Truncate toward zero, and never bank a negative or overflowing amount.
        double banked = Math.Truncate((double)run.coin);
        long sum = GameData.LoadCoin(Engine) + (long)Math.Clamp(banked, 0d, int.MaxValue);
        GameData.SaveCoin(Engine, (int)Math.Min(sum, int.MaxValue));
        ClearSpeedSteps();
    }

    /// <summary>Forgets the speed steps of the run: a fresh run starts its ramp from nothing.</summary>
    public void ClearSpeedSteps()
    {
        distanceCheck = 0f;
        countAddSpeed = 0;
    }

    protected override void OnInterface()
    {
        if (Engine.Clock.isPlaying)
        {
            if (patSysm == null || patSysm.loadingComplete) return;
            percentCount = MathUtil.Lerp(percentCount, patSysm.loadingPercent, Engine.Clock.deltaTime * 5f);
            DrawBar(percentCount);
        }
        else if (previewProgressBar)
        {
            calOnGUI ??= GetComponent<CalOnGUI>() ?? Owner.AddComponent<CalOnGUI>();
            DrawBar(100f);
        }
    }

    private void DrawBar(float percent)
    {
        var gui = Engine.Interface.Gui;
        var bar = rect_progressbar;
        var fullLeft = calOnGUI.SetGUI_Left(bar.x, bar.y, bar.width, bar.height);
        var fullCentred = calOnGUI.SetGUI(bar.x, bar.y, bar.width, bar.height);
        var group = calOnGUI.SetGUI_Left(bar.x, bar.y, bar.width * percent / 100f, bar.height);
        gui.BeginGroup(group);
        var fill = new Rect(0f, 0f, fullLeft.width, fullCentred.height);
        if (textureProgressBar_Color != null) gui.DrawTexture(fill, textureProgressBar_Color);
        else gui.Box(fill);
        gui.EndGroup();
        if (textureProgressBar_Frame != null) gui.DrawTexture(fullLeft, textureProgressBar_Frame);
        if (useShowPercent)
        {
            var t = rect_percent_text;
            var r = calOnGUI.SetGUI(t.x, t.y, t.width, t.height);
            // Sized by its rectangle, so it grows and shrinks with the bar (the skin's fixed size is tiny on a small window).
            _percentStyle.fontSize = Math.Max(1, (int)MathF.Round(r.height));
            gui.Label(r, PercentText(percent), _percentStyle);
        }
    }

    private readonly GuiStyle _percentStyle = new() { textColor = new Color(0.92f, 0.92f, 0.92f, 1f) };

    private string PercentText(float percent)
    {
        int whole = (int)MathF.Round(percent, MidpointRounding.AwayFromZero);
        if (whole != _shownPercent)
        {
            _shownPercent = whole;
            _percentText = whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        return _percentText;
    }
}
