using System.Collections;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Tweens;

namespace AvenueRunner.Game.Ui;

/// <summary>
/// The game screen's panels: the in-run group, pause, the save-me offer with its countdown, the result
/// and the dimming layer. Every showing of the game screen starts a fresh run.
/// </summary>
public class PlayGuiManager : Component
{
    public UiText goldText;
    public UiText scoreText;
    public CanvasGroup blackScreen;
    public CanvasGroup pauseGroup;
    public CanvasGroup playGroup;
    public CanvasGroup resultGroup;
    public CanvasGroup savemeGroup;
    public UiButton saveMeUsingGold;
    public UiText goldTextOfSaveMe;
    public UiButton saveMeUsingWatchVideo;
    public UiSlider savemeSlider;
    public UiText resultScoreLabel;
    public UiText resultCoinLabel;
    public SceneObject resultHighScore;
    public Tween? tween;
    /// <summary>The best score, written on the result panel beside the run's; optional.</summary>
    public UiText? resultBestLabel;
    /// <summary>What shows the best score (caption and number); shown when the run did not beat it, where the
    /// new-best marker stands when it did. Optional.</summary>
    public SceneObject? resultBest;
    /// <summary>The 3-2-1 before a resumed run moves again: its group (shown while it runs) and its number. Optional.</summary>
    public CanvasGroup? resumeCountGroup;
    public UiText? resumeCountText;
    /// <summary>The count starts here; 0 resumes at once.</summary>
    [ContentRange(0, 9, Whole = true)]
    public int resumeCountFrom = 3;
    /// <summary>Seconds each number stands.</summary>
    [ContentRange(0, 2, Unit = "s")]
    public float resumeCountStep = 0.6f;
    /// <summary>The result's line naming the run's place among the player's best runs; hidden when it has none.</summary>
    public UiText? resultRankLabel;

    public static PlayGuiManager? instace;

    /// <summary>Revivals a run may use.</summary>
    public const int MaxRevivals = 4;
    /// <summary>Seconds the save-me offer waits before the result is shown, unless the player set another time.</summary>
    public const float SaveMeSeconds = 3f;
    /// <summary>The key the save-me offer passes to the rewarded video, so its reward can find the offer.</summary>
    public const string SaveMeRewardKey = "SaveMe";

    private readonly NumberText _priceNumber = new(" Coin");
    private Action<float>? _setSlider;
    private Action? _countdownEnd;
    private bool _waitingForVideo;
    private Action<bool>? _videoEnded;
    // The offer is up with no countdown: it waits for the player's choice.
    private bool _offerWaits;
    private PlayerSettings? _settings;
    private readonly NumberText _bestNumber = new();
    private readonly NumberText _countNumber = new();
    // Seconds left of the resume count; above 0 while it runs.
    private float _countLeft;
    private long _countStartFrame;

    /// <summary>The 3-2-1 before a resumed run is under way: the run still stands paused (it does not move, the
    /// power-ups do not count down), and the pause panel is gone.</summary>
    public bool IsCountingDown => _countLeft > 0f;

    /// <summary>Keys that end the count at once.</summary>
    public static readonly Key[] SkipCountKeys = [Key.Space, Key.Enter];

    protected override void OnEnable()
    {
        // Registered first: the rest of the screen reaches it through this field even if starting the run fails.
        instace = this;
        HiddenAllGroup();
        ClickOnRestartButton();
    }

    protected override void OnUpdate()
    {
        if (!Engine.Clock.isPlaying) return;
        if (IsCountingDown) StepCount();
        var track = PatternSystem.instance;
        if (track == null || !track.IsAlive() || !track.loadingComplete) return;
        var run = GameAttribute.gameAttribute!;
        goldText.SetNumber((int)run.coin);
        scoreText.SetNumber(Score(run));
        EnableGroup(playGroup);
    }

    /// <summary>Whole distance plus ten times the whole coins.</summary>
    public static int Score(GameAttribute run) => (int)run.distance + 10 * (int)run.coin;

    public void EnableGroup(CanvasGroup group)
    {
        group.alpha = 1f;
        group.blocksRaycasts = true;
    }

    public void HiddenAllGroup()
    {
        Hide(playGroup);
        Hide(pauseGroup);
        Hide(resultGroup);
        Hide(savemeGroup);
        // Whatever panel comes next, a count under way is over (the run's pause flag is left to the caller).
        _countLeft = 0f;
        if (resumeCountGroup != null) Hide(resumeCountGroup);
    }

    private static void Hide(CanvasGroup group)
    {
        group.alpha = 0f;
        group.blocksRaycasts = false;
    }

    public void EnableBlackScreen(bool enable)
    {
        blackScreen.alpha = enable ? 1f : 0f;
        blackScreen.blocksRaycasts = enable;
    }

    public void ClickOnPauseButton()
    {
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableGroup(pauseGroup);
        EnableBlackScreen(true);
        var run = GameAttribute.gameAttribute!;
        if (run.life > 0) run.pause = true;
    }

    public void ClickOnResumeGameButton()
    {
        // A second press while the count runs (a click that came late, a bot) neither restarts nor ends it.
        if (IsCountingDown) return;
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        var run = GameAttribute.gameAttribute!;
        // A player coming back needs a moment before the run moves: 3, 2, 1, while the run stays paused.
        if (run.pause && resumeCountFrom > 0 && resumeCountStep > 0f)
        {
            _countLeft = resumeCountFrom * resumeCountStep;
            _countStartFrame = Engine.Clock.frameCount;
            if (resumeCountGroup != null) EnableGroup(resumeCountGroup);
            ShowCount();
            return;
        }
        run.pause = false;
        // A panel button clicks in the interface pass, after the runner has read this frame's input while the run
        // still stood paused: what went down in this frame arms its key reader for the next one, as reading it
        // now would have, so a key pressed with the click is not lost.
        if (Engine.Input.anyKeyDown && Controller.instace.IsAlive()) Controller.instace!.activeInput = true;
    }

    /// <summary>Runs the resume count: it ends when its time is up or a skip key goes down (not in the frame it
    /// began, whose key may be the one that resumed).</summary>
    private void StepCount()
    {
        var input = Engine.Input;
        bool skip = false;
        if (Engine.Clock.frameCount != _countStartFrame)
            for (int i = 0; i < SkipCountKeys.Length; i++) skip |= input.GetKeyDown(SkipCountKeys[i]);
        _countLeft = skip ? 0f : _countLeft - Engine.Clock.deltaTime;
        if (_countLeft > 0f)
        {
            ShowCount();
            return;
        }
        _countLeft = 0f;
        if (resumeCountGroup != null) Hide(resumeCountGroup);
        var run = GameAttribute.gameAttribute;
        if (run != null) run.pause = false;
    }

    private void ShowCount()
    {
        if (resumeCountText != null) resumeCountText.text = _countNumber.Get(Math.Max(1, (int)MathF.Ceiling(_countLeft / resumeCountStep - 1e-4f)));
    }

    public void ClickOnRestartButton()
    {
        // A countdown still running (paused during the offer) must not end the fresh run with a result.
        StopSaveMeCountdown();
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        StartRoutine(ResetGame());
        AdmobManger.inst?.ShowIntetrtitial();
        // The card covers the way into the game; the fade into it would only run once the card is closed.
        if (Engine.Ads.SuspendsGame) ScenesManager.instance?.EndFade();
    }

    public void ClickOnExitButton()
    {
        StopSaveMeCountdown();
        var cam = CameraFollow.instace!;
        if (cam.target != null)
        {
            Destroy(cam.target);
            cam.target = null;
        }
        // The title's stage rides on the camera: put it and the street back where the first title had them, or the
        // title would stand wherever the run ended, among its obstacles and coins.
        cam.StopAllRoutines();
        cam.Reset();
        if (PatternSystem.instance.IsAlive()) PatternSystem.instance!.Reseted();
        AdmobManger.inst?.ShowIntetrtitial();
        ScenesManager.instance!.Load(SceneEnum.Title);
    }

    public void ClickOnResideGameButton() => ShowResult();

    /// <summary>What the coin revival costs after <paramref name="revivalCount"/> revivals: the price the
    /// offer shows is the price charged.</summary>
    public static int SaveMePrice(int revivalCount) => 400 + 200 * revivalCount;

    public void ClickOnSaveMeButtonUsingCoin()
    {
        GameData.ChangeCoin(Engine, -SaveMePrice(GameAttribute.gameAttribute!.revivalCount));
        Revival();
    }

    /// <summary>
    /// Shows a rewarded video in place of paying; a video watched to its reward revives the runner the
    /// way paying does, one closed early shows the result. The countdown stops while the video runs.
    /// </summary>
    public void ClickOnSaveMeButtonUsingWatchVideo()
    {
        var ads = AdmobManger.inst;
        if ((tween == null && !_offerWaits) || ads == null || !ads.IsLoaded()) return;
        StopSaveMeCountdown();
        _waitingForVideo = true;
        _videoEnded ??= SaveMeVideoEnded;
        ads.ShowRewarVideo(SaveMeRewardKey, _videoEnded);
    }

    private void SaveMeVideoEnded(bool rewarded)
    {
        if (!_waitingForVideo) return;
        _waitingForVideo = false;
        if (rewarded) Revival();
        else ShowResult();
    }

    /// <summary>Called by the runner two seconds after its life ran out.</summary>
    public void DieEvent() => ShowSaveMe();

    public void ShowSaveMe()
    {
        var run = GameAttribute.gameAttribute!;
        if (run.revivalCount < MaxRevivals)
        {
            HiddenAllGroup();
            EnableGroup(savemeGroup);
            EnableBlackScreen(true);
            int price = SaveMePrice(run.revivalCount);
            int balance = GameData.LoadCoin(Engine);
            var coinOffer = saveMeUsingGold.Owner.Parent ?? saveMeUsingGold.Owner;
            if (price < balance)
            {
                coinOffer.SetActive(true);
                goldTextOfSaveMe.text = _priceNumber.Get(price);
                if (saveMeUsingWatchVideo != null)
                {
                    var ads = AdmobManger.inst;
                    saveMeUsingWatchVideo.Owner.SetActive(ads != null && ads.IsLoaded());
                }
                StopSaveMeCountdown();
                float seconds = SaveMeTimeout();
                if (float.IsPositiveInfinity(seconds))
                {
                    // The player chose to take their time: the bar stays full and only their choice ends the offer.
                    savemeSlider.value = 1f;
                    _offerWaits = true;
                    return;
                }
                _setSlider ??= SetSlider;
                _countdownEnd ??= CountdownEnded;
                tween = Engine.Tweens.Value(1f, 0f, seconds, _setSlider).SetOwner(Owner).OnComplete(_countdownEnd);
                return;
            }
            coinOffer.SetActive(false);
        }
        ShowResult();
    }

    /// <summary>How long the offer waits, as the player set it (3 s when nothing says otherwise).</summary>
    private float SaveMeTimeout()
    {
        if (!_settings.IsAlive()) _settings = Engine.FindComponent<PlayerSettings>();
        return _settings != null ? _settings.SaveMeSeconds : SaveMeSeconds;
    }

    private void SetSlider(float value) => savemeSlider.value = value;

    private void CountdownEnded()
    {
        tween = null;
        ShowResult();
    }

    /// <summary>Detaches the countdown so that its end no longer shows the result.</summary>
    private void StopSaveMeCountdown()
    {
        _waitingForVideo = false;
        _offerWaits = false;
        if (tween == null) return;
        tween.RemoveCompletion();
        tween.Cancel();
        tween = null;
    }

    public void ShowResult()
    {
        // Whatever led here, a countdown still running would show (and bank) the result a second time.
        StopSaveMeCountdown();
        HiddenAllGroup();
        EnableGroup(resultGroup);
        EnableBlackScreen(true);
        GameController.instace!.ResetGame();
        var run = GameAttribute.gameAttribute!;
        int score = Score(run);
        resultScoreLabel.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        resultCoinLabel.text = ((int)run.coin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool best = GameData.ReportNewScore(Engine, score);
        resultHighScore.SetActive(best);
        // The marker and the best score share one place, so neither leaves a gap: a new best is the score itself.
        if (resultBest != null) resultBest.SetActive(!best);
        if (resultBestLabel != null) resultBestLabel.text = _bestNumber.Get(GameData.LoadScore(Engine));
        ShowRank(run, score);
    }

    /// <summary>Enters the run into the best runs (in the same frame, so in the same write, as the banking and the
    /// best score) and shows its place.</summary>
    private void ShowRank(GameAttribute run, int score)
    {
        var game = GameController.instace!;
        var record = new RunRecord(score, (int)run.distance, (int)run.coin, game.selectPlayer, RunRecords.LocalNow(Engine));
        int rank = RunRecords.Enter(Engine, record, game.playerPref.Length);
        if (resultRankLabel == null) return;
        resultRankLabel.Owner.SetActive(rank > 0);
        if (rank > 0) resultRankLabel.text = RunRecords.RankText(rank);
    }

    public void Revival()
    {
        StopSaveMeCountdown();
        GameAttribute.gameAttribute!.Revival();
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
    }

    /// <summary>Starts a fresh run once every manager it resets has started.</summary>
    public IEnumerator ResetGame()
    {
        while (true)
        {
            if (GameAttribute.gameAttribute.IsAlive() && Controller.instace.IsAlive() && Building.instance.IsAlive()
                && Item.instance.IsAlive() && CameraFollow.instace.IsAlive() && PatternSystem.instance.IsAlive()
                && GUIManager.instance.IsAlive())
            {
                GameAttribute.gameAttribute!.Reset();
                yield return null;
                yield break;
            }
            yield return null;
        }
    }
}
