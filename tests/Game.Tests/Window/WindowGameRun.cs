using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Raylib;

namespace AvenueRunner.Game.Tests.Window;

/// <summary>
/// The real game in a real window, for tests that drive it from outside (xdotool): it goes to the game screen
/// once the track is laid, says "ready" on stdout when a run is under way (advertisements are off), and at the end writes as JSON what
/// the engine saw — pointer presses and releases, the runner's commands and running positions, pauses.
/// The runner gets a large life so that obstacles cannot end the run while the test plays. The program ends
/// after the given seconds, or when its standard input closes or reads "quit".
/// With <c>--title</c> it stays on the title instead, with the advertisements on, and says "ready" once the title
/// is shown; every change of the engine's screen or of the banner's strip is reported, and so are the first
/// frame the keyboard focus is drawn (with its ring's rectangle) and the first frame of the game screen.
/// </summary>
public static class WindowGameRun
{
    public const string Mode = "window-game";
    public const string ReadyLine = "ready";
    private const int SettleFrames = 30;
    private const float StartZ = -5f;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        double seconds = 20;
        string? reportPath = null;
        int width = 1280, height = 720;
        bool title = false, fullscreen = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--title") { title = true; continue; }
            if (args[i] == "--fullscreen") { fullscreen = true; continue; }
            if (i + 1 >= args.Length) { stderr.WriteLine($"error: {args[i]} needs a value"); return 2; }
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--report": reportPath = args[++i]; break;
                case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: stderr.WriteLine($"error: unknown option {args[i]}"); return 2;
            }
        }
        if (!RaylibBackend.HasDisplay())
        {
            stderr.WriteLine(RaylibBackend.NoDisplayMessage);
            return RaylibBackend.NoDisplayExitCode;
        }

        var log = new EngineLog { EchoToStderr = false };
        var engine = new Engine(new RaylibBackend(new RaylibBackendOptions { Mute = true, MeasureFromFrame = 0, Width = width, Height = height, Fullscreen = fullscreen }),
            new EngineOptions { Seed = 5, Log = log });
        // No interstitial in a run: its card would hold the run until closed. The title shows none.
        GameSetup.Build(engine, new HostOptions { NoAds = !title });

        var pointer = new List<object>();
        var commands = new List<object>();
        var positions = new List<object>();
        var pauses = new List<object>();
        var escapes = new List<long>();
        var screens = new List<object>();
        int lastWidth = 0, lastHeight = 0;
        float lastBanner = 0f;
        long frame = 0, readyFrame = 0, entered = 0, focusFrame = 0, gameFrame = 0;
        float[]? focusRect = null;
        var lastPosition = Controller.Position.Middle;
        bool lastPause = false, lastPanel = false, lastCounting = false;
        var wall = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = Console.In.ReadLine()) != null && line.Trim() != "quit") { }
            }
            catch (IOException) { }
            stop.Cancel();
        }) { IsBackground = true };
        reader.Start();

        while (wall.Elapsed.TotalSeconds < seconds && !engine.Backend.QuitRequested && !stop.IsCancellationRequested)
        {
            engine.RunFrame();
            frame++;
            var screen = engine.Screen;
            var banner = engine.Ads.Overlay.BannerStrip;
            // The banner is laid out for the new size in the frame after the screen changed: both are followed.
            if (title && banner.width > 0 && (screen.width != lastWidth || screen.height != lastHeight || banner.width != lastBanner))
            {
                (lastWidth, lastHeight, lastBanner) = (screen.width, screen.height, banner.width);
                screens.Add(new { frame, screen.width, screen.height, screen.fullScreen, banner = new[] { banner.x, banner.y, banner.width, banner.height } });
            }
            var track = PatternSystem.instance;
            if (title)
            {
                if (readyFrame == 0 && banner.width > 0 && ScenesManager.instance is { } s && s.scenes.Exists(e => e.scene == SceneEnum.Title && e.objs.Count > 0 && e.objs[0].activeSelf))
                {
                    readyFrame = frame;
                    stdout.WriteLine(ReadyLine);
                    stdout.Flush();
                }
                var focus = engine.Interface.Focus;
                if (focusFrame == 0 && focus.hasFocus)
                {
                    focusFrame = frame;
                    focusRect = new[] { focus.rect.x, focus.rect.y, focus.rect.width, focus.rect.height };
                }
                if (gameFrame == 0 && ScenesManager.instance is { } m && m.scenes.Exists(e => e.scene == SceneEnum.Game && e.objs.Count > 0 && e.objs[0].activeSelf))
                    gameFrame = frame;
                continue;
            }
            if (entered == 0 && track != null && track.loadingComplete && ScenesManager.instance != null)
            {
                ScenesManager.instance.Load(SceneEnum.Game);
                entered = frame;
            }
            var runner = Controller.instace;
            var run = GameAttribute.gameAttribute;
            if (runner == null || run == null || entered == 0) continue;
            if (readyFrame == 0)
            {
                // Under way: the fresh run has put the runner on the start line and it has left it.
                if (!run.isPlaying || frame < entered + SettleFrames || runner.Transform.position.Z < StartZ + 0.5f) continue;
                readyFrame = frame;
                run.life = 1000f;
                lastPosition = runner.positionStand;
                stdout.WriteLine(ReadyLine);
                stdout.Flush();
                continue;
            }

            var input = engine.Input;
            var at = input.pointerGuiPosition;
            if (input.pointerDown) pointer.Add(new { what = "down", frame, x = at.X, y = at.Y });
            if (input.pointerUp) pointer.Add(new { what = "up", frame, x = at.X, y = at.Y });
            if (input.GetKeyDown(Key.Escape)) escapes.Add(frame);
            if (runner.directInput != Controller.DirectionInput.Null)
                commands.Add(new { command = runner.directInput.ToString(), frame });
            if (runner.positionStand != lastPosition)
            {
                lastPosition = runner.positionStand;
                positions.Add(new { position = lastPosition.ToString(), frame });
            }
            var play = PlayGuiManager.instace;
            bool panelShown = play != null && Shown(play.pauseGroup), counting = play != null && play.IsCountingDown;
            if (run.pause != lastPause || panelShown != lastPanel || counting != lastCounting)
            {
                (lastPause, lastPanel, lastCounting) = (run.pause, panelShown, counting);
                pauses.Add(new { pause = lastPause, frame, panelShown, counting });
            }
        }

        var report = new Dictionary<string, object?>
        {
            ["frames"] = frame,
            ["readyFrame"] = readyFrame,
            ["pointer"] = pointer,
            ["commands"] = commands,
            ["positions"] = positions,
            ["pauses"] = pauses,
            ["escapes"] = escapes,
            ["screens"] = screens,
            ["focusFrame"] = focusFrame,
            ["focusRect"] = focusRect,
            ["gameFrame"] = gameFrame,
            ["exceptions"] = engine.ExceptionCount,
            ["firstException"] = engine.FirstExceptionMessage,
        };
        engine.Dispose();
        string json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        if (reportPath != null) File.WriteAllText(reportPath, json);
        else stdout.WriteLine(json);
        return 0;
    }

    private static bool Shown(CanvasGroup g) => g.alpha == 1f && g.blocksRaycasts;
}
