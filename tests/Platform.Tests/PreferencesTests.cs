using System.Diagnostics;
using System.Text;
using System.Text.Json;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Large enough that writing it takes several system calls.</summary>
    internal static string TextFor(int n) => $"v{n}:" + new string((char)('a' + n % 26), 64 * 1024);

    [Fact]
    public void Values_persist_across_instances_and_deletions_reach_the_disk()
    {
        var log = new EngineLog { EchoToStderr = false };
        var prefs = new Preferences(PrefsPath, log);
        prefs.SetInt("Coin", 120);
        prefs.SetString("Name", "Zoë \"quoted\"");
        prefs.SetInt("Player_2", 1);
        prefs.DeleteKey("Player_2");
        prefs.Flush();

        var again = new Preferences(PrefsPath, log);
        Assert.Equal(120, again.GetInt("Coin"));
        Assert.Equal("Zoë \"quoted\"", again.GetString("Name"));
        Assert.False(again.HasKey("Player_2"));

        again.DeleteAll();
        again.Flush();
        var third = new Preferences(PrefsPath, log);
        Assert.False(third.HasKey("Coin"));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{ \"Coin\": 5, "),
        Encoding.UTF8.GetBytes("not json at all"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x13 },
        Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)),
        Encoding.UTF8.GetBytes("{ \"Coin\": 1 } trailing"),
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_with_a_timestamp_a_warning_is_logged_and_defaults_are_used(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var log = new EngineLog { EchoToStderr = false };

        var prefs = new Preferences(PrefsPath, log);

        Assert.Equal(0, prefs.GetInt("Coin"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Matches(@"preferences\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside)); // the bad file is kept as it was
        var warning = Assert.Single(log.Lines, static l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Text);

        prefs.SetInt("Coin", 3);
        prefs.Flush();
        Assert.Equal(3, new Preferences(PrefsPath, log).GetInt("Coin"));
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first_one_moved_aside()
    {
        var log = new EngineLog { EchoToStderr = false };
        File.WriteAllText(PrefsPath, "first{");
        _ = new Preferences(PrefsPath, log);
        File.WriteAllText(PrefsPath, "second{");
        _ = new Preferences(PrefsPath, log);

        var kept = Directory.GetFiles(_dir, "preferences.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first{", "second{" }, kept);
    }

    /// <summary>
    /// A writer process is killed (SIGKILL) at random moments, again and again. After every kill the file must
    /// parse and hold a state the writer really committed: the counter never goes back, and the text set just
    /// before it in the same commit names exactly that counter.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        var random = new Random(1234);
        int lastCounter = 0;
        const int Kills = 30;
        for (int i = 0; i < Kills; i++)
        {
            using var writer = StartWriter();
            Assert.Equal("ready", writer.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 150));
            writer.Kill();
            writer.WaitForExit();

            if (!File.Exists(PrefsPath))
            {
                Assert.Equal(0, lastCounter); // killed before its first write ever finished
                continue;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            int counter = doc.RootElement.TryGetProperty("counter", out var c) ? c.GetInt32() : 0;
            Assert.True(counter >= lastCounter, $"the counter went back from {lastCounter} to {counter}");
            var text = doc.RootElement.GetProperty("text").GetString();
            Assert.True(text == TextFor(counter), $"the text does not match counter {counter}: half a commit was written");
            lastCounter = counter;
        }

        Assert.True(lastCounter > Kills, $"the writers barely wrote ({lastCounter} steps)");
        var log = new EngineLog { EchoToStderr = false };
        Assert.Equal(lastCounter, new Preferences(PrefsPath, log).GetInt("counter"));
        Assert.Equal(0, log.WarningCount);
        // Temporary files of killed writers are cleared when the store is opened again.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    private Process StartWriter()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        psi.ArgumentList.Add(TestProgram.PrefsWriterMode);
        psi.ArgumentList.Add(PrefsPath);
        return Process.Start(psi)!;
    }
}
