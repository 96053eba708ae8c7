using System.Reflection;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// What content files may say: the component types they name, the asset kinds they make from recipes
/// ("mesh", "texture", ...), the kinds a field of a given type accepts written inline, and extra
/// notations for values. Set up once; a <see cref="ContentSnapshot"/> made with it seals it, and from
/// then on it is only read (from any thread).
/// </summary>
public sealed class ContentRecipes
{
    private readonly Dictionary<string, Type> _componentTypes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _inline = new();
    private readonly Dictionary<Type, Func<JsonTree, ContentSnapshot, string, object?>> _converters = new();
    private readonly List<Action<ContentLoader>> _checks = new();
    private readonly SharedCache<(Type, string), MemberInfo?> _members = new();
    private bool _sealed;

    /// <summary>The component types of <paramref name="componentAssemblies"/> and of the engine, by short and full name
    /// (a short name two types share must be written in full).</summary>
    public ContentRecipes(params Assembly[] componentAssemblies)
    {
        foreach (var asm in componentAssemblies.Append(typeof(Component).Assembly).Distinct())
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!_componentTypes.TryAdd(t.Name, t)) _ambiguous.Add(t.Name);
                _componentTypes[t.FullName!] = t;
            }
        foreach (var name in _ambiguous) _componentTypes.Remove(name);
    }

    /// <summary>How an asset of one kind is made from its recipe.</summary>
    /// <param name="Standalone">The recipe never refers to another asset, so assets of this kind can be made
    /// side by side on several threads.</param>
    /// <param name="Codec">How an asset of this kind is kept in a <see cref="GeneratedAssetCache"/>; null: never kept.</param>
    public sealed record AssetKind(string Name, Func<JsonTree, ContentSnapshot, string, object> Make, bool Standalone, IAssetCodec? Codec = null,
        Func<JsonTree, double>? Cost = null)
    {
        private string? _codeIdentity;

        /// <summary>Names the code that makes and writes assets of this kind: the builds of the maker's and the
        /// codec's assemblies (and of the engine's, which both call). A kept asset made by other code is not used.</summary>
        public string CodeIdentity => _codeIdentity ??= string.Join(",", new[] { Make.Method.Module, Codec?.GetType().Module ?? Make.Method.Module,
            typeof(AssetKind).Module }.Distinct().Select(BuildOf));

        private static string BuildOf(System.Reflection.Module module)
        {
            try
            {
                var id = module.ModuleVersionId;
                if (id != Guid.Empty) return id.ToString("N");
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException) { }
            // A native build may carry no module ids; its code is the executable itself.
            var exe = new FileInfo(Environment.ProcessPath ?? "");
            return exe.Exists ? $"{exe.FullName}:{exe.Length}:{exe.LastWriteTimeUtc.Ticks}" : module.ScopeName;
        }
    }

    /// <summary>Registers how an asset of <paramref name="kind"/> is made from its recipe. The maker gets the recipe,
    /// the snapshot (for values and other assets) and the field name to put in error messages. It must give the same
    /// asset for the same recipe and keep no state of its own: assets are made once and shared by every engine.</summary>
    /// <param name="codec">Lets a <see cref="GeneratedAssetCache"/> keep the assets between launches; only for
    /// standalone kinds, whose asset depends on nothing but the recipe.</param>
    /// <param name="cost">About how long a recipe of the kind takes to make, in any unit shared by the kinds: the
    /// costliest are started first, so that a big one begun last does not hold up the end.</param>
    public void RegisterAssetKind(string kind, Func<JsonTree, ContentSnapshot, string, object> make, bool standalone = false, IAssetCodec? codec = null,
        Func<JsonTree, double>? cost = null)
    {
        ThrowIfSealed();
        if (codec != null && !standalone) throw new ArgumentException("only a standalone kind can be kept: its asset depends on its recipe alone", nameof(codec));
        _kinds[kind] = new AssetKind(kind, make, standalone, codec, cost);
    }

    /// <summary>A field of <paramref name="type"/> given an object (rather than an "@id") takes it as a recipe of
    /// <paramref name="kind"/>; equal recipes give one shared asset.</summary>
    public void RegisterInline(Type type, string kind)
    {
        ThrowIfSealed();
        _inline[type] = kind;
    }

    /// <summary>Registers a content notation for values of <paramref name="type"/> (it is asked before the built-in rules;
    /// it returns null to leave the value to them). Values are made afresh at every use.</summary>
    public void RegisterConverter(Type type, Func<JsonTree, ContentSnapshot, string, object?> convert)
    {
        ThrowIfSealed();
        _converters[type] = convert;
    }

    /// <summary>Registers a check of the finished content: it runs once every field of every file is set (patches
    /// included), before any hook, and throws a <see cref="ContentException"/> for what the game cannot use. It runs
    /// at the first placement of each snapshot only: the same snapshot always places the same scene.</summary>
    public void AddCheck(Action<ContentLoader> check)
    {
        ThrowIfSealed();
        _checks.Add(check);
    }

    public IReadOnlyList<Action<ContentLoader>> Checks => _checks;

    public AssetKind? Kind(string name) => _kinds.GetValueOrDefault(name);

    public string? InlineKind(Type type) => _inline.GetValueOrDefault(type);

    public Func<JsonTree, ContentSnapshot, string, object?>? Converter(Type type) => _converters.GetValueOrDefault(type);

    public bool TryComponentType(string name, out Type type) => _componentTypes.TryGetValue(name, out type!);

    public bool IsAmbiguous(string name) => _ambiguous.Contains(name);

    /// <summary>The public instance field, or else the writable property, called <paramref name="name"/>; null when neither exists.</summary>
    public MemberInfo? Member(Type type, string name) =>
        _members.GetOrAdd((type, name), static k =>
            (MemberInfo?)k.Item1.GetField(k.Item2, BindingFlags.Instance | BindingFlags.Public)
            ?? (k.Item1.GetProperty(k.Item2, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } p ? p : null));

    internal void Seal() => _sealed = true;

    private void ThrowIfSealed()
    {
        if (_sealed) throw new InvalidOperationException("the recipes are in use by a content snapshot and can no longer change");
    }
}
