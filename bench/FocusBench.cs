using System.Numerics;
using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// Keyboard and gamepad focus on the real content: a title frame with the focus hidden (what a mouse player
/// runs) against one with the focus shown and moved by an arrow key every frame; the pause panel with the focus
/// moved every frame; and a frame of play steered by a pad's stick swung from side to side against the same play
/// steered by the arrow keys. The focus adds 0 B per frame, the pad nothing to a frame of play. (The play frames
/// keep the runner's life up so the run never ends; the hits it takes allocate alike however it is steered.)
/// </summary>
[MemoryDiagnoser]
public class FocusBench
{
    /// <summary>Presses one of two keys each frame, alternately, and lets the other go.</summary>
    private sealed class Swinger : IInputSource
    {
        public Key A, B;
        private bool _flip;

        public void Feed(Engine engine, InputState input)
        {
            _flip = !_flip;
            input.ReleaseKey(_flip ? B : A);
            input.PressKey(_flip ? A : B);
        }
    }

    /// <summary>Taps the arrow key it is given, once, in the next frame.</summary>
    private sealed class Tapper : IInputSource
    {
        public Key Next;

        public void Feed(Engine engine, InputState input)
        {
            input.ReleaseKey(Key.Left);
            input.ReleaseKey(Key.Right);
            if (Next == Key.None) return;
            input.PressKey(Next);
            Next = Key.None;
        }
    }

    private Engine _title = null!, _titleMoving = null!, _paused = null!, _run = null!, _runKeys = null!;
    private VirtualPad _pad = null!;
    private readonly Tapper _tapper = new();
    private long _frame, _keyFrame;

    private static Engine Loaded()
    {
        var e = new Engine(new HeadlessBackend(), new EngineOptions { Seed = 3 });
        e.Log.EchoInfo = false;
        e.Log.EchoToStderr = false;
        GameSetup.Register(e, ContentSnapshots.Of(ContentFiles.Read(ContentFiles.Locate())));
        e.LoadSceneNow(GameSetup.MainScene);
        // Loading, the splash and the title's first seconds.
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

    [GlobalSetup(Target = nameof(TitleFocusHidden))]
    public void SetupTitle() => _title = Loaded();

    [GlobalSetup(Target = nameof(TitleFocusMoving))]
    public void SetupTitleMoving()
    {
        _titleMoving = Loaded();
        _titleMoving.Input.AddSource(new Swinger { A = Key.Left, B = Key.Right });
        for (int i = 0; i < 10; i++) _titleMoving.RunFrame();
    }

    [GlobalSetup(Target = nameof(PausePanelFocusMoving))]
    public void SetupPaused()
    {
        _paused = Loaded();
        Play(_paused);
        PlayGuiManager.instace!.ClickOnPauseButton();
        _paused.Input.AddSource(new Swinger { A = Key.Up, B = Key.Down });
        for (int i = 0; i < 10; i++) _paused.RunFrame();
    }

    [GlobalSetup(Target = nameof(PlayWithPadStick))]
    public void SetupRun()
    {
        _run = Loaded();
        _pad = new VirtualPad { connected = true };
        _run.Input.AddSource(_pad);
        Play(_run);
        for (int i = 0; i < 10; i++) _run.RunFrame();
    }

    [GlobalSetup(Target = nameof(PlayWithKeys))]
    public void SetupRunKeys()
    {
        _runKeys = Loaded();
        _runKeys.Input.AddSource(_tapper);
        Play(_runKeys);
        for (int i = 0; i < 10; i++) _runKeys.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runKeys?.Dispose();
        _title?.Dispose();
        _titleMoving?.Dispose();
        _paused?.Dispose();
        _run?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void TitleFocusHidden() => _title.RunFrame();

    [Benchmark]
    public void TitleFocusMoving() => _titleMoving.RunFrame();

    [Benchmark]
    public void PausePanelFocusMoving() => _paused.RunFrame();

    [Benchmark]
    public void PlayWithPadStick()
    {
        // A lane change every 20 frames, back and forth; the run never ends.
        _frame++;
        _pad.stick = (_frame / 20 % 2 == 0) ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        GameAttribute.gameAttribute!.life = 3f;
        _run.RunFrame();
    }

    [Benchmark]
    public void PlayWithKeys()
    {
        // The same lane changes as the stick's, by the arrow keys.
        _keyFrame++;
        if (_keyFrame % 20 == 0) _tapper.Next = _keyFrame / 20 % 2 == 0 ? Key.Left : Key.Right;
        GameAttribute.gameAttribute!.life = 3f;
        _runKeys.RunFrame();
    }
}
