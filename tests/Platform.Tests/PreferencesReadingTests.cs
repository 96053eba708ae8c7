using System.Text;
using System.Text.Json;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform.Tests;

/// <summary>
/// Files the game did not write itself (edited by hand, by another tool, or by an older version): what it can
/// read keeps its meaning, what it cannot is read as the default with one warning naming the key, and nothing
/// is replaced without a copy of the file as it was.
/// </summary>
public sealed class PreferencesReadingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-read-").FullName;
    private readonly EngineLog _log = new() { EchoToStderr = false };
    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Preferences Open(string json)
    {
        File.WriteAllText(PrefsPath, json);
        return new Preferences(PrefsPath, _log);
    }

    private string[] Copies() => Directory.GetFiles(_dir, "preferences.json.corrupt-*");

    private JsonElement Written() => JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement.Clone();

    /// <summary>File, the key the game reads, whether it reads a number (else a text), and what it gets.</summary>
    public static TheoryData<string, string, bool, string> Unreadable => new()
    {
        { """{ "Coin": "abc", "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": 5000000000, "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": 1e30, "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": 12.5, "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": null, "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": [1, 2], "Score": 7 }""", "Coin", true, "0" },
        { """{ "Coin": { "a": 1 }, "Score": 7 }""", "Coin", true, "0" },
        { """{ "Player_1": 1, "Score": 7 }""", "Player_1", false, "" },
        { """{ "Player_1": "\ud800", "Score": 7 }""", "Player_1", false, "" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_value_the_game_cannot_read_reads_as_the_default_with_one_warning_and_is_copied_before_it_is_replaced(
        string json, string key, bool number, string expected)
    {
        var prefs = Open(json);

        for (int i = 0; i < 3; i++)
            Assert.Equal(expected, number ? prefs.GetInt(key).ToString() : prefs.GetString(key));
        var warning = Assert.Single(_log.Lines, static l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Text);
        Assert.Equal(7, prefs.GetInt("Score"));

        // A write that leaves the value alone keeps it as it was.
        prefs.SetInt("Score", 8);
        prefs.Flush();
        Assert.Empty(Copies());
        Assert.Equal(JsonDocument.Parse(json).RootElement.GetProperty(key).GetRawText(), Written().GetProperty(key).GetRawText());

        // The game stores its own value: the file holding the old one is kept first, byte for byte.
        byte[] beforeReplace = File.ReadAllBytes(PrefsPath);
        if (number) prefs.SetInt(key, 40); else prefs.SetString(key, "True");
        prefs.Flush();
        Assert.Equal(beforeReplace, File.ReadAllBytes(Assert.Single(Copies())));
        Assert.Equal(8, Written().GetProperty("Score").GetInt32());
        Assert.Equal(0, _log.ErrorCount);

        var again = new Preferences(PrefsPath, _log);
        Assert.Equal(number ? "40" : "True", number ? again.GetInt(key).ToString() : again.GetString(key));
        Assert.Equal(1, _log.WarningCount);
    }

    /// <summary>File, the key, and what the game reads there: the same meaning in the game's own form.</summary>
    public static TheoryData<string, string, string> Converted => new()
    {
        { """{ "Coin": 1234.0 }""", "Coin", "1234" },
        { """{ "Coin": 1.5e3 }""", "Coin", "1500" },
        { """{ "Coin": -0.0 }""", "Coin", "0" },
        { """{ "Coin": 2147483647.000 }""", "Coin", "2147483647" },
        { """{ "Player_1": true }""", "Player_1", "True" },
        { """{ "Player_1": false }""", "Player_1", "False" },
        { """{ "Coin": 1, "Coin": 2 }""", "Coin", "2" },
    };

    [Theory]
    [MemberData(nameof(Converted))]
    public void A_value_written_in_another_form_keeps_its_meaning_with_one_warning_and_the_file_is_copied_before_the_next_write(
        string json, string key, string expected)
    {
        var prefs = Open(json);
        byte[] original = File.ReadAllBytes(PrefsPath);

        Assert.Equal(expected, key == "Coin" ? prefs.GetInt(key, -1).ToString() : prefs.GetString(key));
        var warning = Assert.Single(_log.Lines, static l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Text);

        prefs.Flush(); // no change: nothing written, nothing copied
        Assert.Equal(original, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Copies());

        prefs.SetInt("Score", 1);
        prefs.Flush();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Copies())));
        var again = new Preferences(PrefsPath, _log);
        Assert.Equal(expected, key == "Coin" ? again.GetInt(key, -1).ToString() : again.GetString(key));
        Assert.Equal(1, _log.WarningCount); // the rewritten file is in the game's own form
    }

    [Theory]
    [InlineData("1234.0000000000000001")] // a double would round this to a whole number
    [InlineData("1e-30")]
    [InlineData("-7.5")]
    [InlineData("9223372036854775808.0")] // beyond a long
    [InlineData("1e400")]
    public void A_number_that_is_not_whole_or_too_large_is_not_rounded_into_a_balance(string number)
    {
        var prefs = Open($$"""{ "Coin": {{number}} }""");
        Assert.Equal(-1, prefs.GetInt("Coin", -1));
        Assert.Equal(1, _log.WarningCount);
    }

    [Fact]
    public void Several_unreadable_values_replaced_in_one_session_leave_one_copy_of_the_file_as_it_was()
    {
        var prefs = Open("""{ "Coin": "abc", "Score": 1e30, "Player_1": true }""");
        byte[] original = File.ReadAllBytes(PrefsPath);
        Assert.Equal(0, prefs.GetInt("Coin"));
        Assert.Equal(0, prefs.GetInt("Score"));
        Assert.Equal(3, _log.WarningCount);

        prefs.SetInt("Coin", 5);
        prefs.Commit();
        prefs.SetInt("Score", 6);
        prefs.Flush();

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Copies())));
        var written = Written();
        Assert.Equal(5, written.GetProperty("Coin").GetInt32());
        Assert.Equal(6, written.GetProperty("Score").GetInt32());
        Assert.Equal("True", written.GetProperty("Player_1").GetString());
    }

    [Fact]
    public void When_the_copy_cannot_be_made_the_file_holding_the_value_is_not_replaced()
    {
        var prefs = Open("""{ "Coin": "abc" }""");
        byte[] original = File.ReadAllBytes(PrefsPath);
        Assert.Equal(0, prefs.GetInt("Coin"));
        // A folder where the copy is first written.
        Directory.CreateDirectory(Path.Combine(_dir, ".preferences.json." + Environment.ProcessId + ".aside.tmp"));

        prefs.SetInt("Coin", 9);
        prefs.Flush();

        Assert.Equal(original, File.ReadAllBytes(PrefsPath));
        Assert.True(_log.ErrorCount >= 1, "the refused write is reported");
        Assert.Equal(9, prefs.GetInt("Coin")); // play goes on with the value in memory
    }

    [Fact]
    public void Texts_of_every_kind_come_back_as_they_were_stored()
    {
        string[] texts =
        [
            "", "plain", "Zoë \"quoted\" \\ back\\slash", "tab\tnew\nline\r\u0001\u001f", "\u2028 \u2029 </script>",
            "emoji 😀 pair", new string('x', 300_000),
        ];
        var prefs = new Preferences(PrefsPath, _log);
        for (int i = 0; i < texts.Length; i++) prefs.SetString("t" + i, texts[i]);
        prefs.Flush();

        var again = new Preferences(PrefsPath, _log);
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], again.GetString("t" + i));
        Assert.Equal(0, _log.WarningCount + _log.ErrorCount);
        Assert.Equal((byte)'{', File.ReadAllBytes(PrefsPath)[0]); // no byte-order mark
    }

    [Fact]
    public void Half_a_surrogate_pair_is_stored_as_the_replacement_character_so_the_file_stays_readable()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetString("Name", "a\ud800b");
        prefs.Flush();
        Assert.Equal("a\ufffdb", new Preferences(PrefsPath, _log).GetString("Name"));
        Assert.Equal(0, _log.WarningCount);
        Assert.Contains("\"Name\"", Encoding.UTF8.GetString(File.ReadAllBytes(PrefsPath)));
    }

    /// <summary>A text in a format of the game's own that it found it cannot read goes the way of a value of the wrong
    /// kind: one warning naming the key, the value kept until the game replaces it, and the file copied first.</summary>
    [Fact]
    public void A_text_reported_unreadable_is_warned_about_once_and_its_file_is_copied_before_the_text_is_replaced()
    {
        var prefs = Open("""{ "List": "not a list", "Score": 7 }""");
        prefs.ReportUnreadable("Absent", "a list", "an empty list"); // nothing there: nothing to say or keep
        Assert.Equal(0, _log.WarningCount);

        Assert.Equal("not a list", prefs.GetString("List"));
        prefs.ReportUnreadable("List", "a list (entry 1 is wrong)", "an empty list");
        prefs.ReportUnreadable("List", "a list (entry 1 is wrong)", "an empty list");
        var warning = Assert.Single(_log.Lines, static l => l.Level == LogLevel.Warning);
        Assert.Contains("\"List\"", warning.Text);
        Assert.Contains("entry 1 is wrong", warning.Text);

        prefs.SetInt("Score", 8);
        prefs.Flush();
        Assert.Empty(Copies());
        Assert.Equal("not a list", Written().GetProperty("List").GetString());

        byte[] beforeReplace = File.ReadAllBytes(PrefsPath);
        prefs.SetString("List", "a list");
        prefs.Flush();
        Assert.Equal(beforeReplace, File.ReadAllBytes(Assert.Single(Copies())));
        Assert.Equal("a list", new Preferences(PrefsPath, _log).GetString("List"));
    }

    /// <summary>A file edited by hand: its comments are skipped, and a value the game cannot read is kept from its
    /// first token to its last exactly as written, line breaks and comments inside it too.</summary>
    [Fact]
    public void A_file_edited_by_hand_keeps_what_the_game_cannot_read_as_it_was_written()
    {
        var prefs = Open("{ // the balance\n  \"Coin\": 7, /* a note */ \"List\": [1, /* two */ 2,\n     3], \"Obj\": {\"a\" : null}\n}\n");
        Assert.Equal(7, prefs.GetInt("Coin"));
        Assert.Equal(0, prefs.GetInt("List"));

        prefs.SetInt("Score", 1);
        prefs.Flush();
        Assert.Equal("{\n  \"Coin\": 7,\n  \"List\": [1, /* two */ 2,\n     3],\n  \"Obj\": {\"a\" : null},\n  \"Score\": 1\n}",
            File.ReadAllText(PrefsPath));
        Assert.Empty(Copies());
    }

    /// <summary>Keys in whatever order a file holds them, the last of a key given twice counting: read as they are,
    /// and written back in order with one warning for each key given twice.</summary>
    [Theory]
    [InlineData("""{ "A": 1, "B": 2, "C": 3 }""", 0)]
    [InlineData("""{ "C": 3, "B": 2, "A": 1 }""", 0)]
    [InlineData("""{ "A": 1, "B": 9, "B": 2, "C": 3 }""", 1)]
    [InlineData("""{ "B": 9, "C": 3, "A": 1, "B": 2 }""", 1)]
    [InlineData("""{ "A": 8, "C": 3, "B": 2, "A": 9, "A": 1 }""", 1)]
    public void Keys_in_any_order_are_read_and_written_back_in_order(string json, int warnings)
    {
        var prefs = Open(json);
        Assert.Equal([1, 2, 3], new[] { prefs.GetInt("A"), prefs.GetInt("B"), prefs.GetInt("C") });
        Assert.Equal(warnings, _log.WarningCount);

        prefs.SetInt("D", 4);
        prefs.Flush();
        Assert.Equal("{\n  \"A\": 1,\n  \"B\": 2,\n  \"C\": 3,\n  \"D\": 4\n}", File.ReadAllText(PrefsPath));
    }
}
