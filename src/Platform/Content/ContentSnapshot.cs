using System.Diagnostics;
using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Content read once: the parsed files, and every asset made from their recipes (pixels, samples, meshes,
/// materials, clips) — defined assets by id, assets written inline by their recipe, so equal recipes share
/// one asset. The assets are frozen and the trees are read-only, so one snapshot serves every scene load of
/// every engine in the process, on any thread; <see cref="ContentLoader.Place"/> puts it into an engine.
/// <code>
/// {
///   "assets":    [ { "id": "red", "kind": "material", ... } ],
///   "templates": [ ... objects outside the scene, to be cloned ... ],
///   "objects":   [ ... objects placed in the scene ... ],
///   "patches":   [ ... more fields for a component made in another file ... ]
/// }
/// </code>
/// </summary>
public sealed class ContentSnapshot
{
    private static readonly string[] Sections = ["assets", "templates", "objects", "patches"];

    // Set while a standalone recipe is being made on a worker thread: such a recipe may not ask for another asset.
    [ThreadStatic] private static bool t_standalone;

    private readonly Dictionary<string, JsonTree> _assetDefs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _making = new(StringComparer.Ordinal);
    private readonly Dictionary<JsonTree, object> _inlineByNode = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, object> _inlineByRecipe = new(StringComparer.Ordinal);
    private readonly object _inlineLock = new();
    private int _made;
    private volatile bool _checked;

    private readonly GeneratedAssetCache? _cache;

    private ContentSnapshot(ContentRecipes recipes, IReadOnlyList<ContentFile> files, GeneratedAssetCache? cache)
    {
        Recipes = recipes;
        Files = files;
        _cache = cache;
    }

    public ContentRecipes Recipes { get; }

    /// <summary>The parsed files, in the order they are placed.</summary>
    public IReadOnlyList<ContentFile> Files { get; }

    /// <summary>Ids of the defined assets.</summary>
    public IEnumerable<string> AssetIds => _assetDefs.Keys;

    /// <summary>Assets made so far, defined and inline. Placing the snapshot again makes none.</summary>
    public int MadeCount => Volatile.Read(ref _made);

    /// <summary>Whether a placement of this snapshot has passed the checks of <see cref="ContentRecipes.Checks"/>.</summary>
    internal bool Checked { get => _checked; set => _checked = value; }

    /// <summary>How long <see cref="Make"/> took to parse the files and make the defined assets.</summary>
    public TimeSpan MakeTime { get; private set; }

    /// <summary>Parses <paramref name="files"/> and makes every asset they define; the first content error (in file
    /// order) is thrown as a <see cref="ContentException"/>. With <paramref name="parallel"/>, files are parsed and
    /// standalone assets made on several threads; the result is the same. With <paramref name="cache"/>, assets of the
    /// kinds it can keep are read from it when it has them, and written to it when they had to be made; only the
    /// making then goes to other threads.</summary>
    public static ContentSnapshot Make(IReadOnlyList<(string Name, byte[] Bytes)> files, ContentRecipes recipes, bool parallel = true,
        GeneratedAssetCache? cache = null)
    {
        var clock = Stopwatch.StartNew();
        recipes.Seal();
        var parsed = new ContentFile[files.Count];
        // With a cache (a launch of the game, which parses while its window opens) on this thread: worker threads
        // would each keep their stack and malloc arena for the rest of the session.
        Each(files.Count, parallel && cache == null, i => parsed[i] = new ContentFile(files[i].Name, JsonTree.Parse(files[i].Name, files[i].Bytes)));
        var snapshot = new ContentSnapshot(recipes, parsed, cache);
        snapshot.Index();
        snapshot.MakeAssets(parallel);
        snapshot.MakeTime = clock.Elapsed;
        return snapshot;
    }

    /// <summary>Runs <paramref name="work"/> for 0..count-1 and rethrows the failure of the lowest index, so that
    /// the error reported does not depend on which thread got there first.</summary>
    private static void Each(int count, bool parallel, Action<int> work)
    {
        if (!parallel || count < 2)
        {
            for (int i = 0; i < count; i++) work(i);
            return;
        }
        var failures = new Exception?[count];
        // Each worker takes the next index when it is free, so the work starts in index order (Parallel.For over the
        // indices would hand each worker a range of its own, and the last of one range could start last of all).
        // The helpers are all asked for at once, so the pool starts its threads side by side rather than one after
        // another as each helper begins. This thread works too and waits only for work begun: a helper the pool starts
        // late (a busy pool) finds nothing left and returns.
        int next = -1, unfinished = count;
        var finished = new ManualResetEventSlim();
        void Work()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < count;)
            {
                try { work(i); }
                catch (Exception ex) { failures[i] = ex; }
                if (Interlocked.Decrement(ref unfinished) == 0) finished.Set();
            }
        }
        for (int h = Math.Min(count, Environment.ProcessorCount) - 1; h > 0; h--)
            ThreadPool.UnsafeQueueUserWorkItem(static work => work(), Work, preferLocal: false);
        Work();
        finished.Wait();
        foreach (var ex in failures)
            if (ex != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
    }

    /// <summary>Checks the top level of every file and collects the asset definitions.</summary>
    private void Index()
    {
        foreach (var file in Files)
        {
            var root = file.Root;
            if (!root.IsObject) throw root.Error("(file)", "the top level must be an object");
            foreach (var (key, value) in root.Members)
            {
                if (Array.IndexOf(Sections, key) < 0)
                    throw value.Error(key, "unknown section (expected assets, templates, objects or patches)");
                var list = ContentValues.ListOf(value, key);
                if (key != "assets") continue;
                foreach (var def in list)
                {
                    if (!def.IsObject) throw def.Error("assets", "expected an asset definition");
                    string id = ContentValues.Required(def, "id").AsString("id");
                    var kindNode = ContentValues.Required(def, "kind");
                    string kind = kindNode.AsString("kind");
                    if (Recipes.Kind(kind) == null) throw kindNode.Error("kind", $"unknown asset kind \"{kind}\"");
                    if (!_assetDefs.TryAdd(id, def)) throw def.Error("id", $"the asset id \"{id}\" is used twice");
                }
            }
        }
    }

    private void MakeAssets(bool parallel)
    {
        // Standalone recipes (pixels, samples, meshes) are the costly ones and need nothing else: all at once.
        var standalone = new List<(string Id, JsonTree Def, ContentRecipes.AssetKind Kind)>();
        foreach (var (id, def) in _assetDefs)
            if (Recipes.Kind(def["kind"]!.Text!) is { Standalone: true } kind) standalone.Add((id, def, kind));
        var made = new object?[standalone.Count];
        // What the cache holds is read first, on this thread: a launch that finds it all starts no worker threads
        // (each would keep its stack and its own malloc arena for the rest of the session). The kinds the cache does
        // not keep are the cheap ones, made side by side only when costly ones are left to make too.
        bool costlyLeft = false;
        if (_cache != null)
            for (int i = 0; i < made.Length; i++)
            {
                var (_, def, kind) = standalone[i];
                if (kind.Codec == null) continue;
                made[i] = TryKept(kind, def);
                costlyLeft |= made[i] == null;
            }
        var left = new List<(int Index, double Cost)>();
        for (int i = 0; i < made.Length; i++)
            if (made[i] == null) left.Add((i, standalone[i].Kind.Cost?.Invoke(standalone[i].Def) ?? 0));
        // The costliest first, or one begun at the end keeps the others waiting; in file order among equals.
        left.Sort(static (a, b) => a.Cost != b.Cost ? b.Cost.CompareTo(a.Cost) : a.Index.CompareTo(b.Index));
        var failures = new Exception?[made.Length];
        Each(left.Count, parallel && (_cache == null || costlyLeft), j =>
        {
            int i = left[j].Index;
            var (_, def, kind) = standalone[i];
            t_standalone = true;
            try { made[i] = MakeAndKeep(kind, def, kind.Name); }
            catch (Exception ex) { failures[i] = ex; }
            finally { t_standalone = false; }
        });
        // The first failure in file order, whatever order they were made in.
        foreach (var ex in failures)
            if (ex != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
        for (int i = 0; i < made.Length; i++) Keep(standalone[i].Id, made[i]!);
        // The rest (materials, clips) may refer to other assets; made in order, on this thread.
        foreach (var id in _assetDefs.Keys) GetAsset(id);
    }

    /// <summary>The asset the cache keeps for this recipe, frozen and counted as made; null when it has none.</summary>
    private object? TryKept(ContentRecipes.AssetKind kind, JsonTree def)
    {
        if (_cache == null || kind.Codec == null) return null;
        // Pixels and samples stay in the file (checked all the same) until something draws or plays the asset.
        var kept = _cache.TryLoad(CacheKey(kind, def), kind.Codec, leaveData: true);
        if (kept == null) return null;
        if (kept is ISharedAsset shared) shared.Freeze();
        Interlocked.Increment(ref _made);
        LeaveDataInCache(kept, kind, def);
        return kept;
    }

    /// <summary>A texture or a sound whose file is in the cache need not hold its pixels or samples until something
    /// reads them (a backend uploading it, a sound device making its own copy): they are read from the file again
    /// then, or made again should the file be gone.</summary>
    private void LeaveDataInCache(object asset, ContentRecipes.AssetKind kind, JsonTree def)
    {
        switch (asset)
        {
            case Rendering.Texture texture:
                texture.ReloadPixelsFrom(() => ReadBack(kind, def, static (Rendering.Texture t) => t.HeldPixels));
                texture.ReleasePixels();
                break;
            case Audio.AudioClip clip:
                clip.ReloadSamplesFrom(() => ReadBack(kind, def, static (Audio.AudioClip c) => c.HeldSamples));
                clip.ReleaseSamples();
                break;
        }
    }

    /// <summary>A kept asset's data read back from its cache file; when the file was removed or damaged since, the
    /// recipe, which made this very data before, makes it again and the file is written anew.</summary>
    private TData ReadBack<TAsset, TData>(ContentRecipes.AssetKind kind, JsonTree def, Func<TAsset, TData?> held)
        where TAsset : class where TData : class
    {
        var key = CacheKey(kind, def);
        if (_cache!.TryLoad(key, kind.Codec!) is TAsset kept && held(kept) is { } data) return data;
        var made = (TAsset)kind.Make(def, this, kind.Name);
        _cache.Store(key, kind.Codec!, made);
        return held(made)!;
    }

    /// <summary>Makes the asset from its recipe and gives it to the cache, for the kinds it keeps.</summary>
    private object MakeAndKeep(ContentRecipes.AssetKind kind, JsonTree def, string field)
    {
        var asset = Run(kind, def, field);
        if (_cache != null && kind.Codec != null && _cache.Store(CacheKey(kind, def), kind.Codec, asset)) LeaveDataInCache(asset, kind, def);
        return asset;
    }

    private static byte[] CacheKey(ContentRecipes.AssetKind kind, JsonTree def) =>
        GeneratedAssetCache.Key(kind.Name, kind.CodeIdentity, def.Canonical());

    private object Run(ContentRecipes.AssetKind kind, JsonTree def, string field)
    {
        object asset;
        try { asset = kind.Make(def, this, field); }
        catch (Exception ex) when (ex is not ContentException) { throw def.Error(field, ex.Message); }
        if (asset is ISharedAsset shared) shared.Freeze();
        Interlocked.Increment(ref _made);
        return asset;
    }

    private void Keep(string id, object asset) => _assets[id] = asset;

    public bool IsAsset(string id) => _assetDefs.ContainsKey(id);

    /// <summary>The asset defined with this id; <paramref name="usedAt"/> and <paramref name="field"/> place the error
    /// when there is none.</summary>
    public object GetAsset(string id, JsonTree? usedAt = null, string field = "")
    {
        if (_assets.TryGetValue(id, out var made)) return made;
        if (!_assetDefs.TryGetValue(id, out var def))
        {
            if (usedAt != null) throw usedAt.Error(field, $"no asset with id \"{id}\"");
            throw new KeyNotFoundException($"no asset with id \"{id}\"");
        }
        if (t_standalone) throw (usedAt ?? def).Error(field, "this kind of recipe cannot refer to another asset");
        // Only the making of the snapshot gets here (afterwards every defined asset is made), on one thread.
        if (!_making.Add(id)) throw def.Error("id", $"the asset \"{id}\" refers to itself");
        try
        {
            var kind = Recipes.Kind(def["kind"]!.Text!)!;
            var asset = Run(kind, def, kind.Name);
            Keep(id, asset);
            return asset;
        }
        finally { _making.Remove(id); }
    }

    /// <summary>The shared asset of <paramref name="kind"/> made from a recipe written inline; made on first use.</summary>
    public object Inline(string kind, JsonTree recipe, string field)
    {
        lock (_inlineLock)
        {
            if (_inlineByNode.TryGetValue(recipe, out var known)) return known;
            string key = kind + ":" + recipe.Canonical();
            if (!_inlineByRecipe.TryGetValue(key, out var asset))
            {
                var k = Recipes.Kind(kind) ?? throw recipe.Error(field, $"unknown asset kind \"{kind}\"");
                asset = TryKept(k, recipe) ?? MakeAndKeep(k, recipe, field);
                _inlineByRecipe[key] = asset;
            }
            _inlineByNode[recipe] = asset;
            return asset;
        }
    }

    /// <summary>Turns a content value into a value of <paramref name="type"/>; "@id" names an asset.</summary>
    public object? Convert(JsonTree node, Type type, string field) => Convert(node, type, field, null);

    /// <summary>As <see cref="Convert(JsonTree, Type, string)"/>; "@id" is looked up in <paramref name="scene"/> first.</summary>
    internal object? Convert(JsonTree node, Type type, string field, ISceneReferences? scene)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return node.IsNull ? null : Convert(node, nullable, field, scene);
        if (node.IsNull)
        {
            if (type.IsValueType) throw node.Error(field, $"null is not a {type.Name}");
            return null;
        }
        if (Recipes.Converter(type) is { } custom && custom(node, this, field) is { } converted) return converted;
        if (node.IsObject && Recipes.InlineKind(type) is { } inlineKind) return Inline(inlineKind, node, field);
        if (node.Kind == JsonTree.NodeKind.String && node.Text!.StartsWith('@') && !type.IsValueType && type != typeof(string))
            return Reference(node, node.Text[1..], type, field, scene);

        if (type == typeof(string)) return node.AsString(field);
        if (type == typeof(bool)) return node.AsBool(field);
        if (type == typeof(int)) return ContentValues.Int(node, field);
        if (type == typeof(long)) return ContentValues.Long(node, field);
        if (type == typeof(float)) return ContentValues.Float(node, field);
        if (type == typeof(double)) return node.AsNumber(field);
        if (type.IsEnum)
        {
            // By name only: a number, or a name list such as "A, B", would make a value the enumeration lacks.
            string s = node.Kind == JsonTree.NodeKind.Number ? ContentRangeAttribute.Number(node.Number) : node.AsString(field);
            if (node.Kind == JsonTree.NodeKind.String && Array.IndexOf(Enum.GetNames(type), s) >= 0) return Enum.Parse(type, s);
            throw node.Error(field, $"{(node.Kind == JsonTree.NodeKind.String ? $"\"{s}\"" : s)} is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var f = ContentValues.Numbers(node, field, 2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = ContentValues.Numbers(node, field, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = ContentValues.Numbers(node, field, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = ContentValues.Numbers(node, field, 3, 3); return Transform.FromEuler(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Rect))
        {
            if (node.IsObject) return ConvertObject(node, type, field, scene);
            var f = ContentValues.Numbers(node, field, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color)) return ContentValues.ParseColor(node, field);
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var items = ContentValues.ListOf(node, field);
            if (Recipes.Converter(elem) == null && PlainArray(items, elem, field) is { } plain) return plain;
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], elem, $"{field}[{i}]", scene), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var items = ContentValues.ListOf(node, field);
            if (Recipes.Converter(elem) == null && PlainArray(items, elem, field) is { } plain)
                return elem == typeof(int) ? new List<int>((int[])plain) : elem == typeof(float) ? new List<float>((float[])plain)
                    : elem == typeof(Vector2) ? new List<Vector2>((Vector2[])plain) : new List<Vector3>((Vector3[])plain);
            var list = (System.Collections.IList)Activator.CreateInstance(type, items.Count)!;
            for (int i = 0; i < items.Count; i++) list.Add(Convert(items[i], elem, $"{field}[{i}]", scene));
            return list;
        }
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw node.Error(field, $"expected a reference (\"@id\") to a {type.Name}, found {node.Describe()}");
        if (node.IsObject) return ConvertObject(node, type, field, scene);
        throw node.Error(field, $"cannot make a {type.Name} from {node.Describe()}");
    }

    /// <summary>
    /// Lists of whole numbers, numbers and vectors (the pattern tables, clip keys) without a boxed value and a field
    /// name per entry; an entry that is not plainly right goes the long way, which names it in the error.
    /// Null for other element types.
    /// </summary>
    private Array? PlainArray(IReadOnlyList<JsonTree> items, Type elem, string field)
    {
        int n = items.Count;
        if (elem == typeof(int))
        {
            var a = new int[n];
            for (int i = 0; i < n; i++)
            {
                var it = items[i];
                double d = it.Number;
                a[i] = it.Kind == JsonTree.NodeKind.Number && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue
                    ? (int)d : ContentValues.Int(it, $"{field}[{i}]");
            }
            return a;
        }
        if (elem == typeof(float))
        {
            var a = new float[n];
            for (int i = 0; i < n; i++) a[i] = PlainFloat(items[i], out float f) ? f : ContentValues.Float(items[i], $"{field}[{i}]");
            return a;
        }
        if (elem == typeof(Vector2))
        {
            var a = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                var it = items[i];
                a[i] = it.Kind == JsonTree.NodeKind.Array && it.Items.Count == 2 && PlainFloat(it.Items[0], out float x) && PlainFloat(it.Items[1], out float y)
                    ? new Vector2(x, y) : (Vector2)Convert(it, elem, $"{field}[{i}]")!;
            }
            return a;
        }
        if (elem == typeof(Vector3))
        {
            var a = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var it = items[i];
                a[i] = it.Kind == JsonTree.NodeKind.Array && it.Items.Count == 3 && PlainFloat(it.Items[0], out float x)
                       && PlainFloat(it.Items[1], out float y) && PlainFloat(it.Items[2], out float z)
                    ? new Vector3(x, y, z) : (Vector3)Convert(it, elem, $"{field}[{i}]")!;
            }
            return a;
        }
        return null;
    }

    private static bool PlainFloat(JsonTree node, out float value)
    {
        value = (float)node.Number;
        return node.Kind == JsonTree.NodeKind.Number && Math.Abs(node.Number) <= float.MaxValue;
    }

    private object ConvertObject(JsonTree node, Type type, string field, ISceneReferences? scene)
    {
        if (type.IsAbstract || type.IsInterface) throw node.Error(field, $"cannot make the abstract type {type.Name}");
        object target = Activator.CreateInstance(type) ?? throw node.Error(field, $"cannot make a {type.Name}");
        foreach (var (key, value) in node.Members)
        {
            if (Recipes.Member(type, key) is not System.Reflection.FieldInfo f)
                throw value.Error($"{field}.{key}", $"{type.Name} has no field \"{key}\"");
            ContentValues.CheckBounds(f, value, $"{field}.{key}");
            f.SetValue(target, Convert(value, f.FieldType, $"{field}.{key}", scene));
            scene?.FieldSet(target, key, value);
        }
        return target;
    }

    private object Reference(JsonTree node, string id, Type type, string field, ISceneReferences? scene)
    {
        if (scene != null && scene.TryReference(node, id, type, field, out var found)) return found;
        if (IsAsset(id))
        {
            var asset = GetAsset(id, node, field);
            return type.IsInstanceOfType(asset) ? asset : throw node.Error(field, $"\"@{id}\" is a {asset.GetType().Name}, not a {type.Name}");
        }
        throw node.Error(field, $"nothing has the id \"{id}\"");
    }
}
