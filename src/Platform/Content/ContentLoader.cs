using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Builds scene objects, templates and assets from content files (JSON with comments).
/// <code>
/// {
///   "assets":    [ { "id": "red", "kind": "material", ... } ],          // made on first use by a registered factory
///   "templates": [ { "id": "coin", "name": "Coin", "tag": "Item",
///                    "position": [0, 0.5, 0], "euler": [0, 0, 0], "scale": [1, 1, 1], "active": true,
///                    "components": [ { "type": "BoxCollider", "id": "coinBox", "isTrigger": true, "size": [1, 1, 1] } ],
///                    "children": [ ... ] } ],
///   "objects":   [ ... the same shape, placed in the scene ... ]
/// }
/// </code>
/// Component fields are set by name; references are "@id" (an object, a component, or an asset; a
/// component-typed field given an object id takes that object's component of the field's type).
/// Hooks run only after <see cref="Complete"/> has set every field of every file.
/// </summary>
public sealed class ContentLoader
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Type> _componentTypes;
    private readonly HashSet<string> _ambiguous;
    private readonly Dictionary<string, Func<JsonTree, ContentLoader, object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<JsonTree, ContentLoader, string, object?>> _converters = new();
    private readonly Dictionary<string, JsonTree> _assetDefs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Component> _components = new(StringComparer.Ordinal);
    private readonly List<(Component Target, JsonTree Def)> _pendingFields = new();
    private readonly List<SceneObject> _sceneRoots = new();
    private readonly List<JsonTree> _patches = new();
    private readonly List<(SceneObject Child, JsonTree Parent)> _reparent = new();
    private readonly Dictionary<string, JsonTree> _objectDefs = new(StringComparer.Ordinal);
    private readonly Dictionary<(object Target, string Field), JsonTree> _setAt = new(new TargetFieldComparer());
    private readonly Dictionary<Component, JsonTree> _componentDefs = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action<ContentLoader>> _checks = new();
    // Definitions being built right now, outermost first: a "like" of one of them would copy itself forever.
    private readonly HashSet<JsonTree> _expanding = new(ReferenceEqualityComparer.Instance);
    private int _likeDepth;
    private int _objectsMade;

    /// <summary>Most scene objects and templates one load may make (copies made by "like" included). The
    /// game's content makes a few thousand; a chain of "like" copies could otherwise grow without end.</summary>
    public const int MaxObjects = 50_000;

    private static readonly ConcurrentDictionary<MemberInfo, (ContentRangeAttribute? Range, ContentCountAttribute? Count)> s_bounds = new();

    public ContentLoader(Engine engine, params Assembly[] componentAssemblies)
    {
        _engine = engine;
        _componentTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
        var assemblies = componentAssemblies.Append(typeof(Component).Assembly).Distinct();
        var ambiguous = new HashSet<string>();
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!_componentTypes.TryAdd(t.Name, t)) ambiguous.Add(t.Name);
                _componentTypes[t.FullName!] = t;
            }
        foreach (var name in ambiguous) _componentTypes.Remove(name);
        _ambiguous = ambiguous;
    }

    public Engine Engine => _engine;
    public IReadOnlyDictionary<string, SceneObject> Objects => _objects;

    /// <summary>Registers how an asset of <paramref name="kind"/> ("mesh", "texture", ...) is made from its definition.</summary>
    public void RegisterAssetKind(string kind, Func<JsonTree, ContentLoader, object> factory) => _factories[kind] = factory;

    /// <summary>Registers a content notation for values of <paramref name="type"/> (it is asked before the built-in rules;
    /// it returns null to leave the value to them).</summary>
    public void RegisterConverter(Type type, Func<JsonTree, ContentLoader, string, object?> convert) => _converters[type] = convert;

    public void LoadFile(string path) => Load(path, File.ReadAllBytes(path));

    public void Load(string fileName, byte[] utf8)
    {
        var root = JsonTree.Parse(fileName, utf8);
        if (!root.IsObject) throw root.Error("(file)", "the top level must be an object");
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "assets":
                    foreach (var def in ListOf(value, key))
                    {
                        string id = Required(def, "id").AsString("id");
                        if (!_assetDefs.TryAdd(id, def)) throw def.Error("id", $"the asset id \"{id}\" is used twice");
                    }
                    break;
                case "templates":
                    foreach (var def in ListOf(value, key)) BuildObject(def, null, template: true);
                    break;
                case "objects":
                    foreach (var def in ListOf(value, key))
                    {
                        var o = BuildObject(def, null, template: false);
                        if (def["parent"] is { } parentNode) _reparent.Add((o, parentNode));
                        else _sceneRoots.Add(o);
                    }
                    break;
                case "patches":
                    foreach (var def in ListOf(value, key)) _patches.Add(def);
                    break;
                default:
                    throw value.Error(key, "unknown section (expected assets, templates, objects or patches)");
            }
        }
    }

    /// <summary>Registers a check of the finished content: it runs once every field of every file is set (patches
    /// included), before any hook, and throws a <see cref="ContentException"/> for what the game cannot use.</summary>
    public void AddCheck(Action<ContentLoader> check) => _checks.Add(check);

    /// <summary>The content value that last set <paramref name="field"/> of <paramref name="target"/> (a component
    /// or an object made from content, such as a list entry), or null when content left the field alone.</summary>
    public JsonTree? SetAt(object target, string field) => _setAt.TryGetValue((target, field), out var node) ? node : null;

    /// <summary>The definition a component was made from.</summary>
    public JsonTree? DefinitionOf(Component component) => _componentDefs.TryGetValue(component, out var def) ? def : null;

    /// <summary>Every component content made, with its definition, in the order made.</summary>
    public IEnumerable<KeyValuePair<Component, JsonTree>> ComponentDefinitions => _componentDefs;

    /// <summary>Sets every pending field, runs the checks, then runs the creation and enable hooks of the scene objects.</summary>
    public void Complete()
    {
        // Top-level objects may hang under an object of another file: { "parent": "@id", ... }
        foreach (var (child, parentNode) in _reparent)
        {
            var parent = (SceneObject)Reference(parentNode, RefId(parentNode, "parent"), typeof(SceneObject), "parent");
            if (parent.IsTemplate) throw parentNode.Error("parent", "a scene object cannot hang under a template");
            child.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        _reparent.Clear();
        foreach (var (target, def) in _pendingFields) SetFields(target, def);
        _pendingFields.Clear();
        // A patch sets more fields on a component made elsewhere: { "component": "@id", "field": value, ... }
        foreach (var patch in _patches)
        {
            var refNode = Required(patch, "component");
            string r = refNode.AsString("component");
            if (!r.StartsWith('@') || !_components.TryGetValue(r[1..], out var target))
                throw refNode.Error("component", $"\"{r}\" is not a component id (\"@id\")");
            SetFields(target, patch, skip: "component");
        }
        _patches.Clear();
        foreach (var check in _checks) check(this);
        foreach (var root in _sceneRoots) _engine.FinishBuilding(root);
        _sceneRoots.Clear();
    }

    public SceneObject GetObject(string id) =>
        _objects.TryGetValue(id, out var o) ? o : throw new KeyNotFoundException($"no object with id \"{id}\"");

    /// <summary>The asset with this id, made on first use.</summary>
    public object GetAsset(string id, JsonTree? usedAt = null, string field = "")
    {
        if (_assets.TryGetValue(id, out var made)) return made;
        if (!_assetDefs.TryGetValue(id, out var def))
        {
            if (usedAt != null) throw usedAt.Error(field, $"no asset with id \"{id}\"");
            throw new KeyNotFoundException($"no asset with id \"{id}\"");
        }
        if (!_building.Add(id)) throw def.Error("id", $"the asset \"{id}\" refers to itself");
        string kind = Required(def, "kind").AsString("kind");
        if (!_factories.TryGetValue(kind, out var factory)) throw def.Error("kind", $"unknown asset kind \"{kind}\"");
        object asset;
        try { asset = factory(def, this); }
        catch (Exception ex) when (ex is not ContentException) { throw def.Error(kind, ex.Message); }
        finally { _building.Remove(id); }
        _assets[id] = asset;
        return asset;
    }

    public static JsonTree Required(JsonTree obj, string key) => obj[key] ?? throw obj.Error(key, "is missing");

    private static List<JsonTree> ListOf(JsonTree node, string field) =>
        node.Kind == JsonTree.NodeKind.Array ? node.Items : throw node.Error(field, "expected a list");

    private SceneObject BuildObject(JsonTree def, SceneObject? parent, bool template)
    {
        if (!def.IsObject) throw def.Error("object", "expected an object definition");
        JsonTree? like = null;
        if (def["like"] is { } likeNode)
        {
            string lr = likeNode.AsString("like");
            if (!lr.StartsWith('@') || !_objectDefs.TryGetValue(lr[1..], out like))
                throw likeNode.Error("like", $"\"{lr}\" names no object defined before it (\"@id\")");
            if (_expanding.Contains(like))
                throw likeNode.Error("like", $"\"{lr}\" holds this object, so the copy would hold itself without end");
        }
        if (++_objectsMade > MaxObjects)
            throw def.Error("object", $"the content makes more than {MaxObjects} objects (a \"like\" copying objects that copy others?)");
        string name = def["name"]?.AsString("name") ?? like?["name"]?.AsString("name") ?? def["id"]?.AsString("id") ?? "Object";
        var o = template ? _engine.CreateTemplate(name, parent) : _engine.CreateObject(name, parent, deferHooks: true);
        if (def["id"] is { } idNode && _likeDepth == 0)
        {
            string id = idNode.AsString("id");
            if (!_objects.TryAdd(id, o)) throw idNode.Error("id", $"the object id \"{id}\" is used twice");
            _objectDefs[id] = def;
        }
        _expanding.Add(def);
        if (like != null) _expanding.Add(like);
        try
        {
            if (like != null)
            {
                // A copy of another definition's tree; ids inside the copy are not registered again.
                _likeDepth++;
                try { ApplyDefinition(o, like, template); }
                finally { _likeDepth--; }
            }
            ApplyDefinition(o, def, template);
        }
        finally
        {
            _expanding.Remove(def);
            if (like != null) _expanding.Remove(like);
        }
        return o;
    }

    private void ApplyDefinition(SceneObject o, JsonTree def, bool template)
    {
        string name = o.Name;
        if (def["tag"] is { } tag) o.Tag = tag.AsString("tag");
        if (def["position"] is { } p) o.Transform.localPosition = (Vector3)Convert(p, typeof(Vector3), "position")!;
        if (def["euler"] is { } e) o.Transform.localEulerAngles = (Vector3)Convert(e, typeof(Vector3), "euler")!;
        if (def["scale"] is { } s) o.Transform.localScale = (Vector3)Convert(s, typeof(Vector3), "scale")!;
        if (def["active"] is { } a && !a.AsBool("active")) o.SetActive(false);
        foreach (var (key, value) in def.Members)
        {
            switch (key)
            {
                case "id": case "name": case "tag": case "position": case "euler": case "scale": case "active": case "like": case "parent": break;
                case "components":
                    foreach (var cdef in ListOf(value, key)) AddComponent(o, cdef);
                    break;
                case "children":
                    foreach (var child in ListOf(value, key)) BuildObject(child, o, template);
                    break;
                default: throw value.Error(key, $"unknown key on object \"{name}\"");
            }
        }
    }

    private void AddComponent(SceneObject o, JsonTree def)
    {
        var typeNode = Required(def, "type");
        string typeName = typeNode.AsString("type");
        if (!_componentTypes.TryGetValue(typeName, out var type))
            throw typeNode.Error("type", _ambiguous.Contains(typeName)
                ? $"the component type name \"{typeName}\" is ambiguous; write its full name"
                : $"unknown component type \"{typeName}\"");
        var c = o.AddComponent(type);
        _componentDefs[c] = def;
        if (def["id"] is { } idNode && _likeDepth == 0)
        {
            string id = idNode.AsString("id");
            if (!_components.TryAdd(id, c)) throw idNode.Error("id", $"the component id \"{id}\" is used twice");
        }
        _pendingFields.Add((c, def));
    }

    private void SetFields(object target, JsonTree def, string? skip = null)
    {
        var type = target.GetType();
        foreach (var (key, value) in def.Members)
        {
            if (key == skip) continue;
            if (target is Component && key is "type" or "id") continue;
            if (target is Component comp && key == "enabled") { comp.Enabled = value.AsBool(key); continue; }
            var field = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
            if (field != null)
            {
                field.SetValue(target, ConvertMember(target, field, field.FieldType, key, value, $"{type.Name}.{key}"));
                continue;
            }
            var prop = type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
            if (prop != null && prop.CanWrite)
            {
                prop.SetValue(target, ConvertMember(target, prop, prop.PropertyType, key, value, $"{type.Name}.{key}"));
                continue;
            }
            throw value.Error($"{type.Name}.{key}", $"{type.Name} has no field \"{key}\"");
        }
    }

    /// <summary>Checks a field's value against the bounds declared on the field, converts it and remembers where it was set.</summary>
    private object? ConvertMember(object target, MemberInfo member, Type type, string key, JsonTree value, string field)
    {
        CheckBounds(member, value, field);
        var converted = Convert(value, type, field);
        _setAt[(target, key)] = value;
        return converted;
    }

    /// <summary>Rejects a value outside the <see cref="ContentRangeAttribute"/> or <see cref="ContentCountAttribute"/>
    /// of <paramref name="member"/>; checked on the content value itself, before anything is made from it.</summary>
    public static void CheckBounds(MemberInfo member, JsonTree value, string field)
    {
        var (range, count) = s_bounds.GetOrAdd(member, static m => (m.GetCustomAttribute<ContentRangeAttribute>(), m.GetCustomAttribute<ContentCountAttribute>()));
        if (count != null)
        {
            int n = value.Kind switch { JsonTree.NodeKind.Array => value.Items.Count, JsonTree.NodeKind.String => value.Text!.Length, _ => -1 };
            if (n >= 0 && (n < count.Min || n > count.Max))
                throw value.Error(field, $"holds {n} {count.Unit}; it must hold {count.Describe()}");
        }
        if (range != null) CheckRange(range, value, field);
    }

    private static void CheckRange(ContentRangeAttribute range, JsonTree value, string field)
    {
        if (value.Kind == JsonTree.NodeKind.Number)
        {
            if (!range.Holds(value.Number))
                throw value.Error(field, $"must be {(range.Whole ? "a whole number, " : "")}{range.Describe()}; found {ContentRangeAttribute.Number(value.Number)}");
        }
        else if (value.Kind == JsonTree.NodeKind.Array)
        {
            for (int i = 0; i < value.Items.Count; i++) CheckRange(range, value.Items[i], $"{field}[{i}]");
        }
    }

    /// <summary>Turns a content value into a value of <paramref name="type"/>.</summary>
    public object? Convert(JsonTree node, Type type, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return node.IsNull ? null : Convert(node, nullable, field);
        if (node.IsNull)
        {
            if (type.IsValueType) throw node.Error(field, $"null is not a {type.Name}");
            return null;
        }
        if (_converters.TryGetValue(type, out var custom) && custom(node, this, field) is { } made) return made;
        if (node.Kind == JsonTree.NodeKind.String && node.Text!.StartsWith('@') && !type.IsValueType && type != typeof(string))
            return Reference(node, node.Text[1..], type, field);

        if (type == typeof(string)) return node.AsString(field);
        if (type == typeof(bool)) return node.AsBool(field);
        if (type == typeof(int)) return Int(node, field);
        if (type == typeof(long)) return (long)WholeNumber(node, field, long.MinValue, long.MaxValue);
        if (type == typeof(float)) return Float(node, field);
        if (type == typeof(double)) return node.AsNumber(field);
        if (type.IsEnum)
        {
            // By name only: a number, or a name list such as "A, B", would make a value the enumeration lacks.
            string s = node.Kind == JsonTree.NodeKind.Number ? ContentRangeAttribute.Number(node.Number) : node.AsString(field);
            if (node.Kind == JsonTree.NodeKind.String && Array.IndexOf(Enum.GetNames(type), s) >= 0) return Enum.Parse(type, s);
            throw node.Error(field, $"{(node.Kind == JsonTree.NodeKind.String ? $"\"{s}\"" : s)} is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var f = Numbers(node, field, 2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Numbers(node, field, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Numbers(node, field, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Numbers(node, field, 3, 3); return Transform.FromEuler(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Rect))
        {
            if (node.IsObject) return ConvertObject(node, type, field);
            var f = Numbers(node, field, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color)) return ParseColor(node, field);
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var items = ListOf(node, field);
            var arr = Array.CreateInstance(elem, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], elem, $"{field}[{i}]"), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var items = ListOf(node, field);
            var list = (System.Collections.IList)Activator.CreateInstance(type, items.Count)!;
            for (int i = 0; i < items.Count; i++) list.Add(Convert(items[i], elem, $"{field}[{i}]"));
            return list;
        }
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw node.Error(field, $"expected a reference (\"@id\") to a {type.Name}, found {node.Describe()}");
        if (node.IsObject) return ConvertObject(node, type, field);
        throw node.Error(field, $"cannot make a {type.Name} from {node.Describe()}");
    }

    private object ConvertObject(JsonTree node, Type type, string field)
    {
        if (type.IsAbstract || type.IsInterface) throw node.Error(field, $"cannot make the abstract type {type.Name}");
        object target = Activator.CreateInstance(type) ?? throw node.Error(field, $"cannot make a {type.Name}");
        foreach (var (key, value) in node.Members)
        {
            var f = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
            if (f == null) throw value.Error($"{field}.{key}", $"{type.Name} has no field \"{key}\"");
            f.SetValue(target, ConvertMember(target, f, f.FieldType, key, value, $"{field}.{key}"));
        }
        return target;
    }

    private object Reference(JsonTree node, string id, Type type, string field)
    {
        if (_components.TryGetValue(id, out var comp))
        {
            if (type.IsInstanceOfType(comp)) return comp;
            if (type == typeof(SceneObject)) return comp.Owner;
            if (type == typeof(Transform)) return comp.Transform;
            throw node.Error(field, $"\"@{id}\" is a {comp.GetType().Name}, not a {type.Name}");
        }
        if (_objects.TryGetValue(id, out var obj))
        {
            if (type.IsAssignableFrom(typeof(SceneObject))) return obj;
            if (type == typeof(Transform)) return obj.Transform;
            if (typeof(Component).IsAssignableFrom(type))
                return obj.GetComponent(type) ?? throw node.Error(field, $"the object \"@{id}\" has no {type.Name}");
            throw node.Error(field, $"\"@{id}\" is an object, not a {type.Name}");
        }
        if (_assetDefs.ContainsKey(id) || _assets.ContainsKey(id))
        {
            var asset = GetAsset(id, node, field);
            return type.IsInstanceOfType(asset) ? asset : throw node.Error(field, $"\"@{id}\" is a {asset.GetType().Name}, not a {type.Name}");
        }
        throw node.Error(field, $"nothing has the id \"{id}\"");
    }

    private static string RefId(JsonTree node, string field)
    {
        string r = node.AsString(field);
        return r.StartsWith('@') ? r[1..] : throw node.Error(field, $"expected a reference (\"@id\"), found \"{r}\"");
    }

    private static double WholeNumber(JsonTree node, string field, double min, double max)
    {
        double d = node.AsNumber(field);
        if (d != Math.Floor(d)) throw node.Error(field, $"expected a whole number, found {ContentRangeAttribute.Number(d)}");
        if (d < min || d > max)
            throw node.Error(field, $"{ContentRangeAttribute.Number(d)} is too large for a whole number of this field ({ContentRangeAttribute.Number(min)} to {ContentRangeAttribute.Number(max)})");
        return d;
    }

    /// <summary>A whole number that fits an int.</summary>
    public static int Int(JsonTree node, string field) => (int)WholeNumber(node, field, int.MinValue, int.MaxValue);

    /// <summary>A number that fits a float (a larger one would turn into infinity).</summary>
    public static float Float(JsonTree node, string field)
    {
        double d = node.AsNumber(field);
        if (Math.Abs(d) > float.MaxValue)
            throw node.Error(field, $"{ContentRangeAttribute.Number(d)} is too large for a single-precision number (at most 3.4E+38)");
        return (float)d;
    }

    public static float[] Numbers(JsonTree node, string field, int min, int max)
    {
        var items = ListOf(node, field);
        if (items.Count < min || items.Count > max)
            throw node.Error(field, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var f = new float[items.Count];
        for (int i = 0; i < f.Length; i++) f[i] = Float(items[i], $"{field}[{i}]");
        return f;
    }

    public static Color ParseColor(JsonTree node, string field)
    {
        if (node.Kind == JsonTree.NodeKind.String)
        {
            string s = node.Text!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v))
            {
                if (s.Length == 7) v = (v << 8) | 0xFF;
                return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw node.Error(field, $"\"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
        }
        var f = Numbers(node, field, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>Keys a target object by reference (content types may compare by value) and a field by name.</summary>
    private sealed class TargetFieldComparer : IEqualityComparer<(object Target, string Field)>
    {
        public bool Equals((object Target, string Field) a, (object Target, string Field) b) =>
            ReferenceEquals(a.Target, b.Target) && string.Equals(a.Field, b.Field, StringComparison.Ordinal);

        public int GetHashCode((object Target, string Field) k) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Target), StringComparer.Ordinal.GetHashCode(k.Field));
    }
}
