using AvenueRunner.Platform.Raylib;
using AvenueRunner.Platform.Tests.Fixtures;

namespace AvenueRunner.Platform.Tests;

/// <summary>The fixture program's command line.</summary>
public sealed record WindowFixtureRunOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public long Frames { get; init; } = 120;
    /// <summary>Stop after this many wall-clock seconds as well (0 = no limit).</summary>
    public double Seconds { get; init; }
    public bool Uncapped { get; init; }
    public int Objects { get; init; }
    public FixtureMode Mode { get; init; } = FixtureMode.Instanced;
    public string? Screenshot { get; init; }
    public List<ScheduledScreenshot> ScreenshotsAt { get; init; } = new();
    public string? Report { get; init; }
    public (long Frame, int W, int H)? ResizeAt { get; init; }
    /// <summary>Stop once the fixture's button was clicked this many times (0 = never).</summary>
    public int UntilClicks { get; init; }
    public bool Mute { get; init; } = true;
    /// <summary>Show this many distinct texts, a new one every frame (0 = none).</summary>
    public int TickerTexts { get; init; }
    /// <summary>Build the block with its kiosk, and lay the kiosk across the road before this frame (0 = never).</summary>
    public bool Block { get; init; }
    public long RelayAt { get; init; }
    /// <summary>Frames a picture may go undrawn before its GPU copy is released (0 = the backend's own), small ones
    /// included.</summary>
    public int TextureIdleFrames { get; init; }
    /// <summary>Frame spans, first to last, in which the image is not drawn.</summary>
    public List<(long From, long To)> HideImage { get; init; } = new();
    /// <summary>Take the image from content kept in a generated-asset cache in this folder (null = made in code).</summary>
    public string? KeptImage { get; init; }
    /// <summary>Delete the cache's files before this frame (0 = never).</summary>
    public long EmptyCacheAt { get; init; }

    public static WindowFixtureRunOptions Parse(string[] args)
    {
        var o = new WindowFixtureRunOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            o = a switch
            {
                "--width" => o with { Width = int.Parse(Next()) },
                "--height" => o with { Height = int.Parse(Next()) },
                "--fullscreen" => o with { Fullscreen = true },
                "--frames" => o with { Frames = long.Parse(Next()) },
                "--seconds" => o with { Seconds = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) },
                "--uncapped" => o with { Uncapped = true },
                "--objects" => o with { Objects = int.Parse(Next()) },
                "--mode" => o with { Mode = Enum.Parse<FixtureMode>(Next(), ignoreCase: true) },
                "--screenshot" => o with { Screenshot = Next() },
                "--screenshot-at" => AddShot(o, Next()),
                "--report" => o with { Report = Next() },
                "--resize-at" => o with { ResizeAt = ParseResize(Next()) },
                "--until-clicks" => o with { UntilClicks = int.Parse(Next()) },
                "--sound" => o with { Mute = false },
                "--ticker" => o with { TickerTexts = int.Parse(Next()) },
                "--block" => o with { Block = true },
                "--relay-at" => o with { Block = true, RelayAt = long.Parse(Next()) },
                "--texture-idle" => o with { TextureIdleFrames = int.Parse(Next()) },
                "--hide-image" => AddHide(o, Next()),
                "--kept-image" => o with { KeptImage = Next() },
                "--empty-cache-at" => o with { EmptyCacheAt = long.Parse(Next()) },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }
        return o;
    }

    private static WindowFixtureRunOptions AddShot(WindowFixtureRunOptions o, string text)
    {
        var shot = ScheduledScreenshot.Parse(text, out string? error) ?? throw new ArgumentException(error);
        o.ScreenshotsAt.Add(shot);
        return o;
    }

    private static WindowFixtureRunOptions AddHide(WindowFixtureRunOptions o, string text)
    {
        // FROM:TO
        var parts = text.Split(':');
        if (parts.Length != 2) throw new ArgumentException($"--hide-image expects FROM:TO, got {text}");
        o.HideImage.Add((long.Parse(parts[0]), long.Parse(parts[1])));
        return o;
    }

    private static (long, int, int) ParseResize(string text)
    {
        // N:WxH
        var parts = text.Split(':', 'x');
        if (parts.Length != 3) throw new ArgumentException($"--resize-at expects N:WxH, got {text}");
        return (long.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]));
    }
}
