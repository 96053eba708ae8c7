using System.Text.RegularExpressions;
using AvenueRunner.Content;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The pictures beside the item patterns of content/13-patterns.json show what the rows hold: one picture row
/// per slot (0 at the top, numbered), one column per lane (Left, SubLeft, Middle, SubRight, Right), and each
/// cell the item the row asks for in the legend of the file's header. Authors read and edit the pictures; a
/// picture that drifted from its rows would mislead the next change.
/// </summary>
public sealed partial class PatternPictureTests
{
    private const string FileName = "13-patterns.json";
    /// <summary>A raised coin: a digit d stands for a coin d × 0.3 above its slot.</summary>
    private const float CoinStep = 0.3f;

    // The legend of the file's header: letter → item template.
    private static readonly Dictionary<char, string> Legend = new()
    {
        ['c'] = "coin", ['b'] = "barrier", ['r'] = "rollBarrier", ['t'] = "tallBlocker", ['v'] = "car",
        ['J'] = "powerJump", ['S'] = "powerSprint", ['M'] = "powerMagnet", ['X'] = "powerMultiply",
    };

    private static readonly string[] Lanes = ["itemType_Left", "itemType_SubLeft", "itemType_Middle", "itemType_SubRight", "itemType_Right"];

    [GeneratedRegex(@"^\s*//\s+(\S) (\S) (\S) (\S) (\S)\s+(\d+)\s*$")]
    private static partial Regex PictureRow();

    private sealed record Patterns(string[] Lines, List<string> Templates, IReadOnlyList<JsonTree> Items);

    private static Patterns Read()
    {
        foreach (var (name, bytes) in ContentFiles.Read(ContentFiles.Locate()))
        {
            if (Path.GetFileName(name) != FileName) continue;
            var root = JsonTree.Parse(FileName, bytes);
            foreach (var o in root["objects"]!.Items)
                foreach (var c in o["components"]?.Items ?? [])
                    if (c["type"]?.Text == "PatternSystem")
                    {
                        var templates = c["item_Pref"]!.Items.Select(t => t.Text!.TrimStart('@')).ToList();
                        return new Patterns(System.Text.Encoding.UTF8.GetString(bytes).Split('\n'), templates, c["patternItem"]!.Items);
                    }
        }
        throw new FileNotFoundException($"no PatternSystem in content/{FileName}");
    }

    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int p = 0; p < Read().Items.Count; p++) data.Add(p);
        return data;
    }

    /// <summary>What a cell asks for, as the picture writes it.</summary>
    private static char Symbol(JsonTree cell, List<string> templates)
    {
        double x = cell.Items[0].Number, y = cell.Items[1].Number;
        if (x == 0) return '.';
        string template = templates[(int)x - 1];
        if (template == "coin")
        {
            double steps = y / CoinStep;
            if (Math.Abs(steps - Math.Round(steps)) > 1e-6 || steps > 9) return '?';
            return steps == 0 ? 'c' : (char)('0' + (int)Math.Round(steps));
        }
        foreach (var (letter, name) in Legend)
            if (name == template) return y == 0 ? letter : '?';
        return '?';
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void The_picture_above_an_item_pattern_shows_its_rows(int p)
    {
        var file = Read();
        var pattern = file.Items[p];
        // The picture is the block of picture rows right above the pattern's opening brace.
        var rows = new List<Match>();
        for (int i = pattern.Line - 2; i >= 0; i--)
        {
            var m = PictureRow().Match(file.Lines[i]);
            if (!m.Success) break;
            rows.Insert(0, m);
        }
        int slots = pattern[Lanes[0]]!.Items.Count;
        Assert.True(rows.Count == slots, $"pattern {p} (line {pattern.Line}): the picture has {rows.Count} rows for {slots} slots");

        var wrong = new List<string>();
        for (int s = 0; s < slots; s++)
        {
            if (rows[s].Groups[6].Value != s.ToString()) wrong.Add($"row {s} is numbered {rows[s].Groups[6].Value}");
            for (int lane = 0; lane < Lanes.Length; lane++)
            {
                char drawn = rows[s].Groups[1 + lane].Value[0];
                char held = Symbol(pattern[Lanes[lane]]!.Items[s], file.Templates);
                if (drawn != held) wrong.Add($"row {s} {Lanes[lane]}: the picture shows '{drawn}', the row holds '{held}'");
            }
        }
        Assert.True(wrong.Count == 0, $"pattern {p} (line {pattern.Line}):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_legend_names_every_item_template_and_nothing_else()
    {
        var templates = Read().Templates;
        Assert.Equal(templates.OrderBy(t => t, StringComparer.Ordinal), Legend.Values.OrderBy(t => t, StringComparer.Ordinal));
    }
}
