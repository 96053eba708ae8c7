using System.Numerics;
using System.Reflection;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Content;

/// <summary>
/// Places a <see cref="ContentSnapshot"/> into an engine: makes its scene objects, templates and components and
/// sets their fields. Nothing is parsed or generated here — the snapshot holds the trees and the assets — so a
/// scene load costs only the objects it makes.
/// <code>
/// { "templates": [ { "id": "coin", "name": "Coin", "tag": "Item",
///                    "position": [0, 0.5, 0], "euler": [0, 0, 0], "scale": [1, 1, 1], "active": true,
///                    "components": [ { "type": "BoxCollider", "id": "coinBox", "isTrigger": true, "size": [1, 1, 1] } ],
///                    "children": [ ... ] } ],
///   "objects":   [ ... the same shape, placed in the scene; "parent": "@id" hangs one under an object of another file ... ],
///   "patches":   [ { "component": "@id", "field": value, ... } ] }
/// </code>
/// Component fields are set by name; references are "@id" (an object, a component, or an asset; a
/// component-typed field given an object id takes that object's component of the field's type).
/// Hooks run only after every field of every file is set.
/// </summary>
public sealed class ContentLoader : ISceneReferences
{
    private readonly Engine _engine;
    private readonly ContentSnapshot _snapshot;
    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Component> _components = new(StringComparer.Ordinal);
    private readonly List<(Component Target, JsonTree Def)> _pendingFields = new();
    private readonly List<SceneObject> _sceneRoots = new();
    private readonly List<JsonTree> _patches = new();
    private readonly List<(SceneObject Child, JsonTree Parent)> _reparent = new();
    private readonly Dictionary<string, JsonTree> _objectDefs = new(StringComparer.Ordinal);
    // Definitions being built right now, outermost first: a "like" of one of them would copy itself forever.
    private readonly HashSet<JsonTree> _expanding = new(ReferenceEqualityComparer.Instance);
    // Where each field was set and what each component was made from: kept only while the checks are to run.
    private readonly Dictionary<(object Target, string Field), JsonTree>? _setAt;
    private readonly Dictionary<Component, JsonTree>? _componentDefs;
    private int _likeDepth;
    private int _objectsMade;

    /// <summary>Most scene objects and templates one load may make (copies made by "like" included). The
    /// game's content makes a few thousand; a chain of "like" copies could otherwise grow without end.</summary>
    public const int MaxObjects = 50_000;

    private ContentLoader(Engine engine, ContentSnapshot snapshot)
    {
        _engine = engine;
        _snapshot = snapshot;
        if (!snapshot.Checked && snapshot.Recipes.Checks.Count > 0)
        {
            _setAt = new(new TargetFieldComparer());
            _componentDefs = new(ReferenceEqualityComparer.Instance);
        }
    }

    public Engine Engine => _engine;
    public ContentSnapshot Snapshot => _snapshot;
    public IReadOnlyDictionary<string, SceneObject> Objects => _objects;

    /// <summary>The content value that last set <paramref name="field"/> of <paramref name="target"/> (a component
    /// or an object made from content, such as a list entry), or null when content left the field alone. Known
    /// while the checks run.</summary>
    public JsonTree? SetAt(object target, string field) => _setAt != null && _setAt.TryGetValue((target, field), out var node) ? node : null;

    /// <summary>The definition a component was made from. Known while the checks run.</summary>
    public JsonTree? DefinitionOf(Component component) => _componentDefs != null && _componentDefs.TryGetValue(component, out var def) ? def : null;

    /// <summary>Every component content made, with its definition, in the order made. Known while the checks run.</summary>
    public IEnumerable<KeyValuePair<Component, JsonTree>> ComponentDefinitions =>
        _componentDefs ?? Enumerable.Empty<KeyValuePair<Component, JsonTree>>();

    /// <summary>Makes every object of <paramref name="snapshot"/> in <paramref name="engine"/>, sets every field, then
    /// runs the creation and enable hooks of the scene objects. Throws <see cref="ContentException"/> for content
    /// that cannot be placed (an unknown component, a bad reference, a field of the wrong type).</summary>
    public static ContentLoader Place(Engine engine, ContentSnapshot snapshot)
    {
        var loader = new ContentLoader(engine, snapshot);
        foreach (var file in snapshot.Files) loader.PlaceFile(file.Root);
        loader.Complete();
        return loader;
    }

    private void PlaceFile(JsonTree root)
    {
        // The snapshot checked the sections; assets live in the snapshot.
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "templates":
                    foreach (var def in value.Items) BuildObject(def, null, template: true);
                    break;
                case "objects":
                    foreach (var def in value.Items)
                    {
                        var o = BuildObject(def, null, template: false);
                        if (def["parent"] is { } parentNode) _reparent.Add((o, parentNode));
                        else _sceneRoots.Add(o);
                    }
                    break;
                case "patches":
                    foreach (var def in value.Items) _patches.Add(def);
                    break;
            }
        }
    }

    private void Complete()
    {
        // Top-level objects may hang under an object of another file: { "parent": "@id", ... }
        foreach (var (child, parentNode) in _reparent)
        {
            var parent = (SceneObject)Convert(parentNode, typeof(SceneObject), "parent")!;
            if (parent.IsTemplate) throw parentNode.Error("parent", "a scene object cannot hang under a template");
            child.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        _reparent.Clear();
        foreach (var (target, def) in _pendingFields) SetFields(target, def);
        _pendingFields.Clear();
        // A patch sets more fields on a component made elsewhere: { "component": "@id", "field": value, ... }
        foreach (var patch in _patches)
        {
            var refNode = ContentValues.Required(patch, "component");
            string r = refNode.AsString("component");
            if (!r.StartsWith('@') || !_components.TryGetValue(r[1..], out var target))
                throw refNode.Error("component", $"\"{r}\" is not a component id (\"@id\")");
            SetFields(target, patch, skip: "component");
        }
        _patches.Clear();
        if (_setAt != null)
        {
            foreach (var check in _snapshot.Recipes.Checks) check(this);
            _snapshot.Checked = true;
        }
        foreach (var root in _sceneRoots) _engine.FinishBuilding(root);
        _sceneRoots.Clear();
    }

    public SceneObject GetObject(string id) =>
        _objects.TryGetValue(id, out var o) ? o : throw new KeyNotFoundException($"no object with id \"{id}\"");

    /// <summary>The asset with this id, from the snapshot.</summary>
    public object GetAsset(string id) => _snapshot.GetAsset(id);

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
                    foreach (var cdef in ContentValues.ListOf(value, key)) AddComponent(o, cdef);
                    break;
                case "children":
                    foreach (var child in ContentValues.ListOf(value, key)) BuildObject(child, o, template);
                    break;
                default: throw value.Error(key, $"unknown key on object \"{name}\"");
            }
        }
    }

    private void AddComponent(SceneObject o, JsonTree def)
    {
        var typeNode = ContentValues.Required(def, "type");
        string typeName = typeNode.AsString("type");
        var recipes = _snapshot.Recipes;
        if (!recipes.TryComponentType(typeName, out var type))
            throw typeNode.Error("type", recipes.IsAmbiguous(typeName)
                ? $"the component type name \"{typeName}\" is ambiguous; write its full name"
                : $"unknown component type \"{typeName}\"");
        var c = o.AddComponent(type);
        if (_componentDefs != null) _componentDefs[c] = def;
        if (def["id"] is { } idNode && _likeDepth == 0)
        {
            string id = idNode.AsString("id");
            if (!_components.TryAdd(id, c)) throw idNode.Error("id", $"the component id \"{id}\" is used twice");
        }
        _pendingFields.Add((c, def));
    }

    private void SetFields(Component target, JsonTree def, string? skip = null)
    {
        var type = target.GetType();
        var members = def.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var (key, value) = members[i];
            if (key == skip || key is "type" or "id") continue;
            if (key == "enabled") { target.Enabled = value.AsBool(key); continue; }
            var member = _snapshot.Recipes.Member(type, key);
            string field = $"{type.Name}.{key}";
            if (member == null) throw value.Error(field, $"{type.Name} has no field \"{key}\"");
            ContentValues.CheckBounds(member, value, field);
            if (member is FieldInfo f) f.SetValue(target, Convert(value, f.FieldType, field));
            else ((PropertyInfo)member).SetValue(target, Convert(value, ((PropertyInfo)member).PropertyType, field));
            if (_setAt != null) _setAt[(target, key)] = value;
        }
    }

    /// <summary>Turns a content value into a value of <paramref name="type"/>; "@id" names an object or a component of
    /// this scene, or an asset of the snapshot.</summary>
    public object? Convert(JsonTree node, Type type, string field) => _snapshot.Convert(node, type, field, this);

    bool ISceneReferences.TryReference(JsonTree node, string id, Type type, string field, out object value)
    {
        if (_components.TryGetValue(id, out var comp))
        {
            if (type.IsInstanceOfType(comp)) value = comp;
            else if (type == typeof(SceneObject)) value = comp.Owner;
            else if (type == typeof(Transform)) value = comp.Transform;
            else throw node.Error(field, $"\"@{id}\" is a {comp.GetType().Name}, not a {type.Name}");
            return true;
        }
        if (_objects.TryGetValue(id, out var obj))
        {
            if (type.IsAssignableFrom(typeof(SceneObject))) value = obj;
            else if (type == typeof(Transform)) value = obj.Transform;
            else if (typeof(Component).IsAssignableFrom(type))
                value = obj.GetComponent(type) ?? throw node.Error(field, $"the object \"@{id}\" has no {type.Name}");
            else throw node.Error(field, $"\"@{id}\" is an object, not a {type.Name}");
            return true;
        }
        value = null!;
        return false;
    }

    void ISceneReferences.FieldSet(object target, string key, JsonTree value)
    {
        if (_setAt != null) _setAt[(target, key)] = value;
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
