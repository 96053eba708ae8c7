namespace AvenueRunner.Platform.Raylib;

/// <summary>How the desktop window is opened and what it records.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Avenue Runner";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Play silently on purpose: no sound device is opened.</summary>
    public bool Mute { get; init; }
    /// <summary>Keep the sound library's own messages off the terminal while the device opens.</summary>
    public bool QuietSoundLibrary { get; init; } = true;
    /// <summary>Where to save the last frame when the program ends, or null.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to save while running.</summary>
    public IReadOnlyList<ScheduledScreenshot> ScreenshotsAt { get; init; } = [];
    /// <summary>4× multisampling. Off by default: software GL pays 30–60 % for it.</summary>
    public bool Msaa { get; init; }
    /// <summary>Draw renderers sharing a mesh and a material in one instanced call.</summary>
    public bool Instancing { get; init; } = true;
    /// <summary>Merge each static group into one mesh per material.</summary>
    public bool MergeStaticGroups { get; init; } = true;
    /// <summary>Draw as fast as possible, whatever frame rate the engine asks for (to measure draw cost).</summary>
    public bool Uncapped { get; init; }
    /// <summary>The frame from which frames per second and bytes allocated per frame are measured; the
    /// figures go to the log when the window closes. 0 measures nothing.</summary>
    public long MeasureFromFrame { get; init; } = 300;
    /// <summary>Frames a picture may go undrawn before its GPU copy is released (it is uploaded again when drawn again).</summary>
    public int TextureIdleFrames { get; init; } = Drawing.TextureCache.DefaultIdleFrames;
    /// <summary>Pictures of fewer bytes than this keep their GPU copy however long they go undrawn.</summary>
    public long TextureKeepBelowBytes { get; init; } = Drawing.TextureCache.DefaultKeepBelowBytes;
    /// <summary>Where the font files fontconfig names are remembered between launches, or null to ask every time.</summary>
    public string? FontAnswersFile { get; init; }
}
