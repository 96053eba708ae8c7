namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>Three ten-minute headless autoplay sessions, started together (each is its own process) so the
/// suite waits for the longest one rather than for all three in turn.</summary>
public sealed class HeadlessAutoplayRuns : IDisposable
{
    public static readonly int[] Seeds = { 11, 22, 33 };
    /// <summary>The session whose bot leaves every run by loading the scene again ("TitleScene" and "Shop" in turn).</summary>
    public const int ReloadingSeed = 33;
    public const int Seconds = 600;

    private readonly Dictionary<int, HostProcess> _runs = new();
    private readonly Dictionary<int, HostProcess.Outcome> _done = new();

    public HeadlessAutoplayRuns()
    {
        foreach (int seed in Seeds)
        {
            var args = new List<string> { "--headless", "--autoplay", "--seconds", Seconds.ToString(), "--seed", seed.ToString(), "--strict" };
            if (seed == ReloadingSeed) args.Add("--autoplay-reloads");
            _runs[seed] = new HostProcess(null, args.ToArray());
        }
    }

    public HostProcess.Outcome Outcome(int seed)
    {
        lock (_done)
        {
            if (!_done.TryGetValue(seed, out var outcome)) _done[seed] = outcome = _runs[seed].Finish(TimeSpan.FromMinutes(8));
            return outcome;
        }
    }

    public void Dispose()
    {
        foreach (var run in _runs.Values) run.Dispose();
    }
}
