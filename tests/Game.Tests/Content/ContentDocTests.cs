/*
 * Compares docs/content.md with the code and the content files, so that tests fail when the guide
 * falls behind. One test gathers component types from the JSON trees of RealGame.Snapshot, has
 * ContentReference build field tables from them, and matches the result against the text between
 * two markers in the guide. The other looks for the name of each content file. Neither changes the
 * guide.
 */
using AvenueRunner.Content;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>docs/content.md, the authors' guide to content/: its field reference is the code's, and it covers every file.</summary>
public sealed class ContentDocTests
{
    private static string DocPath => Path.Combine(Path.GetDirectoryName(ContentFiles.Locate())!, "docs", "content.md");

    /// <summary>Every component type a content file names, by its type.</summary>
    private static List<Type> NamedComponents()
    {
        var types = new List<Type>();
        foreach (var file in RealGame.Snapshot.Files) Collect(file.Root, types);
        return types;
    }

    /// <summary>
    /// Goes down through nested objects and arrays, so components are found at any depth. A name
    /// that TryComponentType does not know is passed over; a type used twice is added twice, and
    /// Markdown drops the repeat.
    /// </summary>
    private static void Collect(JsonTree node, List<Type> into)
    {
        if (node.IsObject)
        {
            if (node["components"] is { Kind: JsonTree.NodeKind.Array } list)
                foreach (var c in list.Items)
                    if (c["type"]?.Text is { } name && GameSetup.Recipes.TryComponentType(name, out var type)) into.Add(type);
            foreach (var (_, value) in node.Members) Collect(value, into);
        }
        else if (node.Kind == JsonTree.NodeKind.Array)
        {
            foreach (var item in node.Items) Collect(item, into);
        }
    }

    [Fact]
    public void The_field_reference_is_the_one_the_code_declares()
    {
        // The reference is built with "\n" alone, so a guide checked out with "\r\n" would
        // otherwise never match.
        string doc = File.ReadAllText(DocPath).ReplaceLineEndings("\n");
        int begin = doc.IndexOf(ContentReference.Begin, StringComparison.Ordinal);
        int end = doc.IndexOf(ContentReference.End, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, $"{DocPath} has no field reference between \"{ContentReference.Begin}\" and \"{ContentReference.End}\"");
        string written = doc[(begin + ContentReference.Begin.Length)..end].Trim();
        string declared = ContentReference.Markdown(NamedComponents()).Trim();
        if (written != declared)
        {
            // The declared text is left in the temp folder, ready to be copied between the
            // markers.
            string fresh = Path.Combine(Path.GetTempPath(), "content-field-reference.md");
            File.WriteAllText(fresh, declared + "\n");
            Assert.Fail($"the field reference of {DocPath} differs from the fields and bounds the code declares; the current one is in {fresh}");
        }
    }

    [Fact]
    public void Every_content_file_is_described()
    {
        string doc = File.ReadAllText(DocPath);
        // Only the bare file name in backticks counts, without its folder.
        foreach (var (name, _) in ContentFiles.Read(ContentFiles.Locate()))
            Assert.True(doc.Contains($"`{Path.GetFileName(name)}`", StringComparison.Ordinal), $"docs/content.md does not describe {Path.GetFileName(name)}");
    }
}
