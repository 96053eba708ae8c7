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
        // Pixels and meshes need nothing but their recipe, so they are made side by side. Pictures cost most to make
        // and are kept between launches; a mesh is made faster than it would be read.
        recipes.RegisterAssetKind("mesh", MakeMesh, standalone: true);
        recipes.RegisterAssetKind("texture", MakeTexture, standalone: true, TextureCodec.Instance, TextureCost);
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

    /// <summary>Largest mesh dimension a recipe may ask for: the street's longest part is 460 m (the sky).</summary>
    public const float MaxMeshSize = 1000f;
    /// <summary>Segments around a round primitive: 64 is smooth at any size the game draws.</summary>
    public const int MaxSlices = 64, MaxStacks = 32;
    /// <summary>Longest clip and most curves one clip may hold (every bone of a runner has a few).</summary>
    public const float MaxClipSeconds = 60f;
    public const int MaxCurves = 256;
    /// <summary>Largest texture side.</summary>
    public const int MaxTextureSide = 4096;

    private static string Name(JsonTree def, string fallback) => def["id"]?.Text ?? def["name"]?.Text ?? fallback;

    public static Mesh MakeMesh(JsonTree def, ContentSnapshot content, string field)
    {
        var kind = ContentValues.Required(def, "primitive");
        string p = kind.AsString($"{field}.primitive");
        var r = new RecipeReader(def, field, $"a {p} mesh", "id", "kind", "primitive");
        Mesh mesh = p switch
        {
            "box" => Meshes.Box(r.Size3("size", Vector3.One, MaxMeshSize, "m")),
            "plane" => Meshes.Plane(r.Size("width", 1, MaxMeshSize, "m"), r.Size("length", 1, MaxMeshSize, "m")),
            "quad" => Meshes.Quad(r.Size("width", 1, MaxMeshSize, "m"), r.Size("height", 1, MaxMeshSize, "m")),
            "cylinder" => Meshes.Cylinder(r.Size("radius", 0.5f, MaxMeshSize, "m"), r.Size("height", 1, MaxMeshSize, "m"), Slices(r)),
            "sphere" => Meshes.Sphere(r.Size("radius", 0.5f, MaxMeshSize, "m"), Slices(r), r.Whole("stacks", 6, 2, MaxStacks, "stacks")),
            "capsule" => Capsule(r),
            _ => throw kind.Error($"{field}.primitive", $"unknown primitive \"{p}\" (box, plane, quad, cylinder, sphere, capsule)"),
        };
        r.Done();
        return mesh;
    }

    private static int Slices(RecipeReader r) => r.Whole("slices", 10, 3, MaxSlices, "slices");

    private static Mesh Capsule(RecipeReader r)
    {
        float radius = r.Size("radius", 0.5f, MaxMeshSize, "m");
        float height = r.Size("height", 2, MaxMeshSize, "m");
        // The two half spheres make the capsule's ends; a shorter height would turn them inside out.
        if (height < 2f * radius) throw (r.Node("height") ?? r.Def).Error(r.At("height"), $"a capsule must be at least twice its radius high ({2f * radius} m)");
        return Meshes.Capsule(radius, height, Slices(r));
    }

    /// <summary>About what a picture costs to make, in pixels painted: its size, once more for each shape on it.</summary>
    public static double TextureCost(JsonTree def)
    {
        double side(string key) => def[key] is { Kind: JsonTree.NodeKind.Number } n ? Math.Clamp(n.Number, 1, MaxTextureSide) : 64;
        double pixels = def["generator"]?.Text == "circle" ? side("size") * side("size") : side("width") * side("height");
        return pixels * (1 + (def["shapes"] is { Kind: JsonTree.NodeKind.Array } shapes ? shapes.Items.Count : 0));
    }

    public static Texture MakeTexture(JsonTree def, ContentSnapshot content, string field)
    {
        var gen = ContentValues.Required(def, "generator");
        string g = gen.AsString($"{field}.generator");
        var r = new RecipeReader(def, field, $"a {g} texture", "id", "kind", "generator", "name");
        string name = Name(def, g);
        int w = 0, h = 0;
        if (g != "circle")
        {
            w = r.Whole("width", 64, 1, MaxTextureSide, "pixels");
            h = r.Whole("height", 64, 1, MaxTextureSide, "pixels");
        }
        var tex = g switch
        {
            "solid" => Textures.Solid(name, w, h, r.Colour("color", Color.White)),
            "gradient" => Textures.Gradient(name, w, h, r.Colour("top", Color.White), r.Colour("bottom", Color.Black), r.Flag("horizontal", false)),
            "checker" => Textures.Checker(name, w, h, r.Whole("cell", 8, 1, MaxTextureSide, "pixels"), r.Colour("a", Color.White), r.Colour("b", Color.Black)),
            "stripes" => Textures.Stripes(name, w, h, r.Whole("band", 8, 1, MaxTextureSide, "pixels"), r.Colour("a", Color.White), r.Colour("b", Color.Black),
                r.Flag("vertical", false)),
            "roundedRect" => Textures.RoundedRect(name, w, h, r.Number("radius", 8, 0, MaxTextureSide, "pixels"), r.Colour("fill", Color.White),
                r.Colour("border", Color.Clear), r.Number("borderWidth", 0, 0, MaxTextureSide, "pixels")),
            "circle" => Textures.Circle(name, r.Whole("size", 64, 1, MaxTextureSide, "pixels"), r.Colour("fill", Color.White),
                r.Colour("border", Color.Clear), r.Number("borderWidth", 0, 0, MaxTextureSide, "pixels")),
            "noise" => Textures.Noise(name, w, h, r.Colour("a", Color.White), r.Colour("b", Color.Black),
                r.Seed("seed", 1), r.Whole("cell", 4, 1, MaxTextureSide, "pixels")),
            "windows" => FacadeTexture(name, w, h, r),
            "road" => RoadTexture(name, w, h, r),
            "facade" => UprightFacadeTexture(name, w, h, r),
            "shapes" => ShapeTexture.Make(name, w, h, r),
            _ => throw gen.Error($"{field}.generator", $"unknown texture generator \"{g}\" (solid, gradient, checker, stripes, roundedRect, circle, noise, windows, road, facade, shapes)"),
        };
        tex.filtered = r.Flag("filtered", tex.filtered);
        r.Done();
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
                case "length":
                    clip.length = ContentValues.Float(value, "clip.length");
                    if (!(clip.length > 0f && clip.length <= MaxClipSeconds))
                        throw value.Error("clip.length", $"must be above 0 and at most {MaxClipSeconds} s; found {clip.length}");
                    break;
                case "wrapMode": clip.wrapMode = (WrapMode)content.Convert(value, typeof(WrapMode), "clip.wrapMode")!; break;
                case "curves":
                    if (value.Kind == JsonTree.NodeKind.Array && value.Items.Count > MaxCurves)
                        throw value.Error("clip.curves", $"holds {value.Items.Count} curves; a clip may have at most {MaxCurves}");
                    clip.curves = (List<AnimationCurve3>)content.Convert(value, typeof(List<AnimationCurve3>), "clip.curves")!;
                    break;
                default: throw value.Error($"clip.{key}", $"a clip has no \"{key}\"");
            }
        }
        // Keys in order and within the clip: sampling searches them by time, and a key past the end never plays.
        for (int c = 0; c < clip.curves.Count; c++)
        {
            var keys = clip.curves[c].keys;
            var keysNode = def["curves"]!.Items[c]["keys"];
            for (int k = 0; k < keys.Count; k++)
                if (!(keys[k].time >= (k == 0 ? 0f : keys[k - 1].time) && keys[k].time <= clip.length + 1e-4f))
                    throw (keysNode?.Items[k] ?? def).Error($"clip.curves[{c}].keys[{k}]",
                        $"a key's time must lie from the key before it to the clip's length ({clip.length} s); found {keys[k].time}");
        }
        if (clip.name.Length == 0) clip.name = Name(def, "clip");
        return clip;
    }

    /// <summary>Most floors, rows or columns of windows on one face; each must keep a few pixels to show.</summary>
    private const int MaxWindowRows = 64;

    /// <summary>A building face: a wall with a grid of windows, some lit.</summary>
    private static Texture FacadeTexture(string name, int w, int h, RecipeReader recipe)
    {
        var wall = recipe.Colour("wall", new Color(0.55f, 0.5f, 0.45f));
        var dark = recipe.Colour("dark", new Color(0.12f, 0.14f, 0.2f));
        var lit = recipe.Colour("lit", new Color(1f, 0.85f, 0.45f));
        int cols = recipe.Whole("columns", 4, 1, MaxWindowRows, "columns"), rows = recipe.Whole("rows", 6, 1, MaxWindowRows, "rows");
        float litShare = recipe.Number("litShare", 0.35f, 0f, 1f);
        var rng = new Random(recipe.Seed("seed", 7));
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
    private static Texture RoadTexture(string name, int w, int h, RecipeReader r)
    {
        var asphalt = r.Colour("asphalt", new Color(0.2f, 0.2f, 0.22f));
        var grain = r.Colour("grain", new Color(0.24f, 0.24f, 0.26f));
        var line = r.Colour("line", new Color(0.95f, 0.95f, 0.9f));
        var tex = Textures.Noise(name, w, h, asphalt, grain, r.Seed("seed", 3), 2);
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
    private static Texture UprightFacadeTexture(string name, int w, int h, RecipeReader r)
    {
        var wall = r.Colour("wall", new Color(0.55f, 0.5f, 0.45f));
        var dark = r.Colour("dark", new Color(0.12f, 0.14f, 0.2f));
        var lit = r.Colour("lit", new Color(1f, 0.85f, 0.45f));
        var frame = r.Colour("frame", wall);
        var trim = r.Colour("trim", wall);
        int floors = r.Whole("floors", 4, 1, MaxWindowRows, "floors"), cols = r.Whole("columns", 3, 1, MaxWindowRows, "columns");
        float litShare = r.Number("litShare", 0.35f, 0f, 1f);
        bool shop = r.Flag("shopFront", false);
        var rng = new Random(r.Seed("seed", 7));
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
