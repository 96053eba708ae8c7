namespace AvenueRunner.Platform;

/// <summary>What the engine needs of a platform: input, frame time, drawing, sound.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Called once when the engine takes the backend; sets the screen size.</summary>
    void Attach(Engine engine);

    /// <summary>Feeds this frame's input events into <see cref="Engine.Input"/> (already cleared for the frame)
    /// and returns the real seconds since the previous frame (unclamped).</summary>
    float BeginFrame(Engine engine);

    /// <summary>Draws the frame (the last phase) and paces to the target frame rate.</summary>
    void Present(Engine engine);

    /// <summary>Seconds the last <see cref="Present"/> spent waiting to keep the frame rate (not working).</summary>
    double LastPacingSeconds => 0;

    /// <summary>The user asked to close the program (the window closed, or the game's own quit).</summary>
    bool QuitRequested { get; }

    /// <summary>The game asks to end the program: the host's loop stops before the next frame and shuts down as it
    /// does when the window is closed.</summary>
    void RequestQuit();
}
