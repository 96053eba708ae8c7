/*
 * Runs the real program against a private X server, ends it in one of four ways, then checks what
 * it left behind. Each theory row pairs an ending with the exit code, report reason and stderr
 * line it must give. The test waits for the game's window before it acts, and HostProcess.Finish
 * then collects the exit code, stderr, report and data folder. The xdotool helper both finds the
 * window and closes it.
 */
using System.Diagnostics;
using System.Text.Json;
using AvenueRunner.Game.Tests.Window;
using AvenueRunner.Tests.Shared;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The ways a windowed session can be ended from outside all end as cleanly as SIGTERM: the stored progress is
/// intact, the report is written, one line on stderr says why, and the exit code tells a close or a hang-up (0)
/// from a lost display (4). Each session plays on its own X server, so that server can be killed.
/// </summary>
public sealed class HostEndingTests
{
    public enum Ending { Terminated, HungUp, WindowDestroyed, DisplayLost }

    private const string StoredProgress = "{ \"Coin\": 5000, \"Score\": 777777, \"SelectPlayer\": 0 }";

    [WindowGameTests.WindowGameTheory]
    [InlineData(Ending.Terminated, 0, "interrupted", "stopped by SIGTERM.")]
    [InlineData(Ending.HungUp, 0, "interrupted", "stopped by SIGHUP.")]
    [InlineData(Ending.WindowDestroyed, 0, "quit", "stopped: the window was closed (it was destroyed under the game).")]
    [InlineData(Ending.DisplayLost, 4, "display-lost", "error: the connection to the display was lost; progress and the report were saved.")]
    public void A_session_ended_from_outside_keeps_the_progress_writes_the_report_and_says_why(Ending ending, int exitCode, string reason, string line)
    {
        var server = new PrivateXServer();
        try
        {
            // The callback runs before the process starts, so the game loads this progress at
            // launch. Being declared inside the try, the host is disposed before the finally block
            // stops its server.
            using var host = new HostProcess(server.Name, dir => File.WriteAllText(Path.Combine(dir, "preferences.json"), StoredProgress),
                "--autoplay", "--seconds", "300", "--seed", "3", "--mute");
            // With --sync, xdotool waits until a window matches. It prints one id per line, and
            // the first is kept for WindowDestroyed.
            string window = Xdotool(server.Name, "search", "--sync", "--name", "Avenue Runner").Split('\n')[0].Trim();
            Thread.Sleep(5000); // well into the session: the title, the shop or a run

            switch (ending)
            {
                case Ending.Terminated: host.Signal("TERM"); break;
                case Ending.HungUp: host.Signal("HUP"); break;
                case Ending.WindowDestroyed: Xdotool(server.Name, "windowclose", window); break;
                case Ending.DisplayLost: server.Dispose(); break;
            }
            // The limit is far below the session's 300 seconds, so a game that ignores the ending
            // fails with a TimeoutException instead of finishing normally.
            var outcome = host.Finish(TimeSpan.FromSeconds(60));

            Assert.True(outcome.ExitCode == exitCode, $"exit {outcome.ExitCode}: {outcome.Stderr}");
            Assert.Equal(reason, outcome.Report.GetProperty("exitReason").GetString());
            Assert.Equal(exitCode, outcome.Report.GetProperty("exitCode").GetInt32());
            Assert.True(outcome.Report.GetProperty("framesRun").GetInt64() > 0);
            var lines = outcome.Stderr.Split('\n', StringSplitOptions.TrimEntries);
            Assert.Equal(1, lines.Count(l => l == line));
            // && binds tighter than ||, so a "stopped" line is allowed only if it is the expected
            // one. For DisplayLost, whose line starts with "error:", none is.
            Assert.DoesNotContain(lines, l => l.StartsWith("X Error", StringComparison.Ordinal) || l.StartsWith("X connection", StringComparison.Ordinal)
                || l.StartsWith("stopped", StringComparison.Ordinal) && l != line);

            var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(outcome.DataDir, "preferences.json"))).RootElement;
            // Score must come back exactly as seeded, while the bot may spend or earn coins, so
            // Coin has only a lower bound.
            Assert.Equal(777777, stored.GetProperty("Score").GetInt32());
            Assert.True(stored.GetProperty("Coin").GetInt32() >= 0);
        }
        finally
        {
            // After DisplayLost this is a second Dispose, which must not throw.
            server.Dispose();
        }
    }

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60000)) { p.Kill(); throw new TimeoutException("xdotool hung: " + string.Join(' ', args)); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
