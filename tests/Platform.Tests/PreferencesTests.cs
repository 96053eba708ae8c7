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

    /// <summary>The stored file is what players' saves are: the same values must come out as the same bytes, keys in
    /// ordinal order (capitals before small letters, "10" before "9"), whatever order they were set in.</summary>
    [Fact]
    public void The_file_is_written_byte_for_byte_in_the_same_form_with_its_keys_in_ordinal_order()
    {
        var log = new EngineLog { EchoToStderr = false };
        var prefs = new Preferences(PrefsPath, log);
        prefs.SetInt("Score", 5000);
        prefs.SetString("b", "small");
        prefs.SetInt("Player_10", -1);
        prefs.SetString("Zoë", "tab\there \"quoted\" \u0001");
        prefs.SetInt("Player_9", 1);
        prefs.SetInt("", 0);
        prefs.SetString("B", "capital");
        prefs.SetInt("Coin", 2147483647);
        prefs.SetInt("_under", 3);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.Flush();

        const string Expected = "{\n  \"\": 0,\n  \"B\": \"capital\",\n  \"Coin\": 2147483647,\n  \"Player_10\": -1,\n  \"Player_9\": 1,\n"
            + "  \"Score\": 5000,\n  \"Zoë\": \"tab\\there \\\"quoted\\\" \\u0001\",\n  \"_under\": 3,\n  \"b\": \"small\"\n}";
        Assert.Equal(Expected, Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));

        // Read back and written again after one change, only that change differs.
        var again = new Preferences(PrefsPath, log);
        again.SetInt("Player_9", 2);
        again.Flush();
        Assert.Equal(Expected.Replace("\"Player_9\": 1", "\"Player_9\": 2"), Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));
        again.DeleteAll();
        again.Flush();
        Assert.Equal("{}", File.ReadAllText(PrefsPath));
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
        Encoding.UTF8.GetBytes("{ \"Coin\": 1, }"),
        Encoding.UTF8.GetBytes("{ \"Player_1\": true, \"Coin\": 12.5, \"Score\": "), // its values say nothing: the file is corrupt
        Encoding.UTF8.GetBytes("\uFEFF{ \"Coin\": 1 }"), // a byte-order mark is not read past
        Encoding.UTF8.GetBytes("{ \"Coin\": 1 } {"),
        WithLatin1Letter("{ \"Coin\": 5, \"Name\": \"Zo", "\" }"), // as an editor set to Latin-1 saves it
        WithLatin1Letter("{ \"Coin\": 5, \"Z", "\": 1 }"),
        WithLatin1Letter("{ \"Coin\": 5, \"List\": [\"Zo", "\"] }"),
    };

    private static byte[] WithLatin1Letter(string before, string after) =>
        [.. Encoding.UTF8.GetBytes(before), 0xEB, .. Encoding.UTF8.GetBytes(after)];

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
