using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Content;

/// <summary>Reading plain values out of content nodes, with errors that name the file, the line and the field.</summary>
public static class ContentValues
{
    public static JsonTree Required(JsonTree obj, string key) => obj[key] ?? throw obj.Error(key, "is missing");

    public static IReadOnlyList<JsonTree> ListOf(JsonTree node, string field) =>
        node.Kind == JsonTree.NodeKind.Array ? node.Items : throw node.Error(field, "expected a list");

    public static long WholeNumber(JsonTree node, string field)
    {
        double d = node.AsNumber(field);
        if (d != Math.Floor(d)) throw node.Error(field, $"expected a whole number, found {d}");
        return (long)d;
    }

    public static float[] Numbers(JsonTree node, string field, int min, int max)
    {
        var items = ListOf(node, field);
        if (items.Count < min || items.Count > max)
            throw node.Error(field, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var f = new float[items.Count];
        for (int i = 0; i < f.Length; i++) f[i] = (float)items[i].AsNumber($"{field}[{i}]");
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
}
