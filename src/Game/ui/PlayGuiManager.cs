using System.Collections;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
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

    public static PlayGuiManager? instace;

    /// <summary>Revivals a run may use.</summary>
    public const int MaxRevivals = 4;
    /// <summary>Seconds the save-me offer waits before the result is shown.</summary>
    public const float SaveMeSeconds = 3f;
    /// <summary>The key the save-me offer passes to the rewarded video, so its reward can find the offer.</summary>
    public const string SaveMeRewardKey = "SaveMe";

    private readonly NumberText _priceNumber = new(" Coin");
    private Action<float>? _setSlider;
    private Action? _countdownEnd;
    private bool _waitingForVideo;
    private Action<bool>? _videoEnded;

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
        HiddenAllGroup();
        EnableGroup(playGroup);
        EnableBlackScreen(false);
        GameAttribute.gameAttribute!.pause = false;
        // A panel button clicks in the interface pass, after the runner has read this frame's input while the run
        // still stood paused: what went down in this frame arms its key reader for the next one, as reading it
        // now would have, so a key pressed with the click is not lost.
        if (Engine.Input.anyKeyDown && Controller.instace.IsAlive()) Controller.instace!.activeInput = true;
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
        if (tween == null || ads == null || !ads.IsLoaded()) return;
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
                _setSlider ??= SetSlider;
                _countdownEnd ??= CountdownEnded;
                tween = Engine.Tweens.Value(1f, 0f, SaveMeSeconds, _setSlider).SetOwner(Owner).OnComplete(_countdownEnd);
                return;
            }
            coinOffer.SetActive(false);
        }
        ShowResult();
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
        resultHighScore.SetActive(GameData.ReportNewScore(Engine, score));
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
