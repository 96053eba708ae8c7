using System.Buffers;
using System.Text;
using System.Text.Json;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Platform.Tests;

/// <summary>
/// A recipe's compact text is part of its generated asset's cache key, so equal recipes must give equal texts and
/// different ones different texts: it must come out as the framework's JSON writer writes the same tree, whose
/// escaping is known to be sound, as the keys were made before.
/// </summary>
public sealed class JsonTreeCanonicalTests
{
    [Theory]
    [InlineData("""{"kind":"road","width":64,"shapes":[{"rect":[0,0.5,1,0.25],"colour":"#ff8800"}],"on":true,"off":false,"none":null}""")]
    [InlineData("""{"empty":{},"list":[],"deep":[[[{"a":[1,[2,{}]]}]]]}""")]
    [InlineData("""[0.1, 1e20, 1e21, 1.5e-7, 123456789012345678, -0.0, 5e-324, 100, 1e15, 1e16, 1e17, 12345.678, 1e-5, 1.7976931348623157e308, -2.5, 3.0, 0.30000000000000004]""")]
    [InlineData("""{"name": "Zoë \"quoted\" \\ <b>&amp;</b> it's 1+1 `x` ~ / \u2028 😀 \u007f \u0001\n\t\r\b\f"}""")]
    public void A_tree_is_written_as_the_framework_writer_writes_it(string json)
    {
        var tree = JsonTree.Parse("test.json", json);
        Assert.Equal(FrameworkWritten(tree), tree.Canonical());
    }

    /// <summary>Every character of the basic plane (as a key and as a text), and a pair beyond it.</summary>
    [Fact]
    public void Every_character_is_escaped_as_the_framework_writer_escapes_it()
    {
        var json = new StringBuilder("{");
        for (int c = 0; c <= 0xFFFF; c++)
        {
            if (c is >= 0xD800 and <= 0xDFFF) continue;
            json.Append(json.Length > 1 ? "," : "").Append($"\"k\\u{c:x4}\":\"v\\u{c:x4}\"");
        }
        json.Append(",\"\\ud83d\\ude00\":\"\\udbff\\udfff\"}");
        var tree = JsonTree.Parse("test.json", json.ToString());

        foreach (var (key, value) in tree.Members)
        {
            var one = JsonTree.Parse("one.json", $"{{{JsonSerializer.Serialize(key)}:{JsonSerializer.Serialize(value.Text)}}}");
            string expected = FrameworkWritten(one), written = one.Canonical();
            Assert.True(expected == written, $"U+{(int)key[1]:X4}: the framework writes {expected}, the tree {written}");
        }
    }

    /// <summary>How the game wrote a tree before: the framework's writer, with its default escaping.</summary>
    private static string FrameworkWritten(JsonTree tree)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) Write(w, tree);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter w, JsonTree t)
    {
        switch (t.Kind)
        {
            case JsonTree.NodeKind.Object:
                w.WriteStartObject();
                foreach (var (key, value) in t.Members)
                {
                    w.WritePropertyName(key);
                    Write(w, value);
                }
                w.WriteEndObject();
                break;
            case JsonTree.NodeKind.Array:
                w.WriteStartArray();
                foreach (var item in t.Items) Write(w, item);
                w.WriteEndArray();
                break;
            case JsonTree.NodeKind.String: w.WriteStringValue(t.Text); break;
            case JsonTree.NodeKind.Number: w.WriteNumberValue(t.Number); break;
            case JsonTree.NodeKind.True: w.WriteBooleanValue(true); break;
            case JsonTree.NodeKind.False: w.WriteBooleanValue(false); break;
            default: w.WriteNullValue(); break;
        }
    }
}
