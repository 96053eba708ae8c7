using System.Text;
using AvenueRunner.Platform.Content;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>Parsing content: the real pattern file, and one wide object (every key checked against the others
/// for a duplicate), as a stray generated file might hold.</summary>
[MemoryDiagnoser]
public class ContentParseBench
{
    private byte[] _patterns = null!;
    private byte[] _wide = null!;

    [Params(20_000)]
    public int Keys;

    [GlobalSetup]
    public void Setup()
    {
        _patterns = File.ReadAllBytes(Path.Combine(AvenueRunner.Content.ContentFiles.Locate(), "13-patterns.json"));
        var sb = new StringBuilder("{");
        for (int i = 0; i < Keys; i++) sb.Append(i == 0 ? "" : ",").Append("\"key").Append(i).Append("\": ").Append(i);
        _wide = Encoding.UTF8.GetBytes(sb.Append('}').ToString());
    }

    [Benchmark]
    public JsonTree PatternFile() => JsonTree.Parse("13-patterns.json", _patterns);

    [Benchmark]
    public JsonTree WideObject() => JsonTree.Parse("wide.json", _wide);
}
