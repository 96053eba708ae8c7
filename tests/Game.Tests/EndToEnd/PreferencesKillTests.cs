using System.Diagnostics;
using System.Text.Json;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Storage;
using Xunit.Abstractions;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The real program plays a session that buys a character, pays for revivals and banks runs, and is killed
/// (SIGKILL, by the store's own test hook) at its 1st write step, then in a fresh copy at its 2nd, and so on
/// until a session ends before its kill comes. After every kill the file left behind must be one the game
/// wrote whole — coins + prices of the characters owned = starting coins + coins banked − coins paid for
/// revivals, as of the end of some frame of the killed session's own log.
/// </summary>
public sealed class PreferencesKillTests
{
    private const int StartCoins = 1200;
    private const int Parallel = 4;
    // A clumsy bot, so that the gentle opening of a run still ends two runs within the minute.
    private static readonly string[] Session =
        ["--headless", "--autoplay", "--autoplay-skill", "0.4", "--no-ads", "--seed", "5", "--seconds", "60", "--strict"];

    private readonly ITestOutputHelper _output;

    public PreferencesKillTests(ITestOutputHelper output) { _output = output; }

    private sealed record Run(int KillAtStep, string DataDir, int ExitCode, string Stderr)
    {
        public string PrefsPath => Path.Combine(DataDir, "preferences.json");
        public string LogPath => Path.Combine(DataDir, "avenue-runner.log");
    }

    [Fact]
    public async Task A_kill_at_any_write_step_of_a_session_that_buys_banks_and_revives_loses_no_coin()
    {
        var prices = Prices();
        var killed = new List<Run>();
        Run? finished = null;
        for (int first = 1; finished == null; first += Parallel)
        {
            var batch = await Task.WhenAll(Enumerable.Range(first, Parallel).Select(k => Task.Run(() => Play(k))));
            foreach (var run in batch)
            {
                try
                {
                    if (run.ExitCode == 0) finished ??= run;
                    else
                    {
                        Assert.True(run.ExitCode == 137, $"kill at step {run.KillAtStep}: exit {run.ExitCode}, not a SIGKILL; {Tail(run.Stderr)}");
                        killed.Add(run);
                        CheckConservation(run, prices);
                    }
                }
                finally
                {
                    if (run != finished) Directory.Delete(run.DataDir, recursive: true);
                }
            }
        }

        try
        {
            // The session the kills cut short does all three, and the ledger agrees with the game's own count.
            var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(finished.DataDir, "report.json"))).RootElement;
            Assert.True(report.GetProperty("charactersBought").GetInt32() >= 1, "no purchase");
            Assert.True(report.GetProperty("revivalsPaid").GetInt32() >= 1, "no revival");
            Assert.True(report.GetProperty("resultsShown").GetInt32() >= 2, "fewer than two runs banked");
            var last = new CoinLedger(finished.LogPath, StartCoins, prices).Standings[^1];
            Assert.Equal(report.GetProperty("coinsBanked").GetInt32(), last.Banked);
            CheckConservation(finished, prices);
            // Every write of the finished session is a kill point tried: four steps each.
            Assert.True(killed.Count >= 4 * 4, $"only {killed.Count} kill points");
            _output.WriteLine($"kill points tried: {killed.Count} (each a SIGKILL at one write step); the uncut session banked "
                + $"{last.Banked}, paid {last.PaidForRevivals} for revivals and owns {string.Join(", ", last.Owned.Order())}");
        }
        finally
        {
            Directory.Delete(finished.DataDir, recursive: true);
        }
    }

    private static void CheckConservation(Run run, IReadOnlyList<int> prices)
    {
        var log = new EngineLog { EchoToStderr = false };
        var prefs = new Preferences(run.PrefsPath, log); // also clears the killed writer's temporary file
        Assert.True(log.WarningCount == 0, $"kill at step {run.KillAtStep}: the file left behind is not clean: {string.Join("; ", log.Lines.Select(static l => l.Text))}");
        int coins = prefs.GetInt("Coin");
        var owned = new HashSet<int> { 0 };
        for (int i = 1; i < prices.Count; i++)
            if (bool.TryParse(prefs.GetString("Player_" + i).Trim(), out bool bought) && bought) owned.Add(i);
        int worth = coins + owned.Sum(i => prices[i]);

        var ledger = new CoinLedger(run.LogPath, StartCoins, prices);
        bool whole = ledger.Standings.Any(s => s.Owned.SetEquals(owned) && worth == StartCoins + s.Banked - s.PaidForRevivals);
        Assert.True(whole, $"kill at step {run.KillAtStep}: {coins} coins and characters {string.Join(", ", owned.Order())} on disk "
            + $"match no frame's end: {string.Join(" | ", ledger.Standings.Select(static s => $"[{s.Frame}] {s.Balance} coins, banked {s.Banked}, paid {s.PaidForRevivals}, owns {string.Join(",", s.Owned.Order())}"))}");
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.corrupt-*"));
    }

    private static Run Play(int killAtStep)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ar-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "preferences.json"), $$"""{ "Coin": {{StartCoins}} }""");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AvenueRunner.dll"));
        foreach (var a in Session) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", dir, "--report", Path.Combine(dir, "report.json") }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment[Preferences.KillAtStepVariable] = killAtStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"kill at step {killAtStep}: the session did not end; {Tail(stderr.Result)}");
        }
        p.WaitForExit();
        _ = stdout.Result;
        return new Run(killAtStep, dir, p.ExitCode, stderr.Result);
    }

    /// <summary>The shop's prices by character index, as the content sets them.</summary>
    private static IReadOnlyList<int> Prices()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var (_, bytes) in AvenueRunner.Content.ContentFiles.Read(AvenueRunner.Content.ContentFiles.Locate()))
        {
            using var doc = JsonDocument.Parse(bytes, options);
            if (!doc.RootElement.TryGetProperty("patches", out var patches)) continue;
            foreach (var patch in patches.EnumerateArray())
                if (patch.TryGetProperty("component", out var c) && c.GetString() == "@shop" && patch.TryGetProperty("players", out var players))
                    return players.EnumerateArray().Select(static p => p.GetProperty("price").GetInt32()).ToArray();
        }
        throw new InvalidDataException("no shop prices in the content");
    }

    private static string Tail(string s) => s.Length <= 2000 ? s : s[^2000..];
}
