/*
 * Drives the fixture scene through a Raylib window frame by frame, samples the engine after each
 * frame and writes the findings as one JSON report. Run parses the options, stops early without a
 * display, builds the engine and scene, then loops until a frame, time, click or quit limit ends
 * it. Scheduled changes (resize, relay, hidden image, emptied cache) are applied just before the
 * frame they name, and observations are read just after a frame and carry its number. The private
 * helpers read the input state and append to lists that Run owns.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Raylib;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

/// <summary>Runs the fixture scene in a real window and reports what the engine saw (as JSON), for the window tests
/// that start it as a child process: <c>dotnet Platform.Tests.dll window-fixture [options]</c>.</summary>
public static class WindowFixtureRun
{
    /// <summary>First argument of the test assembly run as a program: the fixture in a window.</summary>
    public const string Mode = "window-fixture";
    /// <summary>
    /// Frames run before time and allocations are counted, which keeps start-up work out of the
    /// averages. A run of 30 frames or fewer measures nothing and reports 0 for both.
    /// </summary>
    private const int WarmUpFrames = 30;

    /// <summary>
    /// Returns 0 once the report is written, 2 for a bad command line, or the backend's own code
    /// when there is no display; the last two leave a message on stderr and no report.
    /// </summary>
    public static int Run(string[] args, TextWriter stderr)
    {
        WindowFixtureRunOptions o;
        // Number parsing throws FormatException or OverflowException, and Enum.Parse and the
        // options' own checks throw ArgumentException, so a mistyped command line ends as exit
        // code 2 rather than a crash.
        try { o = WindowFixtureRunOptions.Parse(args); }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            stderr.WriteLine("error: " + ex.Message);
            return 2;
        }
        if (!RaylibBackend.HasDisplay())
        {
            stderr.WriteLine(RaylibBackend.NoDisplayMessage);
            return RaylibBackend.NoDisplayExitCode;
        }

        // A positive idle limit also sets the keep-below size to 0, so that small textures are
        // released too; otherwise both values come from a fresh options object, which holds the
        // backend's defaults.
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Mute = o.Mute,
            ScreenshotPath = o.Screenshot,
            ScreenshotsAt = o.ScreenshotsAt,
            Instancing = o.Mode != FixtureMode.Separate,
            MergeStaticGroups = o.Mode != FixtureMode.Separate,
            TextureIdleFrames = o.TextureIdleFrames > 0 ? o.TextureIdleFrames : new RaylibBackendOptions().TextureIdleFrames,
            TextureKeepBelowBytes = o.TextureIdleFrames > 0 ? 0 : new RaylibBackendOptions().TextureKeepBelowBytes,
        });
        var log = new EngineLog { EchoInfo = false };
        var engine = new Engine(backend, new EngineOptions { Seed = 1, Log = log });
        engine.Screen.targetFrameRate = o.Uncapped ? 0 : 60;
        var parts = FixtureScene.Build(engine, o.Objects, o.Mode);
        // The option that schedules a relay also sets Block, so the kiosk exists by the time the
        // loop moves it.
        if (o.Block) parts = parts with { Kiosk = FixtureScene.BuildBlock(engine) };
        if (o.TickerTexts > 0)
        {
            // Made before the measured frames, so that only drawing them is measured.
            var ticker = new string[o.TickerTexts];
            // Steps of 7 keep the texts distinct: "Distance 1000 m", "Distance 1007 m" and so on.
            for (int i = 0; i < ticker.Length; i++) ticker[i] = "Distance " + (1000 + i * 7) + " m";
            parts.Interface.Ticker = ticker;
        }

        var kept = o.KeptImage != null ? KeptImage.Make(o.KeptImage) : null;
        if (kept != null) parts.Interface.Image = kept.Texture;

        // Starts with the size before the first frame, so a window that keeps its size reports one
        // entry.
        var sizes = new List<int[]> { new[] { engine.Screen.width, engine.Screen.height } };
        var focus = new List<object>();
        var fullScreen = new List<object>();
        bool lastFocus = engine.Input.hasFocus, lastFull = engine.Screen.fullScreen;
        var keysDown = new List<object>();
        var keysUp = new List<object>();
        var presses = new List<float[]>();
        var releases = new List<float[]>();
        // Fetched once, since a new array per frame would count as allocation. The values come
        // sorted, and the helpers start at index 1, leaving out the lowest one.
        var keys = Enum.GetValues<Key>();
        int heldMoves = 0;
        Vector2 lastHeld = default;
        // Started after the scene is built, so set-up time does not use up the seconds limit.
        var wall = Stopwatch.StartNew();
        long measuredStartTicks = 0, measuredStartBytes = 0, measuredFrames = 0;
        long frame = 0;
        int maxDrawCalls = 0, triangles = 0;
        long fewestTextureBytes = long.MaxValue;

        // Here frame counts finished frames, so the one about to run is frame + 1: a resize set
        // for frame 50 is requested while frame is 49. Relay and cache settings of 0 never match.
        while (frame < o.Frames)
        {
            if (o.Seconds > 0 && wall.Elapsed.TotalSeconds >= o.Seconds) break;
            if (o.ResizeAt is { } r && r.Frame == frame + 1) backend.RequestWindowSize(r.W, r.H);
            if (parts.Kiosk != null && o.RelayAt == frame + 1) FixtureScene.Relay(parts.Kiosk);
            parts.Interface.ImageShown = !Hidden(o.HideImage, frame + 1);
            if (kept != null && o.EmptyCacheAt == frame + 1) kept.EmptyCache();
            // Taken once, after 30 frames and before the 31st, the first one measured. The byte
            // counter covers this thread only and includes what the loop itself allocates.
            if (frame == WarmUpFrames)
            {
                measuredStartTicks = Stopwatch.GetTimestamp();
                measuredStartBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            engine.RunFrame();
            frame++;
            if (frame > WarmUpFrames) measuredFrames++;
            // A frame that ends in a quit request is counted, but its input, sizes and draw
            // figures are not sampled.
            if (backend.QuitRequested) break;

            var input = engine.Input;
            if (input.anyKeyDown || input.pointerUp || input.pointerHeld || HasKeyUp(input, keys))
                Record(input, keys, frame, keysDown, keysUp, presses, releases, ref heldMoves, ref lastHeld);
            if (input.hasFocus != lastFocus)
            {
                lastFocus = input.hasFocus;
                // Held keys are read in the very frame the focus changed, so a test can tell
                // whether any key outlived it.
                focus.Add(new { focused = lastFocus, frame, keysHeld = HeldKeys(input, keys) });
            }
            if (engine.Screen.fullScreen != lastFull)
            {
                lastFull = engine.Screen.fullScreen;
                fullScreen.Add(new { fullScreen = lastFull, frame });
            }
            var last = sizes[^1];
            if (last[0] != engine.Screen.width || last[1] != engine.Screen.height) sizes.Add(new[] { engine.Screen.width, engine.Screen.height });
            // Draw calls keep their peak over the run, triangles just the latest frame's value.
            maxDrawCalls = Math.Max(maxDrawCalls, backend.LastDrawCalls);
            triangles = backend.LastTriangles;
            if (frame > WarmUpFrames) fewestTextureBytes = Math.Min(fewestTextureBytes, backend.TextureBytes);
            if (o.UntilClicks > 0 && parts.Interface.Clicks >= o.UntilClicks) break;
        }

        // Both totals are read before the probes and the report allocate anything, which would
        // otherwise be charged to the measured frames.
        double seconds = measuredFrames > 0 ? Stopwatch.GetElapsedTime(measuredStartTicks).TotalSeconds : 0;
        long bytes = measuredFrames > 0 ? GC.GetAllocatedBytesForCurrentThread() - measuredStartBytes : 0;

        var probes = new List<object>();
        foreach (var box in parts.Boxes)
        {
            // The screen point's Y counts up from the bottom and the report's from the top: at
            // height 720, a Y of 700 becomes 20.
            var p = parts.Camera.WorldToScreenPoint(box.Transform.position);
            probes.Add(new
            {
                name = box.Name,
                world = new[] { box.Transform.position.X, box.Transform.position.Y, box.Transform.position.Z },
                gui = new[] { p.X, engine.Screen.height - p.Y },
                depth = p.Z,
            });
        }
        // The window tests look these entries up by name, so renaming one breaks them.
        var report = new Dictionary<string, object?>
        {
            ["frames"] = frame,
            ["measuredFrames"] = measuredFrames,
            ["fps"] = seconds > 0 ? measuredFrames / seconds : 0,
            ["allocatedBytesPerFrame"] = measuredFrames > 0 ? (double)bytes / measuredFrames : 0,
            ["screen"] = new[] { engine.Screen.width, engine.Screen.height },
            ["screenSizes"] = sizes,
            ["focusChanges"] = focus,
            ["fullScreenChanges"] = fullScreen,
            ["keysDown"] = keysDown,
            ["keysUp"] = keysUp,
            ["pointerPresses"] = presses,
            ["pointerReleases"] = releases,
            ["pointerHeldMoves"] = heldMoves,
            ["buttonClicks"] = parts.Interface.Clicks,
            ["probes"] = probes,
            ["label"] = Rect(parts.Interface.LabelRect),
            ["button"] = Rect(parts.Interface.ButtonRect),
            ["image"] = Rect(parts.Interface.ImageRect),
            ["maxDrawCalls"] = maxDrawCalls,
            ["triangles"] = triangles,
            ["fontFallback"] = backend.UsingFallbackFont,
            ["fontPath"] = backend.RegularFontPath,
            ["audioAvailable"] = engine.Audio.Device.IsAvailable,
            ["textureBytes"] = backend.TextureBytes,
            ["fewestTextureBytes"] = fewestTextureBytes,
            ["textureIdleReleases"] = backend.TextureIdleReleases,
            ["textureReuploads"] = backend.TextureReuploads,
            ["texturesReuploaded"] = backend.TexturesReuploaded,
            ["imageMade"] = kept?.Made ?? 0,
            ["imageCacheFiles"] = kept?.CacheFiles ?? 0,
            ["log"] = log.Lines.Select(l => $"{l.Level}: {l.Text}").ToArray(),
        };

        // Must follow the filling of the report, which reads the engine, its screen and the
        // backend.
        engine.Dispose(); // saves the exit screenshot
        string json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        if (o.Report != null)
        {
            // The full path is taken first so that a bare file name still yields a folder.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(o.Report));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(o.Report, json);
        }
        else Console.WriteLine(json);
        return 0;
    }

    /// <summary>
    /// Both ends are included: a span of 40 to 100 hides 61 frames. An empty list hides none.
    /// </summary>
    private static bool Hidden(List<(long From, long To)> spans, long frame)
    {
        foreach (var (from, to) in spans)
            if (frame >= from && frame <= to) return true;
        return false;
    }

    private static float[] Rect(Platform.Mathx.Rect r) => [r.x, r.y, r.width, r.height];

    private static string[] HeldKeys(InputState input, Key[] keys)
    {
        var held = new List<string>();
        for (int i = 1; i < keys.Length; i++) if (input.GetKey(keys[i])) held.Add(keys[i].ToString());
        return held.ToArray();
    }

    /// <summary>
    /// Lets a frame whose sole event is a key release reach Record, as anyKeyDown does not cover
    /// it.
    /// </summary>
    private static bool HasKeyUp(InputState input, Key[] keys)
    {
        for (int i = 1; i < keys.Length; i++) if (input.GetKeyUp(keys[i])) return true;
        return false;
    }

    /// <summary>
    /// Down and up are tested separately, so a tap within one frame lands in both lists. A press
    /// sets lastHeld, so a pointer held still adds no move; the ref parameters carry that state to
    /// the next frame.
    /// </summary>
    private static void Record(InputState input, Key[] keys, long frame, List<object> down, List<object> up,
        List<float[]> presses, List<float[]> releases, ref int heldMoves, ref Vector2 lastHeld)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (input.GetKeyDown(keys[i])) down.Add(new { key = keys[i].ToString(), frame });
            if (input.GetKeyUp(keys[i])) up.Add(new { key = keys[i].ToString(), frame });
        }
        var gui = input.pointerGuiPosition;
        if (input.pointerDown) { presses.Add([gui.X, gui.Y, frame]); lastHeld = gui; }
        else if (input.pointerHeld && gui != lastHeld) { heldMoves++; lastHeld = gui; }
        if (input.pointerUp) releases.Add([gui.X, gui.Y, frame]);
    }
}
