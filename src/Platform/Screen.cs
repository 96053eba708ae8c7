namespace AvenueRunner.Platform;

/// <summary>The drawing surface's size in pixels, kept up to date by the backend, and how fast it is drawn.</summary>
public sealed class Screen
{
    /// <summary>A frame rate that follows the monitor's refresh: the backend waits for it (vsync).</summary>
    public const int FollowMonitor = -1;

    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;
    public bool fullScreen { get; internal set; }

    /// <summary>Frames per second the game asks for: 0 means as fast as possible, <see cref="FollowMonitor"/> (or any
    /// negative number) the monitor's refresh.</summary>
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Whether the mouse cursor shows over the window (the game hides it while a run plays). The backend shows
    /// it anyway while a full-screen advertisement is up: its close button is there to be clicked.</summary>
    public bool showCursor { get; set; } = true;

    /// <summary>What the backend makes of <see cref="showCursor"/> this frame.</summary>
    internal static bool CursorShown(Engine engine) => engine.Screen.showCursor || engine.Ads.SuspendsGame;

    /// <summary>The player's frame cap, in the same terms, once they chose one: it stands in for
    /// <see cref="targetFrameRate"/>. Null until then.</summary>
    public int? frameRateCap { get; set; }

    /// <summary>What the backend paces to: the player's cap when there is one, else the game's request.</summary>
    public int frameRate => frameRateCap ?? targetFrameRate;

    /// <summary>The refresh rate of the monitor the window is on, as the backend last read it; 0 when unknown
    /// (no window).</summary>
    public int monitorRefreshRate { get; internal set; }

    /// <summary>A switch to full screen or back that the backend has not made yet.</summary>
    internal bool? fullScreenRequest { get; set; }

    /// <summary>Whether a switch asked for with <see cref="RequestFullScreen"/> is still to be made.</summary>
    public bool fullScreenPending => fullScreenRequest != null;

    /// <summary>Asks for full screen (true) or a window (false). The backend switches before the next frame's input;
    /// <see cref="fullScreen"/> tells when it has.</summary>
    public void RequestFullScreen(bool on) => fullScreenRequest = on;

    public void Resize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "screen size must be positive");
        width = w; height = h;
    }
}
