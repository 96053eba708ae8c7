using System.Text.Json;

namespace AvenueRunner.Platform.Tests;

/// <summary>The window without what a desktop usually has: no font from fontconfig, no sound device.
/// Each costs exactly one warning in the log, and the program carries on.</summary>
[Collection("Window")]
public sealed class WindowFallbackTests : IDisposable
{
    private readonly WindowDisplay _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ar-fallback-" + Guid.NewGuid().ToString("N"));

    public WindowFallbackTests(WindowDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Warnings(JsonElement report)
    {
        var list = new List<string>();
        foreach (var line in report.GetProperty("log").EnumerateArray())
            if (line.GetString() is { } text && text.StartsWith("Warning: ", StringComparison.Ordinal)) list.Add(text);
        return list.ToArray();
    }

    private JsonElement Run(Dictionary<string, string> environment, params string[] args) => RunWithStderr(environment, args).Report;

    private (JsonElement Report, string Stderr) RunWithStderr(Dictionary<string, string> environment, params string[] args)
    {
        string report = Path.Combine(_dir, "report.json");
        var r = WindowProcess.RunFixtureWith(_display.Name, environment, [.. args, "--frames", "40", "--report", report]);
        Assert.True(r.ExitCode == 0, $"fixture exited {r.ExitCode}: {r.Stderr}");
        return (WindowProcess.ReadReport(report), r.Stderr);
    }

    [WindowFact]
    public void Without_a_font_from_fontconfig_texts_use_the_built_in_font_after_one_warning()
    {
        string config = Path.Combine(_dir, "fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        var report = Run(new() { ["FONTCONFIG_FILE"] = config });

        Assert.True(report.GetProperty("fontFallback").GetBoolean());
        // The fixture draws texts at three sizes; the warning is still said once.
        Assert.Equal(
            ["Warning: No TrueType font found through fontconfig (fc-match \"DejaVu Sans\"); texts use the built-in font."],
            Warnings(report));
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_plays_silently_after_one_warning_and_the_sound_library_says_nothing()
    {
        // Neither a sound server nor an ALSA card that exists, so no machine opens a device.
        string alsa = Path.Combine(_dir, "alsa.conf");
        File.WriteAllText(alsa, "</usr/share/alsa/alsa.conf>\npcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");
        var (report, stderr) = RunWithStderr(new() { ["ALSA_CONFIG_PATH"] = alsa, ["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "no-server") }, "--sound");

        Assert.False(report.GetProperty("audioAvailable").GetBoolean());
        Assert.Equal(["Warning: No sound device could be opened; the game plays silently."], Warnings(report));
        Assert.Equal(40, report.GetProperty("frames").GetInt64());
        // ALSA's own lines about the card it cannot find stay off the terminal; the game's warning is there, once.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["warning: No sound device could be opened; the game plays silently."], lines);
        Assert.Contains(report.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("messages while opening the device were left out"));
    }
}
