using System.Text;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>The fixture's badge as content keeps it: made by a recipe, written to a generated-asset cache in a folder,
/// and holding no pixels once uploaded until they are read back from that file (or made again should it be gone).</summary>
public sealed class KeptImage
{
    private const string Content = """{ "assets": [ { "id": "badge", "kind": "badge" } ] }""";
    private readonly string _folder;
    private int _made;

    private KeptImage(string folder) => _folder = folder;

    public Texture Texture { get; private set; } = null!;

    /// <summary>Times the recipe made the badge.</summary>
    public int Made => Volatile.Read(ref _made);

    public int CacheFiles => Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension).Length;

    public static KeptImage Make(string folder)
    {
        Directory.CreateDirectory(folder);
        var kept = new KeptImage(folder);
        var recipes = new ContentRecipes(typeof(KeptImage).Assembly);
        recipes.RegisterAssetKind("badge", (_, _, _) =>
        {
            Interlocked.Increment(ref kept._made);
            return FixtureInterface.Badge();
        }, standalone: true, TextureCodec.Instance);
        var snapshot = ContentSnapshot.Make([("badge.json", Encoding.UTF8.GetBytes(Content))], recipes, cache: new GeneratedAssetCache(folder));
        kept.Texture = (Texture)snapshot.GetAsset("badge");
        return kept;
    }

    public void EmptyCache()
    {
        foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
    }
}
