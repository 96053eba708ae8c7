namespace AvenueRunner.Platform;

/// <summary>The drawing surface's size in pixels, kept up to date by the backend.</summary>
public sealed class Screen
{
    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;
    public bool fullScreen { get; internal set; }
    /// <summary>Frames per second the backend paces to; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Whether the mouse cursor shows over the window (the game hides it while a run plays). The backend shows
    /// it anyway while a full-screen advertisement is up: its close button is there to be clicked.</summary>
    public bool showCursor { get; set; } = true;

    /// <summary>What the backend makes of <see cref="showCursor"/> this frame.</summary>
    internal static bool CursorShown(Engine engine) => engine.Screen.showCursor || engine.Ads.SuspendsGame;

    public void Resize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "screen size must be positive");
        width = w; height = h;
    }
}
