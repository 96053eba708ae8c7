/*
 * Turns parsed JsonTree nodes into numbers, number lists and colours, and checks nodes against the
 * limits declared on a member by attributes. The conversions build on each other: Int and Long go
 * through WholeNumber, and ParseColor falls back to Numbers, which runs ListOf and then Float on
 * each entry. Failures are raised through the node's own Error, so the field argument serves only
 * as the label in the message. CheckBounds converts nothing, so a caller has to run it as well as
 * a conversion.
 */
using System.Reflection;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Content;

/// <summary>Reading plain values out of content nodes, with errors that name the file, the line and the field.</summary>
public static class ContentValues
{
    /// <summary>
    /// Keeps the result of the reflection lookup per member; either half of the pair is null when
    /// the member lacks that attribute.
    /// </summary>
    private static readonly SharedCache<MemberInfo, (ContentRangeAttribute? Range, ContentCountAttribute? Count)> s_bounds = new();

    /// <summary>
    /// Only an absent key fails here: a key given as null still has a node, which is returned.
    /// </summary>
    public static JsonTree Required(JsonTree obj, string key) => obj[key] ?? throw obj.Error(key, "is missing");

    public static IReadOnlyList<JsonTree> ListOf(JsonTree node, string field) =>
        node.Kind == JsonTree.NodeKind.Array ? node.Items : throw node.Error(field, "expected a list");

    public static double WholeNumber(JsonTree node, string field, double min, double max)
    {
        double d = node.AsNumber(field);
        // Goes by value, not spelling: 3.0 and 1e3 pass, 2.5 does not.
        if (d != Math.Floor(d)) throw node.Error(field, $"expected a whole number, found {ContentRangeAttribute.Number(d)}");
        if (d < min || d > max)
            throw node.Error(field, $"{ContentRangeAttribute.Number(d)} is too large for a whole number of this field ({ContentRangeAttribute.Number(min)} to {ContentRangeAttribute.Number(max)})");
        return d;
    }

    /// <summary>A whole number that fits an int.</summary>
    public static int Int(JsonTree node, string field) => (int)WholeNumber(node, field, int.MinValue, int.MaxValue);

    /// <summary>A whole number that fits a long.</summary>
    public static long Long(JsonTree node, string field) => (long)WholeNumber(node, field, long.MinValue, long.MaxValue);

    /// <summary>A number that fits a float (a larger one would turn into infinity).</summary>
    public static float Float(JsonTree node, string field)
    {
        double d = node.AsNumber(field);
        // Tested before the cast, on the absolute value, so large negative numbers are refused
        // too.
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
        // The index goes into the label, so a bad third entry is reported as field[2].
        for (int i = 0; i < f.Length; i++) f[i] = Float(items[i], $"{field}[{i}]");
        return f;
    }

    public static Color ParseColor(JsonTree node, string field)
    {
        if (node.Kind == JsonTree.NodeKind.String)
        {
            string s = node.Text!;
            // The length counts the '#', leaving six or eight digits; a short form such as #fff is
            // refused.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v))
            {
                // Adds an opaque alpha so both forms share one layout: #ff8000 parses as
                // 0x00FF8000 and becomes 0xFF8000FF.
                if (s.Length == 7) v = (v << 8) | 0xFF;
                return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw node.Error(field, $"\"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
        }
        // Any other kind must be a list of three or four numbers, used as they stand, without
        // scaling from 0-255.
        var f = Numbers(node, field, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>Rejects a value outside the <see cref="ContentRangeAttribute"/> or <see cref="ContentCountAttribute"/>
    /// of <paramref name="member"/>; checked on the content value itself, before anything is made from it.</summary>
    public static void CheckBounds(MemberInfo member, JsonTree value, string field)
    {
        var (range, count) = s_bounds.GetOrAdd(member, static m => (m.GetCustomAttribute<ContentRangeAttribute>(), m.GetCustomAttribute<ContentCountAttribute>()));
        if (count != null)
        {
            // -1 marks a kind that has no count, which skips the check; a string counts UTF-16
            // units.
            int n = value.Kind switch { JsonTree.NodeKind.Array => value.Items.Count, JsonTree.NodeKind.String => value.Text!.Length, _ => -1 };
            if (n >= 0 && (n < count.Min || n > count.Max))
                throw value.Error(field, $"holds {n} {count.Unit}; it must hold {count.Describe()}");
        }
        if (range != null) CheckRange(range, value, field);
    }

    /// <summary>
    /// Descends into lists, so the range applies to each number and not to the list; kinds other
    /// than numbers and lists pass unchecked.
    /// </summary>
    private static void CheckRange(ContentRangeAttribute range, JsonTree value, string field)
    {
        if (value.Kind == JsonTree.NodeKind.Number)
        {
            if (!range.Holds(value.Number))
                throw value.Error(field, $"must be {(range.Whole ? "a whole number, " : "")}{range.Describe()}; found {ContentRangeAttribute.Number(value.Number)}");
        }
        else if (value.Kind == JsonTree.NodeKind.Array)
        {
            // Labels grow with depth: the 3 in [[1,2],[3]] is field[1][0].
            for (int i = 0; i < value.Items.Count; i++) CheckRange(range, value.Items[i], $"{field}[{i}]");
        }
    }
}
