using System.Diagnostics;
using System.Globalization;
using AvenueRunner.Platform.Diagnostics;
using AvenueRunner.Platform.Raylib.Drawing;
using AvenueRunner.Platform.Raylib.Input;
using AvenueRunner.Platform.Raylib.Native;
using AvenueRunner.Platform.Raylib.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib;

/// <summary>
/// The desktop backend: a resizable window drawn through raylib (3D scene, then the interface),
/// keyboard and mouse input, sound, and screenshots.
/// Raylib crashes the process when there is no display: call <see cref="HasDisplay"/> first.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>What the program prints on stderr (then exits with <see cref="NoDisplayExitCode"/>) when there is no display.</summary>
    public const string NoDisplayMessage = "error: no display found (set DISPLAY, or run with --headless)";
    public const int NoDisplayExitCode = 4;

    private readonly RaylibBackendOptions _options;
    private readonly List<ScheduledScreenshot> _shots;
    private Engine? _engine;
    private RaylibInput? _input;
    private RaylibClickWatcher? _clicks;
    private FontLibrary? _fonts;
    private TextDrawer? _text;
    private SceneRenderer? _scene;
    private InterfaceRenderer? _ui;
    private int _appliedFps = int.MinValue;
    private bool _vsync;
    private long _monitorReadAt = -1000;
    private bool _cursorShown = true;
    // The frame rate is kept here rather than by raylib, so the wait can be told apart from the work.
    private long _frameMark = System.Diagnostics.Stopwatch.GetTimestamp();
    private bool _windowOpen;
    private bool _quit;
    private int _xErrorsBefore;
    private bool _windowBroken;
    private long _measureStartTicks;
    private long _measureStartBytes;
    private long _measuredFrames;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        if (_options.Width <= 0 || _options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), "window size must be positive");
        _shots = new List<ScheduledScreenshot>(_options.ScreenshotsAt);
        _shots.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        string? answers = _options.FontAnswersFile;
        _fontFiles = Task.Run(() => FontLibrary.FindFiles(answers));
    }

    // Found while the engine is made and the window opens.
    private readonly Task<(string? Regular, string? Bold)> _fontFiles;

    public bool IsHeadless => false;
    public bool QuitRequested => _quit;

    public void RequestQuit() => _quit = true;

    /// <summary>Why the window stopped by itself, as one line for the player (null while it runs).</summary>
    public string? StopNotice { get; private set; }

    /// <summary>The window stopped on an X error other than its own destruction: a failure, not a close.</summary>
    public bool StoppedByFault { get; private set; }

    /// <summary>
    /// Called when the connection to the X server breaks (the server went away), from inside whatever Xlib call
    /// noticed it. Nothing of the window can be used any more and the call cannot return to the game: this is the
    /// moment to save what must be saved without the window. The process ends with
    /// <see cref="NoDisplayExitCode"/> as soon as it returns.
    /// </summary>
    public Action? DisplayLost { get; set; }
    public double LastPacingSeconds { get; private set; }
    public RaylibBackendOptions Options => _options;

    /// <summary>Frames drawn so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Frames per second and bytes allocated per frame on the engine's thread since
    /// <see cref="RaylibBackendOptions.MeasureFromFrame"/> (zeros before any frame was measured).</summary>
    public (long Frames, double FramesPerSecond, double BytesPerFrame) Measured
    {
        get
        {
            if (_measuredFrames == 0) return (0, 0, 0);
            double seconds = Stopwatch.GetElapsedTime(_measureStartTicks).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _measureStartBytes;
            return (_measuredFrames, seconds > 0 ? _measuredFrames / seconds : 0, (double)bytes / _measuredFrames);
        }
    }

    /// <summary>Draw calls and triangles of the last frame's 3D pass.</summary>
    public int LastDrawCalls => _scene?.LastDrawCalls ?? 0;
    public int LastTriangles => _scene?.LastTriangles ?? 0;
    /// <summary>What the window holds on the GPU, for the memory figures: font atlases (how many, their bytes) and
    /// the bytes of the textures drawn (the scene's atlas and the interface's pictures included).</summary>
    public (int Count, long Bytes) FontAtlases => _fonts?.Footprint ?? default;
    public string FontAtlasSizes => _fonts?.AtlasSizesLoaded ?? "";
    public long TextureBytes => _scene?.TextureBytes ?? 0;
    public long MeshBytes => _scene?.MeshBytes ?? 0;
    /// <summary>Pictures' GPU copies released for going undrawn, uploads of them when drawn again, and which pictures
    /// came back how often.</summary>
    public int TextureIdleReleases => _scene?.Textures.IdleReleases ?? 0;
    public int TextureReuploads => _scene?.Textures.Reuploads ?? 0;
    public string TexturesReuploaded => _scene?.Textures.ReuploadedNames ?? "";
    /// <summary>True when no TrueType font was found and raylib's built-in font is drawn.</summary>
    public bool UsingFallbackFont => _fonts?.UsingFallback ?? false;
    /// <summary>The font files fontconfig gave (null when none).</summary>
    public string? RegularFontPath => _fonts?.RegularPath;
    public string? BoldFontPath => _fonts?.BoldPath;

    /// <summary>Asks the window system for a new window size; the engine's screen follows when it takes effect.</summary>
    public void RequestWindowSize(int width, int height)
    {
        if (_windowOpen && width > 0 && height > 0) SetWindowSize(width, height);
    }

    /// <summary>True when a display can be opened: on Windows and macOS always; elsewhere DISPLAY or WAYLAND_DISPLAY
    /// is set and the X server answers.</summary>
    public static bool HasDisplay() =>
        HasDisplay(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(),
            Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), XServerAnswers);

    /// <summary>The same decision from what the system says: whether it is a desktop system that always has its
    /// screen, the two variables, and a way to ask the X server.</summary>
    public static bool HasDisplay(bool desktopSystem, string? display, string? waylandDisplay, Func<bool> xServerAnswers)
    {
        // Windows and macOS have no DISPLAY; their window system is there whenever a user is logged in.
        if (desktopSystem) return true;
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(waylandDisplay)) return false;
        // The window goes through X11 (GLFW's X11 platform, or XWayland), so the server must answer.
        return xServerAnswers();
    }

    // The connection of the last check that found the server, held until the window has its own: an X server that
    // loses its only client resets itself (Xvfb does, with no desktop around it), and the next connection then waits
    // tens of milliseconds for the reset.
    private static nint s_checkedDisplay;

    private static bool XServerAnswers()
    {
        if (Volatile.Read(ref s_checkedDisplay) != 0) return true;
        try
        {
            nint d = X11.XOpenDisplay(0);
            if (d == 0) return false;
            if (Interlocked.CompareExchange(ref s_checkedDisplay, d, 0) != 0) X11.XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Closes the connection a display check held open, once the window has its own.</summary>
    private static void ReleaseCheckedDisplay()
    {
        nint d = Interlocked.Exchange(ref s_checkedDisplay, 0);
        if (d != 0) X11.XCloseDisplay(d);
    }

    public void Attach(Engine engine)
    {
        if (_engine != null) throw new InvalidOperationException("the backend already serves an engine");
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        _engine = engine;

        SetTraceLogLevel(TraceLogLevel.Warning);
        // High-DPI: the window takes the screen's scale and draws at its full resolution; the engine's screen is the
        // drawable's real size (see SyncScreen), so the interface lays itself out for it and stays sharp.
        // Vsync from the start: switching it on later takes a window out of full screen.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
        _vsync = true;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        LaunchTimeline.Mark("window opening");
        InitWindow(_options.Width, _options.Height, _options.Title);
        _windowOpen = true;
        ReleaseCheckedDisplay();
        LaunchTimeline.Mark("window open");
        if (XErrorTrap.Install())
        {
            _xErrorsBefore = XErrorTrap.Errors;
            XErrorTrap.LostDisplayExitCode = NoDisplayExitCode;
            XErrorTrap.OnDisplayLost(() => DisplayLost?.Invoke());
        }
        // Escape belongs to the game (it goes back), not to raylib's quit shortcut.
        SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) ToggleFullscreen();

        _clicks = RaylibClickWatcher.TryOpen();
        _input = new RaylibInput(_clicks);
        _fonts = new FontLibrary(engine.Log, _fontFiles.GetAwaiter().GetResult());
        _text = new TextDrawer(_fonts);
        LaunchTimeline.Mark("fonts found");
        _scene = new SceneRenderer(engine.Log, _options.TextureIdleFrames, _options.TextureKeepBelowBytes) { Instancing = _options.Instancing, MergeGroups = _options.MergeStaticGroups };
        _ui = new InterfaceRenderer(_text, _scene.Textures);
        engine.Interface.TextMeasurer = _text.MeasureDefault;
        LaunchTimeline.Mark("renderers made");
        engine.Audio.Device = new Audio.RaylibAudioDevice(engine.Log, _options.Mute, () => GetFrameTime(), _options.QuietSoundLibrary);
        LaunchTimeline.Mark("sound device open");
        ApplyFrameRate(engine);
        SyncScreen(engine);
    }

    /// <summary>Gives the window its icon: one square picture per size, the window system picks the size it shows.</summary>
    public unsafe void SetIcons(IReadOnlyList<Rendering.Texture> icons)
    {
        if (!_windowOpen || icons.Count == 0) return;
        // The window system copies the pixels during the call: one buffer, fixed for its length, holds them all.
        int total = 0;
        foreach (var icon in icons) total += icon.rgba.Length;
        var pixels = new byte[total];
        var images = new Image[icons.Count];
        fixed (byte* start = pixels)
        {
            int at = 0;
            for (int i = 0; i < icons.Count; i++)
            {
                icons[i].rgba.CopyTo(pixels.AsSpan(at));
                images[i] = new Image
                {
                    Data = start + at, Width = icons[i].width, Height = icons[i].height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                at += icons[i].rgba.Length;
            }
            fixed (Image* first = images) SetWindowIcons(first, images.Length);
        }
    }

    public float BeginFrame(Engine engine)
    {
        if (WindowShouldClose() && !_quit)
        {
            _quit = true;
            StopNotice = "stopped: the window was closed.";
        }
        NoticeXErrors();
        SyncScreen(engine);
        _input!.Sample(engine.Input);
        if (_input.FullscreenToggleRequested) ToggleFullscreen();
        else if (engine.Screen.fullScreenRequest is bool full && full != IsWindowFullscreen()) ToggleFullscreen();
        engine.Screen.fullScreenRequest = null;
        return GetFrameTime();
    }

    public void Present(Engine engine)
    {
        if (LaunchTimeline.Enabled) LaunchTimeline.Mark("frame logic done");
        ApplyFrameRate(engine);
        ApplyCursor(engine);
        BeginDrawing();
        DrawFrame(engine);
        if (LaunchTimeline.Enabled) LaunchTimeline.Mark("drawn");
        FramesPresented++;
        long frame = engine.Clock.frameCount;
        while (_shots.Count > 0 && _shots[0].Frame <= frame)
        {
            if (_shots[0].Frame == frame) ScreenCapture.Save(_shots[0].Path, engine.Log);
            _shots.RemoveAt(0);
        }
        EndDrawing();
        if (LaunchTimeline.Enabled) LaunchTimeline.Mark("presented");
        Pace();
        // Resizes arrive with the events polled at the end of the frame; the next frame sees the new size.
        SyncScreen(engine);
        Measure();
    }

    /// <summary>An X error means the window can no longer be drawn: the one destroyed under the game reports its
    /// window or drawable as bad. Either way the game stops at this frame and shuts down as usual.</summary>
    private void NoticeXErrors()
    {
        if (_windowBroken || XErrorTrap.Errors == _xErrorsBefore) return;
        _windowBroken = true;
        _quit = true;
        var (code, request) = XErrorTrap.First;
        if (code is X11.BadWindow or X11.BadDrawable)
        {
            StopNotice = "stopped: the window was closed (it was destroyed under the game).";
        }
        else
        {
            StoppedByFault = true;
            StopNotice = $"error: the window stopped on X error {code} (request {request}).";
        }
    }

    private void Measure()
    {
        long from = _options.MeasureFromFrame;
        if (from <= 0 || FramesPresented < from) return;
        if (FramesPresented == from)
        {
            _measureStartTicks = Stopwatch.GetTimestamp();
            _measureStartBytes = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        _measuredFrames++;
    }

    private void DrawFrame(Engine engine)
    {
        _scene!.Draw(engine);
        if (LaunchTimeline.Enabled) LaunchTimeline.Mark("scene drawn");
        // The interface is laid out in the drawable's pixels; raylib's high-DPI screen scale would enlarge it again.
        Rlgl.LoadIdentity();
        _ui!.Draw(engine);
    }

    private void ApplyCursor(Engine engine)
    {
        bool show = Screen.CursorShown(engine);
        if (show == _cursorShown) return;
        _cursorShown = show;
        if (show) ShowCursor();
        else HideCursor();
    }

    /// <summary>
    /// Follows the engine's frame rate: a number is kept by our own pacing with vsync off; following the monitor
    /// turns vsync on and also paces to the monitor's refresh, for the systems where vsync does nothing (a virtual
    /// display), so the game never runs flat out unasked.
    /// </summary>
    private void ApplyFrameRate(Engine engine)
    {
        int asked = _options.Uncapped ? 0 : engine.Screen.frameRate;
        bool vsync = asked < 0;
        int fps = vsync ? MonitorRate(engine) : Math.Max(0, asked);
        if (vsync != _vsync)
        {
            _vsync = vsync;
            bool full = IsWindowFullscreen();
            if (vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            // Raylib's window states drop full screen on the way (seen with GLFW on X11): put it back.
            if (full && !IsWindowFullscreen()) ToggleFullscreen();
        }
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        SetTargetFPS(0);
    }

    /// <summary>The refresh rate of the window's monitor, read again every couple of seconds (the window may move
    /// to another monitor); 60 when the system does not say.</summary>
    private int MonitorRate(Engine engine)
    {
        if (FramesPresented - _monitorReadAt >= 120)
        {
            _monitorReadAt = FramesPresented;
            engine.Screen.monitorRefreshRate = Math.Max(0, GetMonitorRefreshRate(GetCurrentMonitor()));
        }
        int rate = engine.Screen.monitorRefreshRate;
        return rate > 0 ? rate : 60;
    }

    /// <summary>Waits out the rest of the frame's period; raylib's frame time still spans the whole frame.</summary>
    private void Pace()
    {
        LastPacingSeconds = 0;
        if (_appliedFps > 0)
        {
            double rest = 1.0 / _appliedFps - System.Diagnostics.Stopwatch.GetElapsedTime(_frameMark).TotalSeconds;
            if (rest > 0)
            {
                long before = System.Diagnostics.Stopwatch.GetTimestamp();
                WaitTime(rest);
                LastPacingSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalSeconds;
            }
        }
        _frameMark = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>The engine's screen is what is drawn on: raylib's screen size keeps the window's size in full
    /// screen, while the render size follows the surface in every mode.</summary>
    private static void SyncScreen(Engine engine)
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (w > 0 && h > 0 && (w != engine.Screen.width || h != engine.Screen.height)) engine.Screen.Resize(w, h);
        engine.Screen.fullScreen = IsWindowFullscreen();
    }

    /// <summary>Saves the current picture now: the frame is drawn again from the engine's state.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_windowOpen || _engine == null) return false;
        BeginDrawing();
        DrawFrame(_engine);
        bool ok = ScreenCapture.Save(path, _engine.Log);
        EndDrawing();
        return ok;
    }

    public void Dispose()
    {
        if (!_windowOpen) return;
        // A window destroyed under the game has nothing left to show.
        if (_options.ScreenshotPath != null && _engine != null && !_windowBroken) SaveScreenshot(_options.ScreenshotPath);
        var (frames, perSecond, bytes) = Measured;
        if (frames > 0 && _engine != null)
            _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window figures from frame {_options.MeasureFromFrame}: {frames} frames, {perSecond:F1} frames a second{(_options.Uncapped ? " (uncapped)" : "")}, {bytes:F0} bytes allocated per frame, {LastDrawCalls} draw calls and {LastTriangles} triangles in the last frame."));
        // The sound device goes before the window; the engine keeps a silent one.
        if (_engine != null) _engine.Audio.Device = new Platform.Audio.SilentAudioDevice();
        _ui?.Dispose();
        _scene?.Dispose();
        _fonts?.Dispose();
        _clicks?.Dispose();
        CloseWindow();
        _windowOpen = false;
    }
}
