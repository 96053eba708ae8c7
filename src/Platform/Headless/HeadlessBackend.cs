namespace AvenueRunner.Platform.Headless;

/// <summary>
/// A complete backend without window or sound device: fixed frame time, input from a script
/// (or from <see cref="BeforeFrame"/>), and the frame's draw output kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 1280, int height = 720, float frameSeconds = 1f / 60f)
    {
        Width = width; Height = height; FrameSeconds = frameSeconds;
    }

    public int Width { get; }
    public int Height { get; }
    public float FrameSeconds { get; set; }
    public InputTimeline Timeline { get; } = new();
    /// <summary>Whether the engine's audio records what it plays (for tests to read); a session that never reads them turns it off.</summary>
    public bool RecordsPlays { get; init; } = true;

    /// <summary>Called at the start of every frame with the input already cleared: feed events here.</summary>
    public Action<Engine>? BeforeFrame { get; set; }
    /// <summary>Called in the draw phase of every frame.</summary>
    public Action<Engine>? OnPresent { get; set; }

    public bool IsHeadless => true;
    public bool QuitRequested { get; set; }
    public long FramesPresented { get; private set; }
    /// <summary>Whether a window would show the mouse cursor over the last frame presented.</summary>
    public bool CursorVisible { get; private set; } = true;

    public void RequestQuit() => QuitRequested = true;

    public void Attach(Engine engine) => engine.Screen.Resize(Width, Height);

    public float BeginFrame(Engine engine)
    {
        long frame = engine.Clock.frameCount + 1;
        // No window to switch: the screen simply says what was asked.
        if (engine.Screen.fullScreenRequest is bool full)
        {
            engine.Screen.fullScreen = full;
            engine.Screen.fullScreenRequest = null;
        }
        Timeline.Apply(frame, engine.Input);
        BeforeFrame?.Invoke(engine);
        return FrameSeconds;
    }

    public void Present(Engine engine)
    {
        FramesPresented++;
        CursorVisible = Screen.CursorShown(engine);
        OnPresent?.Invoke(engine);
    }

    public void Dispose() { }
}
