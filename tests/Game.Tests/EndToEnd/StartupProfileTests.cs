namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>The record of a launch's compiling, kept in the cache folder by the real program (a test host is not
/// the program's own launch, so this runs it as a process).</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("startup-profile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The first launch, which makes every picture and sound, keeps its record apart: replayed, it would
    /// have each later launch compile the generators ahead of time for nothing, and each later record carry them on.</summary>
    [Fact]
    public void The_first_launch_keeps_its_record_apart_and_later_launches_run_from_their_own()
    {
        string cache = Path.Combine(_dir, "cache");
        string first = Path.Combine(cache, "headless-first.jitprofile"), later = Path.Combine(cache, "headless-later.jitprofile");
        // The single record earlier builds kept, which a first launch made as often as not.
        string old = Path.Combine(cache, "headless.jitprofile");
        Directory.CreateDirectory(cache);
        File.WriteAllBytes(old, new byte[64]);
        for (int launch = 0; launch < 3; launch++)
        {
            using var host = new HostProcess(null, "--headless", "--frames", "30", "--cache-dir", cache);
            var outcome = host.Finish(TimeSpan.FromSeconds(120));
            Assert.True(outcome.ExitCode == 0, $"launch {launch}: exit {outcome.ExitCode}: {outcome.Stderr}");
            Assert.True(new FileInfo(first).Length > 0, $"launch {launch}: no record of the first launch");
            Assert.False(File.Exists(old), $"launch {launch}: the record of an earlier build is still there");
            if (launch == 0) Assert.False(File.Exists(later), "the first launch wrote the record later launches replay");
            else Assert.True(new FileInfo(later).Length > 0, $"launch {launch} left no record");
        }
    }

    /// <summary>The record ends with the session's last frame: the shutdown and the report's writing (the framework's
    /// serializer, the one part of the game that uses the pipelines library) are compiled when they run, not ahead on
    /// the next launch, where they would load their libraries and code for nothing.</summary>
    [Fact]
    public void A_record_ends_with_the_last_frame_and_leaves_out_the_writing_of_the_report()
    {
        string cache = Path.Combine(_dir, "cache");
        for (int launch = 0; launch < 2; launch++)
        {
            using var host = new HostProcess(null, "--headless", "--frames", "30", "--cache-dir", cache);
            var outcome = host.Finish(TimeSpan.FromSeconds(120));
            Assert.True(outcome.ExitCode == 0, $"launch {launch}: exit {outcome.ExitCode}: {outcome.Stderr}");
            Assert.Equal(30, outcome.Report.GetProperty("framesRun").GetInt64()); // the report was written
        }
        // The record names each module whose methods it holds.
        string record = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(cache, "headless-later.jitprofile")));
        Assert.Contains("Platform.Raylib", record);
        Assert.DoesNotContain("System.IO.Pipelines", record);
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
            foreach (var name in new[] { "headless-first.jitprofile", "headless-later.jitprofile" }) File.WriteAllBytes(Path.Combine(cache, name), noise);
        }
        using var host = new HostProcess(null, "--headless", "--frames", "30", "--cache-dir", cache);
        var outcome = host.Finish(TimeSpan.FromSeconds(120));

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.Equal(30, outcome.Report.GetProperty("framesRun").GetInt64());
    }
}
