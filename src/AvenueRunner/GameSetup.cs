using AvenueRunner.Content;
using AvenueRunner.Game.Frontend;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Diagnostics;

namespace AvenueRunner;

/// <summary>
/// Builds the game into an engine. Content is read, parsed and generated once per process into a
/// <see cref="ContentSnapshot"/>; every scene load (the first, and every "TitleScene" or "Shop" reload)
/// only places that snapshot again, so a reload costs the objects it makes and nothing more, and a file
/// edited or removed while the game runs cannot change the game halfway.
/// </summary>
public static class GameSetup
{
    /// <summary>The name the game scene is first loaded under.</summary>
    public const string MainScene = GameScenes.Home;

    private static readonly Lazy<ContentRecipes> s_recipes = new(MakeRecipes);

    /// <summary>Loading work a frame of a session may do: about half a frame at 60 fps, so the splash still draws
    /// every frame while the track is built in a few frames rather than one pool a frame.</summary>
    public const float SessionLoadingBudgetSeconds = 0.008f;

    /// <summary>What the game's content may say: the game's components and the recipe kinds of <see cref="ContentKinds"/>.</summary>
    public static ContentRecipes Recipes => s_recipes.Value;

    /// <summary>Called once, before the first frame. Throws <see cref="ContentException"/> when content is bad.</summary>
    public static void Build(Engine engine, HostOptions options)
    {
        engine.Ads.Disabled = options.NoAds;
        var snapshot = ContentSnapshots.Of(ContentFiles.Read(ContentFolder(options)), AssetCache(options.CacheDir));
        LaunchTimeline.Mark("content ready");
        Register(engine, snapshot, SessionLoadingBudgetSeconds);
        engine.LoadSceneNow(MainScene);
        LaunchTimeline.Mark("scene loaded");
        var memory = engine.CreateObject("Memory");
        memory.AddComponent<HeapUpkeep>();
        engine.KeepAcrossLoads(memory);
        if (!engine.Clock.isPlaying) AuthoringView.ShowGameScreen(engine);
    }

    /// <summary>
    /// Starts reading and generating the content on a worker thread: it needs no window, so it runs while the
    /// backend opens one, and <see cref="Build"/> then finds the snapshot made (or waits for it). A failure is
    /// left for <see cref="Build"/>, which meets it again and reports it.
    /// </summary>
    public static void BeginContent(HostOptions options) => Task.Run(() =>
    {
        LaunchTimeline.Mark("content begun");
        var cache = AssetCache(options.CacheDir);
        int missesBefore = cache?.Misses ?? 0;
        try { ContentSnapshots.Of(ContentFiles.Read(ContentFolder(options)), cache); }
        catch (Exception) { /* Build meets it again and reports it */ }
        LaunchTimeline.Mark("content made");
        // Making the pictures, sounds and meshes the cache did not have (a first launch) leaves tens of megabytes of
        // garbage, which would otherwise stay in the working set under the window's own memory until the first
        // scene's collection. Collected here, it mostly overlaps the window's opening, which runs outside managed code.
        if (cache != null && cache.Misses > missesBefore)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            LaunchTimeline.Mark("made content's garbage collected");
        }
        // What older builds and content left in the cache goes, once the game has what it needs.
        cache?.Trim();
    });

    /// <summary>The process's cache of generated assets in <paramref name="folder"/> (one per folder, so that its
    /// figures count every use); null for none.</summary>
    public static GeneratedAssetCache? AssetCache(string? folder)
    {
        if (folder == null) return null;
        lock (s_caches)
        {
            if (!s_caches.TryGetValue(folder, out var cache)) s_caches[folder] = cache = new GeneratedAssetCache(folder);
            return cache;
        }
    }

    private static readonly Dictionary<string, GeneratedAssetCache> s_caches = new(StringComparer.Ordinal);

    private static string ContentFolder(HostOptions options) => options.ContentDir ?? ContentFiles.Locate();

    /// <summary>Registers the game scene, placed from <paramref name="snapshot"/>, under every name the game loads.</summary>
    /// <param name="loadingBudgetSeconds">The track's <see cref="Game.Track.PatternSystem.LoadingBudgetSeconds"/>
    /// in every load; 0 keeps the loading at one unit a frame.</param>
    public static void Register(Engine engine, ContentSnapshot snapshot, float loadingBudgetSeconds = 0f) =>
        GameScenes.Register(engine, e =>
        {
            Place(e, snapshot);
            if (loadingBudgetSeconds > 0f)
                foreach (var track in e.FindComponents<Game.Track.PatternSystem>()) track.LoadingBudgetSeconds = loadingBudgetSeconds;
        });

    /// <summary>Makes every object of the content in <paramref name="engine"/>.</summary>
    public static ContentLoader Place(Engine engine, ContentSnapshot snapshot) => ContentLoader.Place(engine, snapshot);

    private static ContentRecipes MakeRecipes()
    {
        var recipes = new ContentRecipes(typeof(Game.Run.GameAttribute).Assembly, typeof(GameSetup).Assembly);
        ContentKinds.Register(recipes);
        SceneRules.Register(recipes);
        return recipes;
    }
}
