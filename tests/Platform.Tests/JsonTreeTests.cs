/*
 * Checks how JSON text becomes a tree of nodes, each with a kind, a value, a source line and a
 * canonical text. One document holding every kind of value is parsed afresh for each row, and
 * further tests cover escaped UTF-16 pairs, whole and broken.
 */
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Tests;

public class JsonTreeTests
{
    private const string Document = """
        {
          "text": "a",
          "empty text": "",
          "number": 2.5,
          "zero": 0,
          "yes": true,
          "no": false,
          "nothing": null,
          "list": [1, "b"],
          "empty list": [],
          "object": { "k": 1 },
          "empty object": {}
        }
        """;

    // A node keeps one value of its own kind, and reads as having none of the others.
    [Theory]
    [InlineData("text", JsonTree.NodeKind.String, "a", 0.0, 0, 0, "\"a\"", 2)]
    [InlineData("empty text", JsonTree.NodeKind.String, "", 0.0, 0, 0, "\"\"", 3)]
    [InlineData("number", JsonTree.NodeKind.Number, null, 2.5, 0, 0, "2.5", 4)]
    [InlineData("zero", JsonTree.NodeKind.Number, null, 0.0, 0, 0, "0", 5)]
    [InlineData("yes", JsonTree.NodeKind.True, null, 0.0, 0, 0, "true", 6)]
    [InlineData("no", JsonTree.NodeKind.False, null, 0.0, 0, 0, "false", 7)]
    [InlineData("nothing", JsonTree.NodeKind.Null, null, 0.0, 0, 0, "null", 8)]
    [InlineData("list", JsonTree.NodeKind.Array, null, 0.0, 2, 0, "[1,\"b\"]", 9)]
    [InlineData("empty list", JsonTree.NodeKind.Array, null, 0.0, 0, 0, "[]", 10)]
    [InlineData("object", JsonTree.NodeKind.Object, null, 0.0, 0, 1, "{\"k\":1}", 11)]
    [InlineData("empty object", JsonTree.NodeKind.Object, null, 0.0, 0, 0, "{}", 12)]
    public void Every_kind_of_value_reads_back_as_written_and_as_nothing_of_another_kind(
        string key, JsonTree.NodeKind kind, string? text, double number, int items, int members, string canonical, int line)
    {
        // The indexer finds a member by its key, and the node's line is that of the member in the
        // document.
        var node = JsonTree.Parse("kinds.json", Document)[key]!;
        Assert.Equal((kind, text, number, items, members, line), (node.Kind, node.Text, node.Number, node.Items.Count, node.Members.Count, node.Line));
        Assert.Equal(canonical, node.Canonical());
        // Asking a node that is not an object for a member gives null and does not throw. Objects
        // are left out because one of them does have "k".
        if (kind != JsonTree.NodeKind.Object) Assert.Null(node["k"]);
    }

    // The reader turns half of a UTF-16 pair into an exception of its own, which left a content file's mistake as a
    // crash with no file or line.
    [Theory]
    [InlineData("{\n  \"a\": \"x\\uD800\"\n}", "a")]
    [InlineData("{\n  \"a\": \"\\uDC00\"\n}", "a")]
    [InlineData("{\n  \"a\": \"\\uDE00\\uD83D\"\n}", "a")]
    [InlineData("{\n  \"list\": [\"\\uD800\"]\n}", "list")]
    [InlineData("{\n  \"\\uD800\": 1\n}", "(file)")]
    public void Half_a_character_pair_is_a_content_error_at_its_line(string text, string field)
    {
        var ex = Assert.Throws<ContentException>(() => JsonTree.Parse("pair.json", text));
        Assert.Equal(("pair.json", 2, field), (ex.File, ex.Line, ex.Field));
        Assert.Contains("half of a character pair", ex.Problem);
    }

    [Fact]
    public void A_whole_character_pair_reads_as_its_character()
    {
        // The halves combine as 0x10000 + 0x3D × 0x400 + 0x200 = 0x1F600.
        var node = JsonTree.Parse("pair.json", "{ \"a\": \"\\uD83D\\uDE00\" }")["a"]!;
        Assert.Equal("\U0001F600", node.Text);
    }
}
