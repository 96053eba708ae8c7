/*
 * Checks content that is built once from in-memory JSON files by ContentSnapshot.Make and then put
 * into engines by ContentLoader.Place. Most tests register recipes through CountingRecipes, make a
 * snapshot from the Scene text and look at instance identity, maker counts or the exception
 * thrown. A snapshot is made before it is placed or changed, and its recipes must be registered
 * before that, since Make closes them to further registration. The rest covers which error is
 * reported when several recipes fail, and what a standalone recipe may ask for.
 */
using System.Numerics;
using System.Text;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Tests;

/// <summary>Content made once into a snapshot and placed into engines as often as wanted.</summary>
public class ContentSnapshotTests
{
    /// <summary>Recipes whose makers count what they make: "tex" (standalone, a solid texture; "slow": true waits,
    /// "fail": true throws, "cost" is what it says it costs to make), "mat" (a material with a "texture" reference) and inline meshes (a box of "size").</summary>
    private sealed class CountingRecipes
    {
        /// <summary>
        /// Raised with Interlocked because makers may run side by side. Inside this class the names
        /// Textures and Meshes mean these counters, so the makers below write Rendering.Textures
        /// and Rendering.Meshes to reach the types.
        /// </summary>
        public int Textures, Materials, Meshes;
        public ContentRecipes Recipes { get; } = new(typeof(ContentSnapshotTests).Assembly);

        public CountingRecipes()
        {
            Recipes.RegisterAssetKind("tex", (def, _, field) =>
            {
                // Counted before the wait and the throw, so a recipe that fails still counts as
                // one attempt.
                Interlocked.Increment(ref Textures);
                // Presence alone decides here and for "fail"; the value given is not read.
                if (def["slow"] != null) Thread.Sleep(200);
                if (def["fail"] != null) throw def.Error(field, "failed on purpose");
                return Rendering.Textures.Solid(def["id"]!.Text!, 2, 2, Color.White);
            }, standalone: true, cost: def => def["cost"]?.Number ?? 0);
            Recipes.RegisterAssetKind("mat", (def, content, _) =>
            {
                Interlocked.Increment(ref Materials);
                return new Material("m", Color.White, (Texture?)content.Convert(def["texture"]!, typeof(Texture), "mat.texture"));
            });
            Recipes.RegisterAssetKind("box", (def, content, field) =>
            {
                Interlocked.Increment(ref Meshes);
                return Rendering.Meshes.Box((Vector3)content.Convert(def["size"]!, typeof(Vector3), $"{field}.size")!);
            }, standalone: true);
            // Lets a Mesh field hold a bare recipe such as { "size": [1, 2, 3] }, with neither id
            // nor kind, and sends it to the "box" maker.
            Recipes.RegisterInline(typeof(Mesh), "box");
        }
    }

    private static (string, byte[]) File(string name, string json) => (name, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Objects a and b carry equal mesh recipes and c a different one, so three renderers need two
    /// meshes. All three use material m, which in turn uses texture t.
    /// </summary>
    private const string Scene = """
        { "assets": [ { "id": "t", "kind": "tex" }, { "id": "m", "kind": "mat", "texture": "@t" } ],
          "objects": [
            { "id": "a", "components": [ { "type": "MeshRenderer", "mesh": { "size": [1, 2, 3] }, "material": "@m" } ] },
            { "id": "b", "components": [ { "type": "MeshRenderer", "mesh": { "size": [1, 2, 3] }, "material": "@m" } ] },
            { "id": "c", "components": [ { "type": "MeshRenderer", "mesh": { "size": [3, 2, 1] }, "material": "@m" } ] } ] }
        """;

    [Fact]
    public void Placing_again_makes_nothing_again_and_every_engine_shares_the_snapshots_assets()
    {
        var counting = new CountingRecipes();
        var snapshot = ContentSnapshot.Make([File("scene.json", Scene)], counting.Recipes);
        // Make builds the declared assets t and m at once; the inline meshes are still unmade.
        Assert.Equal((1, 1, 0), (counting.Textures, counting.Materials, counting.Meshes));

        using var first = new Engine();
        using var second = new Engine();
        // The first engine is given the content twice, so sharing is checked both across engines
        // and within one.
        var placed = new[] { ContentLoader.Place(first, snapshot), ContentLoader.Place(second, snapshot), ContentLoader.Place(first, snapshot) };

        // Inline recipes are made at their first placement, one asset per distinct recipe.
        Assert.Equal((1, 1, 2), (counting.Textures, counting.Materials, counting.Meshes));
        // One texture, one material and two distinct meshes: 1 + 1 + 2 = 4, unchanged by the
        // second and third placements.
        Assert.Equal(4, snapshot.MadeCount);
        MeshRenderer R(ContentLoader l, string id) => l.GetObject(id).GetComponent<MeshRenderer>()!;
        var a = R(placed[0], "a");
        Assert.Same(a.mesh, R(placed[0], "b").mesh);
        Assert.NotSame(a.mesh, R(placed[0], "c").mesh);
        foreach (var l in placed)
        {
            Assert.Same(a.mesh, R(l, "a").mesh);
            Assert.Same(a.material, R(l, "c").material);
            Assert.Same(snapshot.GetAsset("t"), R(l, "a").material!.texture);
        }
        // Assets are shared but scene objects are not: each placement has its own "a", even the
        // two in the same engine.
        Assert.NotSame(placed[0].GetObject("a"), placed[1].GetObject("a"));
        Assert.NotSame(placed[0].GetObject("a"), placed[2].GetObject("a"));
    }

    /// <summary>
    /// Each row pairs a label for the failure message with one change to a shared asset. The
    /// changes run against a snapshot made afresh for the row, so no row sees another's effect.
    /// </summary>
    public static TheoryData<string, Action<ContentSnapshot>> ChangesToSharedAssets => new()
    {
        { "texture pixel", s => ((Texture)s.GetAsset("t")).SetPixel(0, 0, Color.Black) },
        { "texture pixels", s => ((Texture)s.GetAsset("t")).EditPixels() },
        { "texture changed", s => ((Texture)s.GetAsset("t")).MarkChanged() },
        { "texture filter", s => ((Texture)s.GetAsset("t")).filtered = false },
        { "material colour", s => ((Material)s.GetAsset("m")).color = Color.Black },
        { "material texture", s => ((Material)s.GetAsset("m")).texture = null },
        { "mesh bounds", s => Mesh(s).bounds = default },
        { "mesh vertices", s => Mesh(s).vertices = [] },
        { "mesh normals", s => Mesh(s).RecalculateNormals() },
    };

    /// <summary>
    /// Asks the snapshot for an inline box of size 1, 1, 1, which Scene does not contain, so assets
    /// made on request after Make are held to the same rule as declared ones.
    /// </summary>
    private static Mesh Mesh(ContentSnapshot s) => (Mesh)s.Inline("box", JsonTree.Parse("m", """{ "size": [1, 1, 1] }"""), "mesh");

    [Theory]
    [MemberData(nameof(ChangesToSharedAssets))]
    public void A_shared_asset_refuses_every_change(string what, Action<ContentSnapshot> change)
    {
        var snapshot = ContentSnapshot.Make([File("scene.json", Scene)], new CountingRecipes().Recipes);
        // Make stays outside the lambda, so an exception while building cannot pass for the
        // refused change.
        var ex = Assert.Throws<InvalidOperationException>(() => change(snapshot));
        Assert.True(ex.Message.Contains("shared content", StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void An_asset_of_ones_own_stays_writable_and_a_copy_of_a_shared_mesh_is_ones_own()
    {
        var own = Textures.Solid("own", 2, 2, Color.White);
        own.SetPixel(1, 1, Color.Black);
        own.filtered = false;
        Assert.Equal(Color.Black, own.GetPixel(1, 1));
        var clip = new AudioClip("beep", new float[4]);
        clip.MarkChanged();
        Assert.Equal(1, clip.Version);

        // The shared box has size 1, so finding 50 on the copy and not on the original shows that
        // Copy does not hand back the same bounds.
        var shared = Mesh(ContentSnapshot.Make([File("scene.json", Scene)], new CountingRecipes().Recipes));
        var copy = shared.Copy();
        copy.bounds = new Bounds(Vector3.Zero, new Vector3(50));
        Assert.Equal(new Vector3(50), copy.bounds.size);
        Assert.NotEqual(new Vector3(50), shared.bounds.size);
    }

    /// <summary>
    /// Runs with and without parallel work, and with the quick recipe at cost 0 (no "cost" given)
    /// or 10. All four cases must name b.json, since file order decides, not which maker failed
    /// first.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "")]
    [InlineData(true, ", \"cost\": 10")]
    [InlineData(false, ", \"cost\": 10")]
    public void The_error_reported_is_the_first_in_file_order_however_the_work_is_shared_out(bool parallel, string quickCost)
    {
        // The first bad recipe is slow, so side by side the second one fails first; costlier, the second is begun first.
        var files = new[]
        {
            File("a.json", """{ "assets": [ { "id": "ok", "kind": "tex" } ] }"""),
            File("b.json", "{ \"assets\": [\n { \"id\": \"slow\", \"kind\": \"tex\", \"slow\": true, \"fail\": true } ] }"),
            File("c.json", $$"""{ "assets": [ { "id": "quick", "kind": "tex", "fail": true{{quickCost}} } ] }"""),
        };
        var ex = Assert.Throws<ContentException>(() => ContentSnapshot.Make(files, new CountingRecipes().Recipes, parallel));
        Assert.Equal(("b.json", 2), (ex.File, ex.Line));
    }

    [Fact]
    public void A_standalone_recipe_that_asks_for_another_asset_is_a_content_error()
    {
        var recipes = new ContentRecipes();
        // "other" is declared in the same file and its kind is registered, so the error comes from
        // the standalone rule and not from a missing asset.
        recipes.RegisterAssetKind("tex", (def, content, field) => content.GetAsset("other", def, field), standalone: true);
        recipes.RegisterAssetKind("mat", (_, _, _) => new Material());
        var files = new[] { File("a.json", "{ \"assets\": [\n { \"id\": \"t\", \"kind\": \"tex\" }, { \"id\": \"other\", \"kind\": \"mat\" } ] }") };

        var ex = Assert.Throws<ContentException>(() => ContentSnapshot.Make(files, recipes));
        Assert.Equal(("a.json", 2), (ex.File, ex.Line));
        Assert.Contains("cannot refer to another asset", ex.Problem);
    }

    [Fact]
    public void Recipes_in_use_by_a_snapshot_can_no_longer_change()
    {
        var recipes = new ContentRecipes();
        // The file declares no assets, so it is the call to Make itself that closes the recipes,
        // not the making of anything.
        ContentSnapshot.Make([File("a.json", "{}")], recipes);
        Assert.Throws<InvalidOperationException>(() => recipes.RegisterAssetKind("late", (_, _, _) => new Material()));
    }
}
