using System.Numerics;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Content;

/// <summary>
/// The recipes content files use for assets: meshes from primitives, generated textures, materials
/// and animation clips. A mesh, texture or material may also be written inline where a field wants one.
/// </summary>
public static class ContentKinds
{
    public static void Register(ContentRecipes recipes)
    {
        // Pixels and meshes need nothing but their recipe, so they are made side by side.
        recipes.RegisterAssetKind("mesh", MakeMesh, standalone: true);
        recipes.RegisterAssetKind("texture", MakeTexture, standalone: true);
        recipes.RegisterAssetKind("material", MakeMaterial);
        recipes.RegisterAssetKind("clip", (def, s, _) => MakeClip(def, s));
        AudioKinds.Register(recipes);

        recipes.RegisterInline(typeof(Mesh), "mesh");
        recipes.RegisterInline(typeof(Texture), "texture");
        recipes.RegisterInline(typeof(Material), "material");
        // A key written [time, x, y, z].
        recipes.RegisterConverter(typeof(Keyframe3), (node, _, field) =>
        {
            if (node.Kind != JsonTree.NodeKind.Array) return null;
            var f = ContentValues.Numbers(node, field, 4, 4);
            return new Keyframe3(f[0], new Vector3(f[1], f[2], f[3]));
        });
    }

    private static float Num(JsonTree def, string key, string field, float fallback)
        => def[key] is { } n ? (float)n.AsNumber($"{field}.{key}") : fallback;

    private static int Int(JsonTree def, string key, string field, int fallback)
        => def[key] is { } n ? (int)n.AsNumber($"{field}.{key}") : fallback;

    private static Color Col(JsonTree def, string key, string field, Color fallback)
        => def[key] is { } n ? ContentValues.ParseColor(n, $"{field}.{key}") : fallback;

    private static string Name(JsonTree def, string fallback) => def["id"]?.Text ?? def["name"]?.Text ?? fallback;

    public static Mesh MakeMesh(JsonTree def, ContentSnapshot content, string field)
    {
        var kind = ContentValues.Required(def, "primitive");
        string p = kind.AsString($"{field}.primitive");
        Vector3 V(string key, Vector3 fallback) => def[key] is { } n ? (Vector3)content.Convert(n, typeof(Vector3), $"{field}.{key}")! : fallback;
        return p switch
        {
            "box" => Meshes.Box(V("size", Vector3.One)),
            "plane" => Meshes.Plane(Num(def, "width", field, 1), Num(def, "length", field, 1)),
            "quad" => Meshes.Quad(Num(def, "width", field, 1), Num(def, "height", field, 1)),
            "cylinder" => Meshes.Cylinder(Num(def, "radius", field, 0.5f), Num(def, "height", field, 1), Int(def, "slices", field, 10)),
            "sphere" => Meshes.Sphere(Num(def, "radius", field, 0.5f), Int(def, "slices", field, 10), Int(def, "stacks", field, 6)),
            "capsule" => Meshes.Capsule(Num(def, "radius", field, 0.5f), Num(def, "height", field, 2), Int(def, "slices", field, 10)),
            _ => throw kind.Error($"{field}.primitive", $"unknown primitive \"{p}\" (box, plane, quad, cylinder, sphere, capsule)"),
        };
    }

    public static Texture MakeTexture(JsonTree def, ContentSnapshot content, string field)
    {
        var gen = ContentValues.Required(def, "generator");
        string g = gen.AsString($"{field}.generator");
        string name = Name(def, g);
        int w = Int(def, "width", field, 64), h = Int(def, "height", field, 64);
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) throw def.Error($"{field}.width", "texture sizes must be 1 to 4096");
        var tex = g switch
        {
            "solid" => Textures.Solid(name, w, h, Col(def, "color", field, Color.White)),
            "gradient" => Textures.Gradient(name, w, h, Col(def, "top", field, Color.White), Col(def, "bottom", field, Color.Black),
                def["horizontal"]?.AsBool($"{field}.horizontal") ?? false),
            "checker" => Textures.Checker(name, w, h, Int(def, "cell", field, 8), Col(def, "a", field, Color.White), Col(def, "b", field, Color.Black)),
            "stripes" => Textures.Stripes(name, w, h, Int(def, "band", field, 8), Col(def, "a", field, Color.White), Col(def, "b", field, Color.Black),
                def["vertical"]?.AsBool($"{field}.vertical") ?? false),
            "roundedRect" => Textures.RoundedRect(name, w, h, Num(def, "radius", field, 8), Col(def, "fill", field, Color.White),
                Col(def, "border", field, Color.Clear), Num(def, "borderWidth", field, 0)),
            "circle" => Textures.Circle(name, Int(def, "size", field, 64), Col(def, "fill", field, Color.White),
                Col(def, "border", field, Color.Clear), Num(def, "borderWidth", field, 0)),
            "noise" => Textures.Noise(name, w, h, Col(def, "a", field, Color.White), Col(def, "b", field, Color.Black),
                Int(def, "seed", field, 1), Int(def, "cell", field, 4)),
            "windows" => FacadeTexture(name, w, h, def, field),
            "road" => RoadTexture(name, w, h, def, field),
            "facade" => UprightFacadeTexture(name, w, h, def, field),
            "shapes" => ShapeTexture.Make(name, w, h, def, field),
            _ => throw gen.Error($"{field}.generator", $"unknown texture generator \"{g}\""),
        };
        if (def["filtered"] is { } f) tex.filtered = f.AsBool($"{field}.filtered");
        return tex;
    }

    public static Material MakeMaterial(JsonTree def, ContentSnapshot content, string field)
    {
        var m = new Material { name = Name(def, "material") };
        foreach (var (key, value) in def.Members)
        {
            switch (key)
            {
                case "id": case "kind": break;
                case "name": m.name = value.AsString(key); break;
                case "color": m.color = ContentValues.ParseColor(value, $"{field}.color"); break;
                case "emission": m.emission = ContentValues.ParseColor(value, $"{field}.emission"); break;
                case "texture": m.texture = (Texture?)content.Convert(value, typeof(Texture), $"{field}.texture"); break;
                case "unlit": m.unlit = value.AsBool(key); break;
                default: throw value.Error($"{field}.{key}", $"a material has no \"{key}\"");
            }
        }
        return m;
    }

    private static AnimationClip MakeClip(JsonTree def, ContentSnapshot content)
    {
        var clip = new AnimationClip();
        foreach (var (key, value) in def.Members)
        {
            switch (key)
            {
                case "id": case "kind": break;
                case "name": clip.name = value.AsString(key); break;
                case "length": clip.length = (float)value.AsNumber(key); break;
                case "wrapMode": clip.wrapMode = (WrapMode)content.Convert(value, typeof(WrapMode), "clip.wrapMode")!; break;
                case "curves": clip.curves = (List<AnimationCurve3>)content.Convert(value, typeof(List<AnimationCurve3>), "clip.curves")!; break;
                default: throw value.Error($"clip.{key}", $"a clip has no \"{key}\"");
            }
        }
        if (clip.name.Length == 0) clip.name = Name(def, "clip");
        return clip;
    }

    /// <summary>A building face: a wall with a grid of windows, some lit.</summary>
    private static Texture FacadeTexture(string name, int w, int h, JsonTree def, string field)
    {
        var wall = Col(def, "wall", field, new Color(0.55f, 0.5f, 0.45f));
        var dark = Col(def, "dark", field, new Color(0.12f, 0.14f, 0.2f));
        var lit = Col(def, "lit", field, new Color(1f, 0.85f, 0.45f));
        int cols = Int(def, "columns", field, 4), rows = Int(def, "rows", field, 6);
        float litShare = Num(def, "litShare", field, 0.35f);
        var rng = new Random(Int(def, "seed", field, 7));
        var tex = Textures.Solid(name, w, h, wall);
        float cw = w / (float)cols, rh = h / (float)rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var col = rng.NextDouble() < litShare ? lit : dark;
                int x0 = (int)(c * cw + cw * 0.22f), x1 = (int)(c * cw + cw * 0.78f);
                int y0 = (int)(r * rh + rh * 0.2f), y1 = (int)(r * rh + rh * 0.75f);
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        tex.SetPixel(x, y, col);
            }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The road: asphalt with dashed lines between the three running lanes and solid edge lines.</summary>
    private static Texture RoadTexture(string name, int w, int h, JsonTree def, string field)
    {
        var asphalt = Col(def, "asphalt", field, new Color(0.2f, 0.2f, 0.22f));
        var grain = Col(def, "grain", field, new Color(0.24f, 0.24f, 0.26f));
        var line = Col(def, "line", field, new Color(0.95f, 0.95f, 0.9f));
        var tex = Textures.Noise(name, w, h, asphalt, grain, Int(def, "seed", field, 3), 2);
        int lineW = Math.Max(1, w / 64);
        // Lane borders at a third and two thirds across; edges at the sides.
        int[] dashed = { w / 3, 2 * w / 3 };
        for (int y = 0; y < h; y++)
        {
            bool dash = (y * 8 / h) % 2 == 0;
            for (int k = 0; k < lineW; k++)
            {
                tex.SetPixel(k + lineW, y, line);
                tex.SetPixel(w - 1 - k - lineW, y, line);
                if (dash) foreach (int x in dashed) tex.SetPixel(Math.Clamp(x - lineW / 2 + k, 0, w - 1), y, line);
            }
        }
        tex.MarkChanged();
        return tex;
    }
    /// <summary>
    /// A building face laid out for <see cref="Meshes.Box"/>, whose side faces run the texture's x along
    /// the height: floors of windows (some lit) from the bottom up, an optional shop front on the ground
    /// floor and a trim band along the top, so the windows stand upright on every wall.
    /// </summary>
    private static Texture UprightFacadeTexture(string name, int w, int h, JsonTree def, string field)
    {
        var wall = Col(def, "wall", field, new Color(0.55f, 0.5f, 0.45f));
        var dark = Col(def, "dark", field, new Color(0.12f, 0.14f, 0.2f));
        var lit = Col(def, "lit", field, new Color(1f, 0.85f, 0.45f));
        var frame = Col(def, "frame", field, wall);
        var trim = Col(def, "trim", field, wall);
        int floors = Math.Max(1, Int(def, "floors", field, 4)), cols = Math.Max(1, Int(def, "columns", field, 3));
        float litShare = Num(def, "litShare", field, 0.35f);
        bool shop = def["shopFront"]?.AsBool($"{field}.shopFront") ?? false;
        var rng = new Random(Int(def, "seed", field, 7));
        var tex = Textures.Solid(name, w, h, wall);
        float fw = w / (float)floors, cw = h / (float)cols;
        void Rect(float x0, float x1, float y0, float y1, Color c)
        {
            for (int x = Math.Max(0, (int)x0); x < Math.Min(w, (int)x1); x++)
                for (int y = Math.Max(0, (int)y0); y < Math.Min(h, (int)y1); y++)
                    tex.SetPixel(x, y, c);
        }
        for (int f = 0; f < floors; f++)
        {
            if (f == 0 && shop)
            {
                // One wide lit window with a dark door beside it.
                Rect(fw * 0.08f, fw * 0.8f, h * 0.06f, h * 0.94f, frame);
                Rect(fw * 0.12f, fw * 0.76f, h * 0.09f, h * 0.62f, lit);
                Rect(fw * 0.08f, fw * 0.7f, h * 0.68f, h * 0.9f, dark);
                continue;
            }
            for (int c = 0; c < cols; c++)
            {
                var glass = rng.NextDouble() < litShare ? lit : dark;
                float x0 = f * fw + fw * 0.22f, x1 = f * fw + fw * 0.82f;
                float y0 = c * cw + cw * 0.2f, y1 = c * cw + cw * 0.8f;
                Rect(x0 - 1, x1 + 1, y0 - 1, y1 + 1, frame);
                Rect(x0, x1, y0, y1, glass);
            }
        }
        Rect(w - Math.Max(1f, w * 0.04f), w, 0, h, trim);
        tex.MarkChanged();
        return tex;
    }
}
