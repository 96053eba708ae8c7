/*
 * Clones an object tree in passes that share one identity map from original to copy. CopyTree
 * first builds the objects and transforms, Clone then makes a shallow copy of each component that
 * is not destroyed, and only when all of those are in the map does RemapFields redirect the
 * copies' fields through Remap. Remap and RemapFields call each other to follow nested data.
 * Components are attached and told OnCloned last, so a hook sees the remapped tree.
 */
using System.Collections;
using System.Reflection;

namespace AvenueRunner.Platform.Scene;

/// <summary>
/// Deep copy of an object tree. Fields that refer to the original's own parts (objects, transforms,
/// components) are pointed at the clone's parts; arrays, lists and plain data classes are copied;
/// shared assets, strings, delegates and references outside the tree are kept as they are.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by type alone, so a type must always be asked for with the same stopAt: component
    /// types come only from Clone, other types only from Remap.
    /// </summary>
    private static readonly SharedCache<Type, FieldInfo[]> FieldCache = new();
    private static readonly SharedCache<Type, bool> RefCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(Engine engine, SceneObject original)
    {
        // Compares by identity, so two equal but separate data objects get a copy each, while one
        // object reached twice gets a single copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneObject Src, SceneObject Dst)>();
        var root = CopyTree(engine, original, null, map, pairs);

        var comps = new List<(Component Src, Component Dst)>();
        foreach (var (src, _) in pairs)
            foreach (var c in src.Components)
            {
                if (c.IsDestroyed) continue;
                var copy = c.ShallowCopy();
                map[c] = copy;
                comps.Add((c, copy));
            }
        // Waits until each copied component is in the map, as a field may point at a component
        // further down the tree.
        foreach (var (_, dst) in comps) RemapFields(dst, dst.GetType(), map, stopAt: typeof(Component));
        foreach (var (src, dst) in comps) ((SceneObject)map[src.Owner]).AttachComponent(dst);
        foreach (var (_, dst) in comps)
        {
            try { dst.OnCloned(); }
            catch (Exception ex) when (ex is not EngineFaultException) { engine.ReportException(ex, dst, "clone hook"); }
        }
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject src, SceneObject? parent,
        Dictionary<object, object> map, List<(SceneObject, SceneObject)> pairs)
    {
        // BecomeLive returns at once while Building is set, so it runs no creation or enable hook
        // on a half-copied object; nothing in this class clears the flag.
        var dst = new SceneObject(engine, src.Name, isTemplate: false) { Building = true, Tag = src.Tag };
        dst.SetActiveSelfRaw(src.activeSelf);
        engine.AdoptClone(dst);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        pairs.Add((src, dst));
        if (parent != null) dst.Transform.SetParent(parent.Transform, keepWorld: false);
        dst.Transform.localPosition = src.Transform.localPosition;
        dst.Transform.localRotation = src.Transform.localRotation;
        dst.Transform.localScale = src.Transform.localScale;
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CopyTree(engine, src.Transform.GetChild(i).Owner, dst, map, pairs);
        return dst;
    }

    private static void RemapFields(object target, Type type, Dictionary<object, object> map, Type? stopAt)
    {
        foreach (var f in Fields(type, stopAt))
        {
            if (f.IsDefined(typeof(RuntimeStateAttribute)))
            {
                // The shallow copy still holds the original's value here, and field initialisers
                // do not run again: a flag goes to false, a List to a new empty one, an array to
                // null.
                f.SetValue(target, FreshValue(f.FieldType));
                continue;
            }
            if (f.FieldType.IsValueType && f.FieldType.IsPrimitive) continue;
            var value = f.GetValue(target);
            var mapped = Remap(value, map);
            if (!ReferenceEquals(value, mapped)) f.SetValue(target, mapped);
        }
    }

    private static object? FreshValue(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (t.IsArray || t.IsAbstract || t.IsInterface) return null;
        // A component or object made here would belong to no scene object: a reference found at run time starts empty.
        if (typeof(Component).IsAssignableFrom(t) || typeof(SceneObject).IsAssignableFrom(t)) return null;
        return t.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(t) : null;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var known)) return known;
        var t = value.GetType();
        if (t.IsValueType && HasReferences(t))
        {
            // A struct holding references (to parts, lists, data) is copied field by field like a data class.
            var box = MemberwiseCloneMethod.Invoke(value, null)!;
            RemapFields(box, t, map, stopAt: null);
            return box;
        }
        // Copied parts of the tree were found in the map above, so a part that gets here lies
        // outside it or is a destroyed component, and the reference still points to the original.
        if (t.IsValueType || value is string || value is Delegate || value is Type || value is ISharedAsset
            || value is SceneObject || value is Component || value is Transform)
            return value;

        if (value is Array array)
        {
            var elem = t.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            // Entered before the elements are visited, so an array that contains itself, directly
            // or through its items, resolves to this copy instead of recursing without end.
            map[value] = copy;
            if (elem.IsPrimitive || elem.IsEnum || elem == typeof(string) || (elem.IsValueType && !HasReferences(elem)))
                Array.Copy(array, copy, array.Length);
            else
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(Remap(item, map));
            return copy;
        }
        if (t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal))
            return value; // framework objects are shared; runtime state in them is marked [RuntimeState]

        // A plain data class: copy it and its fields.
        var clone = MemberwiseCloneMethod.Invoke(value, null)!;
        map[value] = clone;
        RemapFields(clone, t, map, stopAt: null);
        return clone;
    }

    /// <summary>
    /// True if a reference sits at any depth: a struct of three floats gives false, one with a
    /// string field, or holding such a struct, gives true.
    /// </summary>
    private static bool HasReferences(Type structType) =>
        RefCache.GetOrAdd(structType, static t =>
        {
            if (t.IsPrimitive || t.IsEnum) return false;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType))) return true;
            return false;
        });

    private static FieldInfo[] Fields(Type type, Type? stopAt) =>
        FieldCache.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out the private fields of its bases, hence the
            // walk up with DeclaredOnly. Stopping at Component leaves _owner and the life-cycle
            // flags as ShallowCopy set them.
            for (var cur = t; cur != null && cur != stopAt && cur != typeof(object); cur = cur.BaseType)
                list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return list.ToArray();
        });
}
