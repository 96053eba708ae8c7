/*
 * Checks how command-line arguments become host options, and where data and cache folders fall by
 * default. Most tests go through the local Parse helper, which calls HostCommandLine.Parse with
 * in-memory writers and returns the outcome with the text of both streams, so nothing is launched
 * and the messages can be checked. An outcome either says to run and carries options, or says not
 * to and carries an exit code. The folder rules are tested by calling Resolve with the variable's
 * value and the home folder as plain arguments, without changing the process environment.
 */
namespace AvenueRunner.Game.Tests.Host;

[Collection("Host")]
public class HostCommandLineTests
{
    /// <summary>
    /// Taking params lets a test write arguments as they would be typed, and Parse() with none
    /// stands for a bare start.
    /// </summary>
    private static (CommandLineOutcome Outcome, string Out, string Err) Parse(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var outcome = HostCommandLine.Parse(args, stdout, stderr);
        return (outcome, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ar-opts");
        // The options must be valid together: --frame-seconds is accepted only beside --headless,
        // and --content needs a folder that exists, hence the temp folder. Repeating
        // --screenshot-at adds requests instead of replacing the earlier one.
        var (outcome, _, err) = Parse("--headless", "--frame-seconds", "0.25", "--frames", "600", "--seconds", "12.5", "--seed", "-7", "--data-dir", dir,
            "--report", "r.json", "--strict", "--verbose", "--width", "800", "--height", "600", "--fullscreen", "--screenshot", "last.png",
            "--screenshot-at", "10:a.png", "--screenshot-at", "20:/tmp/with:colon.png", "--mute", "--no-ads", "--authoring",
            "--autoplay", "--autoplay-skill", "0.25", "--autoplay-reaction", "0.3", "--content", Path.GetTempPath(), "--cache-dir", "kept");

        // Passing err as the message shows the parser's own complaint if this long argument list
        // is refused.
        Assert.True(outcome.ShouldRun, err);
        var o = outcome.Options!;
        Assert.True(o.Headless);
        Assert.Equal(0.25, o.FrameSeconds);
        Assert.Equal(600, o.Frames);
        Assert.Equal(12.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(Path.GetFullPath(dir), o.DataDir);
        // Preferences and log have no option in this list; both paths are derived from the data
        // folder, after it is made absolute.
        Assert.Equal(Path.Combine(Path.GetFullPath(dir), "preferences.json"), o.PreferencesPath);
        Assert.Equal(Path.Combine(Path.GetFullPath(dir), "avenue-runner.log"), o.LogPath);
        Assert.Equal(Path.GetFullPath("r.json"), o.ReportPath);
        Assert.True(o.Strict);
        Assert.True(o.Verbose);
        Assert.False(Parse("--headless").Outcome.Options!.Verbose);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(Path.GetFullPath("last.png"), o.Screenshot);
        // Only the first colon separates frame from path: "20:/tmp/with:colon.png" gives frame 20
        // and "/tmp/with:colon.png". The relative "a.png" is resolved against the current folder.
        Assert.Equal(new[] { new ScreenshotRequest(10, Path.GetFullPath("a.png")), new ScreenshotRequest(20, "/tmp/with:colon.png") }, o.ScreenshotsAt);
        Assert.True(o.Mute && o.NoAds && o.Authoring && o.Autoplay);
        Assert.Equal(0.25, o.AutoplaySkill);
        Assert.Equal(0.3, o.AutoplayReaction);
        Assert.Equal(Path.GetTempPath(), o.ContentDir);
        Assert.Equal(Path.GetFullPath("kept"), o.CacheDir);
    }

    /// <summary>
    /// The rows cover the default start frame of 300, an explicit 60, and 0, which is refused. In
    /// the refused row the uncapped and from values are not compared, as only the error text is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 300L, true)]
    [InlineData(new[] { "--uncapped", "--measure-from", "60" }, true, 60L, true)]
    [InlineData(new[] { "--measure-from", "0" }, false, 0L, false)]
    public void The_measuring_options_parse_and_stay_out_of_the_help(string[] args, bool uncapped, long from, bool valid)
    {
        var (outcome, _, err) = Parse(args);
        Assert.Equal(valid, outcome.ShouldRun);
        if (valid) Assert.Equal((uncapped, from), (outcome.Options!.Uncapped, outcome.Options.MeasureFromFrame));
        else Assert.Contains("--measure-from", err);
        // These options work but are left out of the help text, so adding one of them to the help
        // would fail here.
        var (_, help, _) = Parse("--help");
        Assert.DoesNotContain("--uncapped", help);
        Assert.DoesNotContain("--measure-from", help);
        Assert.DoesNotContain("--autoplay-reloads", help);
        Assert.DoesNotContain("--launch-timeline", help);
        Assert.True(Parse("--launch-timeline").Outcome.Options!.LaunchTimeline);
        Assert.False(Parse().Outcome.Options!.LaunchTimeline);
        // Reloads are off unless asked for, even when autoplay itself is on.
        Assert.True(Parse("--autoplay", "--autoplay-reloads").Outcome.Options!.AutoplayReloads);
        Assert.False(Parse("--autoplay").Outcome.Options!.AutoplayReloads);
    }

    [Fact]
    public void Without_options_the_defaults_apply()
    {
        var (outcome, _, _) = Parse();
        var o = outcome.Options!;
        Assert.False(o.Headless);
        // Compared exactly, so the default must be the double 1.0 / 60.0 and not a rounded decimal
        // such as 0.0167.
        Assert.Equal(1.0 / 60.0, o.FrameSeconds);
        // Null means the option was not given, which stays distinct from a given number such as 0.
        Assert.Null(o.Frames);
        Assert.Null(o.Seconds);
        Assert.Null(o.Seed);
        Assert.Null(o.ReportPath);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Empty(o.ScreenshotsAt);
        Assert.Equal(0.9, o.AutoplaySkill);
        // The expected folders come from the same Default methods at run time, since they depend
        // on the machine; the Resolve tests below pin the actual rules.
        Assert.Equal(DataDirectory.Default(), o.DataDir);
        Assert.Equal(CacheDirectory.Default(), o.CacheDir);
        Assert.Null(o.ContentDir);
        Assert.Null(o.AutoplayReaction);
    }

    /// <summary>
    /// Each row is one whole argument list. They cover unknown names, stray words, a missing value
    /// ("--frames" alone), wrong types, and numbers out of range: a skill of 1.5, a reaction of 6,
    /// or frame 0 for a screenshot. NaN has its own rows because every ordered comparison with it
    /// is false, so a plain "less than the minimum" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--seconds", "-2")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--width", "0")]
    [InlineData("--height", "-5")]
    [InlineData("--screenshot-at", "a.png")]
    [InlineData("--screenshot-at", "0:a.png")]
    [InlineData("--screenshot-at", "5:")]
    [InlineData("--autoplay-skill", "1.5")]
    [InlineData("--autoplay-reaction", "-0.1")]
    [InlineData("--autoplay-reaction", "6")]
    [InlineData("--autoplay-reaction", "NaN")]
    [InlineData("--data-dir", "")]
    [InlineData("--cache-dir", "")]
    [InlineData("--headless", "--frame-seconds", "0")]
    [InlineData("--headless", "--frame-seconds", "-0.1")]
    [InlineData("--headless", "--frame-seconds", "NaN")]
    [InlineData("--headless", "--frame-seconds", "Infinity")]
    [InlineData("--headless", "--frame-seconds", "1.5")]
    [InlineData("--headless", "--frame-seconds", "1e-50")] // zero once it is the clock's float
    [InlineData("--headless", "--frame-seconds", "fast")]
    [InlineData("--frame-seconds", "0.25")] // a window's frames are as long as they take
    [InlineData("--content", "/no/such/content/folder")]
    [InlineData("--content", "")]
    public void A_bad_option_gives_the_usage_on_stderr_and_exit_code_2(params string[] args)
    {
        var (outcome, stdout, stderr) = Parse(args);
        Assert.False(outcome.ShouldRun);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("Usage:", stderr);
        // An option name must appear as well, so the word "Usage:" without the list would not
        // pass.
        Assert.Contains("--headless", stderr);
        // Errors stay off stdout, so a script that reads the output does not take a message for a
        // result.
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_goes_to_stdout_with_exit_code_0(string flag)
    {
        var (outcome, stdout, stderr) = Parse(flag);
        Assert.False(outcome.ShouldRun);
        // Help also stops the run, but with code 0 because it was asked for; a bad option gives 2.
        Assert.Equal(0, outcome.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--seed", "--data-dir", "--report", "--strict", "--verbose", "--screenshot-at", "--content", "--cache-dir" })
            Assert.Contains(option, stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// An absolute variable wins and gets "avenue-runner" appended. Null, empty and relative values
    /// all fall back to .local/share under the home folder, so "relative/dir" never becomes a path
    /// below the current folder.
    /// </summary>
    [Theory]
    [InlineData("/data/home", "/users/me", "/data/home/avenue-runner")]
    [InlineData(null, "/users/me", "/users/me/.local/share/avenue-runner")]
    [InlineData("", "/users/me", "/users/me/.local/share/avenue-runner")]
    [InlineData("relative/dir", "/users/me", "/users/me/.local/share/avenue-runner")] // relative values are invalid and ignored
    public void The_default_data_folder_follows_XDG_DATA_HOME_else_the_home_folder(string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataDirectory.Resolve(xdg, home));

    [Fact]
    public void The_tests_sessions_keep_their_cache_in_the_test_runs_folder_not_the_users()
    {
        var (outcome, _, _) = Parse("--headless");
        // The folder a user's own sessions would fall back to, built here only to show that the
        // test session's cache is somewhere else.
        string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "avenue-runner");

        // The parser appends "avenue-runner" to the test run's folder, just as it would to any
        // absolute XDG_CACHE_HOME.
        Assert.Equal(Path.Combine(TestCacheFolder.Path, "avenue-runner"), outcome.Options!.CacheDir);
        Assert.NotEqual(home, outcome.Options.CacheDir);
        // A game process a test starts inherits the same folder.
        Assert.Equal(TestCacheFolder.Path, Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));
    }

    /// <summary>
    /// Same rule as for the data folder, but the fallback is .cache under the home folder instead
    /// of .local/share.
    /// </summary>
    [Theory]
    [InlineData("/data/cache", "/users/me", "/data/cache/avenue-runner")]
    [InlineData(null, "/users/me", "/users/me/.cache/avenue-runner")]
    [InlineData("relative/dir", "/users/me", "/users/me/.cache/avenue-runner")] // relative values are invalid and ignored
    public void The_default_cache_folder_follows_XDG_CACHE_HOME_else_the_home_folder(string? xdg, string home, string expected) =>
        Assert.Equal(expected, CacheDirectory.Resolve(xdg, home));
}
