/*
 * Builds Markdown tables of the fields that content may set, using reflection. Markdown writes one
 * table per distinct component; while Table describes the fields, Value puts the data classes it
 * meets into a shared sorted dictionary. Markdown then works that dictionary empty, and each table
 * written on the way may add more to it. The result is compared as text with the guide, so types
 * and members are sorted explicitly and a change of wording here needs the same change there.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// The field reference of docs/content.md, made from the code: every component type the content names and
/// every data type their fields hold, each public field with what content writes for it and its declared
/// bounds. Made here and compared with the document, so the document never tells an author another bound
/// than the loader enforces.
/// </summary>
public static class ContentReference
{
    /// <summary>
    /// The guide must hold both markers exactly as written here, Begin before End.
    /// </summary>
    public const string Begin = "<!-- field reference: begin -->";
    public const string End = "<!-- field reference: end -->";

    /// <summary>The reference for <paramref name="components"/> (and the data types they reach), in name order.</summary>
    public static string Markdown(IEnumerable<Type> components)
    {
        var sb = new StringBuilder();
        var data = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        sb.Append("### Components\n\n");
        foreach (var type in components.Distinct().OrderBy(t => t.Name, StringComparer.Ordinal)) Table(sb, type, data);
        sb.Append("### Values inside component fields\n\n");
        // A class can enter data again after its removal, through its own fields or another's. If
        // A holds a list of B and B holds an A, A is queued a second time; done refuses it, so the
        // loop ends.
        var done = new HashSet<Type>();
        while (data.Count > 0)
        {
            // The lowest title waiting goes next, so a class found late can follow a higher one:
            // when the table of M turns up B, B comes after M.
            var (name, type) = data.First();
            data.Remove(name);
            if (done.Add(type)) Table(sb, type, data);
        }
        return sb.ToString();
    }

    private static void Table(StringBuilder sb, Type type, SortedDictionary<string, Type> data)
    {
        sb.Append("#### ").Append(Title(type)).Append("\n\n");
        var fields = Fields(type);
        if (fields.Count == 0)
        {
            sb.Append("No fields.\n\n");
            return;
        }
        sb.Append("| field | value | bounds |\n|---|---|---|\n");
        // Value does more than name the type: it also queues data classes, so a field left out
        // here may leave its class without a table.
        foreach (var f in fields)
            sb.Append("| `").Append(f.Name).Append("` | ").Append(Value(Type(f), data)).Append(" | ").Append(Bounds(f)).Append(" |\n");
        sb.Append('\n');
    }

    private static Type Type(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// This is the heading, the key in data and the name shown in the value column, so the three
    /// agree. A nested type reads Outer.Inner.
    /// </summary>
    private static string Title(Type t) => t.DeclaringType is { } outer ? $"{outer.Name}.{t.Name}" : t.Name;

    /// <summary>The public instance fields content may set (not the ones the code keeps its running state in), then
    /// the public writable properties the type declares, which the loader sets as it sets fields.</summary>
    private static List<MemberInfo> Fields(Type type)
    {
        var list = new List<MemberInfo>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Readonly fields, running state and delegates are not for authors to write, so they
            // get no row.
            if (f.IsInitOnly || f.GetCustomAttribute<RuntimeStateAttribute>() != null || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            list.Add(f);
        }
        var properties = new List<MemberInfo>();
        // Inherited properties count too, except those declared by Component itself; indexers and
        // properties without a public setter are left out.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component))
                properties.Add(p);
        // Reflection promises no order of members, so the metadata token gives a stable one.
        // Fields and properties are sorted apart, and the fields come first.
        list.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        properties.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        list.AddRange(properties);
        return list;
    }

    private static string Bounds(MemberInfo f)
    {
        var parts = new List<string>();
        if (f.GetCustomAttribute<ContentCountAttribute>() is { } count) parts.Add(count.Describe());
        if (f.GetCustomAttribute<ContentRangeAttribute>() is { } range)
        {
            var t = Type(f);
            // On a list or vector the range applies to the numbers inside, so a whole range on a
            // Vector3 starts "each number whole, ".
            bool many = t.IsArray || t.IsGenericType || t == typeof(Vector2) || t == typeof(Vector3);
            parts.Add((many ? "each number " : "") + (range.Whole ? "whole, " : "") + range.Describe());
        }
        return parts.Count == 0 ? "" : string.Join("; ", parts);
    }

    private static string Value(Type t, SortedDictionary<string, Type> data)
    {
        // Unwrapped before the other cases, so an int? reads "whole number or null".
        var inner = Nullable.GetUnderlyingType(t);
        if (inner != null) return Value(inner, data) + " or null";
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(int) || t == typeof(long)) return "whole number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "text";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "[x, y, z] (Euler angles, degrees)";
        if (t == typeof(Rect)) return "[x, y, width, height]";
        if (t == typeof(Color)) return "colour";
        if (t == typeof(SceneObject) || t == typeof(Transform)) return "\"@object\"";
        // This and the asset cases below must come before the general class case, which would
        // otherwise queue these types for tables of their own.
        if (typeof(Component).IsAssignableFrom(t)) return $"\"@id\" of a {t.Name} (or of an object carrying one)";
        if (t == typeof(Texture) || t == typeof(Mesh) || t == typeof(Material)) return $"\"@{t.Name.ToLowerInvariant()}\" or a {t.Name.ToLowerInvariant()} recipe";
        if (t == typeof(AudioClip)) return "\"@sound\" or \"@music\"";
        if (t == typeof(AnimationClip)) return "\"@clip\"";
        if (t.IsArray) return "list of " + Value(t.GetElementType()!, data);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + Value(t.GetGenericArguments()[0], data);
        // A plain data class is shown by title only, and its fields get a table later. What falls
        // through, such as an unlisted struct or an abstract class, shows its bare name and gets
        // no table.
        if (t.IsClass && !t.IsAbstract)
        {
            data.TryAdd(Title(t), t);
            return $"{{ … }} ({Title(t)})";
        }
        return t.Name;
    }
}
