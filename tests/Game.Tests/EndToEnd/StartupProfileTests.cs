namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>The record of a launch's compiling, kept in the cache folder by the real program (a test host is not
/// the program's own launch, so this runs it as a process).</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("startup-profile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_launch_leaves_its_record_in_the_cache_folder_and_the_next_one_runs_from_it()
    {
        string cache = Path.Combine(_dir, "cache");
        for (int launch = 0; launch < 2; launch++)
        {
            using var host = new HostProcess(null, "--headless", "--frames", "30", "--cache-dir", cache);
            var outcome = host.Finish(TimeSpan.FromSeconds(120));
            Assert.True(outcome.ExitCode == 0, $"launch {launch}: exit {outcome.ExitCode}: {outcome.Stderr}");
            Assert.True(new FileInfo(Path.Combine(cache, "headless.jitprofile")).Length > 0, $"launch {launch} left no record");
        }
    }

    public static TheoryData<string, string> BadFolders => new()
    {
        // A file stands where the folder would be made.
        { "file", "blocker/cache" },
        // A record that is not one at all.
        { "damaged", "cache" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_cache_folder_that_cannot_be_made_or_holds_a_damaged_record_does_not_stop_the_game(string kind, string folder)
    {
        File.WriteAllText(Path.Combine(_dir, "blocker"), "not a folder");
        string cache = Path.Combine(_dir, folder);
        if (kind == "damaged")
        {
            Directory.CreateDirectory(cache);
            var noise = new byte[4096];
            new Random(7).NextBytes(noise);
            File.WriteAllBytes(Path.Combine(cache, "headless.jitprofile"), noise);
        }
        using var host = new HostProcess(null, "--headless", "--frames", "30", "--cache-dir", cache);
        var outcome = host.Finish(TimeSpan.FromSeconds(120));

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.Equal(30, outcome.Report.GetProperty("framesRun").GetInt64());
    }
}
