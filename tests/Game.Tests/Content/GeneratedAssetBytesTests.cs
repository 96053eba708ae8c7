using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The pictures and sounds the game's content makes, byte for byte: the generators are tuned for speed, and a faster
/// one must paint and play exactly what the slower one did (the look, and the cache files players already hold).
/// Every recipe of the real content is made, those defined as assets and those written inline, and hashed. A change
/// to the content itself changes some hashes too: the failure lists the new ones, to be checked on screen and copied
/// into GeneratedAssetBytes.txt.
/// </summary>
public sealed class GeneratedAssetBytesTests
{
    private static string ExpectedFile => Path.Combine(AppContext.BaseDirectory, "Content", "GeneratedAssetBytes.txt");

    [Fact]
    public void Every_picture_and_sound_of_the_content_comes_out_byte_for_byte_as_before()
    {
        var files = ContentFiles.Read(ContentFiles.Locate());
        var snapshot = ContentSnapshot.Make(files, GameSetup.Recipes);
        var actual = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files)
            Collect(Path.GetFileName(name), JsonTree.Parse(name, bytes), snapshot, actual, "");

        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(ExpectedFile))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOf(' ');
            expected[line[(space + 1)..]] = line[..space];
        }

        var wrong = new List<string>();
        foreach (var (where, hash) in actual)
            if (!expected.TryGetValue(where, out var want)) wrong.Add($"new: {where}");
            else if (want != hash) wrong.Add($"changed: {where}");
        foreach (var where in expected.Keys)
            if (!actual.ContainsKey(where)) wrong.Add($"gone: {where}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong) + "\n\nnow:\n" + string.Join("\n", actual.Select(p => $"{p.Value} {p.Key}")));
    }

    /// <summary>Hashes every recipe under <paramref name="node"/>: an object with a "generator" is a picture, one of kind
    /// sound or music a sound.</summary>
    private static void Collect(string file, JsonTree node, ContentSnapshot snapshot, IDictionary<string, string> into, string path)
    {
        if (node.Kind == JsonTree.NodeKind.Array)
        {
            for (int i = 0; i < node.Items.Count; i++) Collect(file, node.Items[i], snapshot, into, $"{path}[{i}]");
            return;
        }
        if (!node.IsObject) return;
        string? kind = node["generator"] != null ? "texture" : node["kind"]?.Text is "sound" or "music" ? node["kind"]!.Text : null;
        if (kind != null)
        {
            var asset = snapshot.Recipes.Kind(kind)!.Make(node, snapshot, kind);
            into[$"{file}{path}"] = Hash(asset);
            return;
        }
        foreach (var (key, value) in node.Members) Collect(file, value, snapshot, into, $"{path}.{key}");
    }

    private static string Hash(object asset)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        switch (asset)
        {
            case Texture t:
                sha.AppendData(Encoding.UTF8.GetBytes($"{t.name}|{t.width}|{t.height}|{t.filtered}|"));
                sha.AppendData(t.rgba);
                break;
            case AudioClip c:
                sha.AppendData(Encoding.UTF8.GetBytes($"{c.name}|{c.sampleRate}|{c.channels}|"));
                sha.AppendData(MemoryMarshal.AsBytes(c.samples.AsSpan()));
                break;
            default:
                throw new InvalidOperationException($"not a picture or sound: {asset}");
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
