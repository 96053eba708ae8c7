using System.Numerics;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Content;

/// <summary>
/// Reads the keys of one recipe (a mesh, a texture, a shape) with their bounds, and remembers which keys
/// it was asked for: <see cref="Done"/> then rejects any other key, so a misspelt "radus" or "widht" is an
/// error instead of a default quietly taking its place.
/// </summary>
public sealed class RecipeReader
{
    private readonly JsonTree _def;
    private readonly string _field;
    private readonly string _what;
    private readonly List<string> _known = new();

    /// <param name="def">The recipe object.</param>
    /// <param name="field">The field it sets, for messages ("mesh", "MeshRenderer.mesh").</param>
    /// <param name="what">What it makes, for messages ("a sphere mesh").</param>
    /// <param name="known">Keys read elsewhere (the asset's id and kind, the recipe's own selector).</param>
    public RecipeReader(JsonTree def, string field, string what, params string[] known)
    {
        if (!def.IsObject) throw def.Error(field, $"expected a recipe object, found {def.Describe()}");
        _def = def;
        _field = field;
        _what = what;
        _known.AddRange(known);
    }

    public JsonTree Def => _def;

    public string At(string key) => $"{_field}.{key}";

    /// <summary>The value of <paramref name="key"/>, or null; the key counts as known either way.</summary>
    public JsonTree? Node(string key)
    {
        if (!_known.Contains(key)) _known.Add(key);
        return _def[key];
    }

    public float Number(string key, float fallback, float min, float max, string unit = "")
    {
        if (Node(key) is not { } n) return fallback;
        float v = ContentValues.Float(n, At(key));
        if (!(v >= min && v <= max)) throw n.Error(At(key), $"must be {Range(min, max, unit)}; found {Show(v)}");
        return v;
    }

    /// <summary>A size: above 0 and at most <paramref name="max"/>.</summary>
    public float Size(string key, float fallback, float max, string unit)
    {
        if (Node(key) is not { } n) return fallback;
        float v = ContentValues.Float(n, At(key));
        if (!(v > 0f && v <= max)) throw n.Error(At(key), $"must be above 0 and at most {Show(max)} {unit}; found {Show(v)}");
        return v;
    }

    public int Whole(string key, int fallback, int min, int max, string unit = "")
    {
        if (Node(key) is not { } n) return fallback;
        int v = ContentValues.Int(n, At(key));
        if (v < min || v > max) throw n.Error(At(key), $"must be {Range(min, max, unit)}; found {v}");
        return v;
    }

    /// <summary>Any whole number that fits (a seed).</summary>
    public int Seed(string key, int fallback) => Node(key) is { } n ? ContentValues.Int(n, At(key)) : fallback;

    public Color Colour(string key, Color fallback) => Node(key) is { } n ? ContentValues.ParseColor(n, At(key)) : fallback;

    public bool Flag(string key, bool fallback) => Node(key) is { } n ? n.AsBool(At(key)) : fallback;

    /// <summary>Exactly <paramref name="count"/> numbers, each within ±<paramref name="limit"/>.</summary>
    public float[] Numbers(JsonTree n, string key, int count, float limit)
    {
        var f = ContentValues.Numbers(n, At(key), count, count);
        for (int i = 0; i < f.Length; i++)
            if (!(MathF.Abs(f[i]) <= limit)) throw n.Items[i].Error($"{At(key)}[{i}]", $"must be within ±{Show(limit)}; found {Show(f[i])}");
        return f;
    }

    /// <summary>A size vector: three numbers, each above 0 and at most <paramref name="max"/>.</summary>
    public Vector3 Size3(string key, Vector3 fallback, float max, string unit)
    {
        if (Node(key) is not { } n) return fallback;
        var f = ContentValues.Numbers(n, At(key), 3, 3);
        for (int i = 0; i < 3; i++)
            if (!(f[i] > 0f && f[i] <= max)) throw n.Items[i].Error($"{At(key)}[{i}]", $"must be above 0 and at most {Show(max)} {unit}; found {Show(f[i])}");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>Rejects every key that was not read: each is a misspelling or belongs to another recipe.</summary>
    public void Done()
    {
        foreach (var (key, value) in _def.Members)
            if (!_known.Contains(key))
                throw value.Error(At(key), $"{_what} has no \"{key}\" (it takes {string.Join(", ", _known)})");
    }

    private static string Range(float min, float max, string unit) =>
        $"{Show(min)} to {Show(max)}{(unit.Length == 0 ? "" : " " + unit)}";

    private static string Show(float v) => v.ToString(MathF.Abs(v) >= 1e7f ? "G4" : "0.####", System.Globalization.CultureInfo.InvariantCulture);
}
