using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// Frames of the screens a player reads, on the real content: the title with its best score and balance, the shop
/// on a locked runner (shaded, its lock, its name, its price on a buy button the balance does not cover) with the
/// note that says what a purchase lacks, and the 3-2-1 after a pause (started again each time it ends), against a
/// frame of play. None of them adds a byte per frame.
/// </summary>
[MemoryDiagnoser]
public class ScreensBench
{
    private Engine _title = null!, _shop = null!, _count = null!, _play = null!;

    private static Engine Loaded(int coins)
    {
        var e = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 3 });
        e.Log.EchoInfo = false;
        e.Log.EchoToStderr = false;
        e.Preferences.SetInt("Coin", coins);
        e.Preferences.SetInt("Score", 1234);
        GameSetup.Register(e, ContentSnapshots.Of(ContentFiles.Read(ContentFiles.Locate())));
        e.LoadSceneNow(GameSetup.MainScene);
        for (int i = 0; i < 600; i++) e.RunFrame();
        return e;
    }

    private static void Play(Engine e)
    {
        ScenesManager.instance!.Load(SceneEnum.Game);
        for (int i = 0; i < 600 && !(GameAttribute.gameAttribute!.isPlaying && GameAttribute.gameAttribute.distance > 3f); i++)
        {
            if (e.Ads.SuspendsGame) e.Ads.CloseShown();
            e.RunFrame();
        }
    }

    [GlobalSetup(Target = nameof(Title))]
    public void SetupTitle() => _title = Loaded(320);

    [GlobalSetup(Target = nameof(ShopOnALockedRunner))]
    public void SetupShop()
    {
        _shop = Loaded(10);
        ScenesManager.instance!.Load(SceneEnum.Shop);
        var shop = _shop.FindComponent<ShopCharacter>()!;
        shop.indexSelect = shop.players.Length - 1;
        shop.noteSeconds = 1e6f;
        for (int i = 0; i < 300; i++) _shop.RunFrame();
        // A press on the buy button: the note says how many coins are missing for as long as the benchmark runs.
        long n = _shop.Clock.frameCount + 1;
        var buy = new System.Numerics.Vector2(640f, 562.5f);
        ((HeadlessBackend)_shop.Backend).Timeline.PointerDown(n, buy).PointerUp(n + 1, buy);
        for (int i = 0; i < 5; i++) _shop.RunFrame();
        if (shop.Note.Length == 0) throw new InvalidOperationException("the shop shows no note");
    }

    [GlobalSetup(Target = nameof(ResumeCount))]
    public void SetupCount()
    {
        _count = Loaded(0);
        Play(_count);
    }

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay()
    {
        _play = Loaded(0);
        Play(_play);
        for (int i = 0; i < 10; i++) _play.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _title?.Dispose();
        _shop?.Dispose();
        _count?.Dispose();
        _play?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlayFrame()
    {
        GameAttribute.gameAttribute!.life = 3f;
        _play.RunFrame();
    }

    [Benchmark]
    public void Title() => _title.RunFrame();

    [Benchmark]
    public void ShopOnALockedRunner() => _shop.RunFrame();

    [Benchmark]
    public void ResumeCount()
    {
        var screen = PlayGuiManager.instace!;
        if (!screen.IsCountingDown)
        {
            GameAttribute.gameAttribute!.life = 3f;
            screen.ClickOnPauseButton();
            screen.ClickOnResumeGameButton();
        }
        _count.RunFrame();
    }
}
