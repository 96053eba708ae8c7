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

    private KeptImage(string folder, Texture texture)
    {
        _folder = folder;
        Texture = texture;
    }

    public Texture Texture { get; private set; }

    /// <summary>Times the recipe made the badge.</summary>
    public int Made => Volatile.Read(ref _made);

    public int CacheFiles => Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension).Length;

    public static KeptImage Make(string folder)
    {
        Directory.CreateDirectory(folder);
        var recipes = new ContentRecipes(typeof(KeptImage).Assembly);
        KeptImage? kept = null;
        int madeBeforeKept = 0;
        recipes.RegisterAssetKind("badge", (def, _, _) =>
        {
            if (kept != null) Interlocked.Increment(ref kept._made);
            else madeBeforeKept++;
            return FixtureInterface.Badge();
        }, standalone: true, TextureCodec.Instance);
        var snapshot = ContentSnapshot.Make([("badge.json", Encoding.UTF8.GetBytes(Content))], recipes, cache: new GeneratedAssetCache(folder));
        kept = new KeptImage(folder, (Texture)snapshot.GetAsset("badge")) { _made = madeBeforeKept };
        return kept;
    }

    public void EmptyCache()
    {
        foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
    }
}
