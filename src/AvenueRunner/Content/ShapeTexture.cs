using System.Runtime.CompilerServices;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Content;

/// <summary>
/// Paints a texture from a list of shapes, in order, each over the ones before (interface icons, panels,
/// captioned buttons). Coordinates are texture pixels, origin top left. Shapes:
/// <code>
/// { "rect": [x, y, w, h], "radius": 12, "color": "#fff", "color2": "#ccc", "border": "#000", "borderWidth": 3 }
/// { "circle": [cx, cy, r], "color": ..., "color2": ..., "border": ..., "borderWidth": ... }
/// { "ring": [cx, cy, r, width], "angles": [from, to], "color": ... }    // degrees, 0 = right, clockwise
/// { "line": [x0, y0, x1, y1], "width": 8, "color": ... }                // round ends
/// { "polygon": [[x, y], [x, y], ...], "color": ... }
/// { "text": "BUY", "center": [cx, cy], "height": 40, "color": ..., "bold": 0.1 }   // block letters
/// </code>
/// "color2" makes a top-to-bottom gradient over the shape's height.
/// </summary>
public static class ShapeTexture
{
    private enum Kind { Rect, Circle, Ring, Line, Polygon, Text }

    private sealed class Shape
    {
        public Kind Kind;
        public float[] N = [];
        public float[][] Points = [];
        public string Text = "";
        // Each letter's lit cells, bit row * Columns + column.
        public ulong[] Lit = [];
        // Whether painting may take its shortcuts (always, but for the check that they change nothing).
        public bool Shortcuts = true;
        public float Radius, Width, Bold, From, To;
        public bool Arc;
        public Color Color, Color2, Border;
        public bool Gradient;
        public float BorderWidth;
        public float Top, Bottom;
        // Bounds (with a margin) outside which the shape covers nothing.
        public float X0, Y0, X1, Y1;
    }

    // Samples per pixel side for polygons, which have no distance function here.
    private const int Samples = 4;

    /// <summary>Most shapes on one texture, points of one polygon, letters of one text.</summary>
    public const int MaxShapes = 1024, MaxPoints = 256, MaxLetters = 64;
    /// <summary>Pixels the shapes of one texture may cover in all (each shape over its own bounds): the
    /// busiest interface texture paints about 2 million; this keeps a slip of a number from painting for minutes.</summary>
    public const long MaxPaintedPixels = 64L * 1024 * 1024;
    /// <summary>How far outside a texture a coordinate may lie (in pixels): shapes may hang over the edge.</summary>
    private const float MaxCoordinate = 16384f;

    public static Texture Make(string name, int w, int h, RecipeReader recipe) => Make(name, w, h, recipe, shortcuts: true);

    /// <param name="shortcuts">False paints every pixel of every shape on its own, as a check of the shortcuts.</param>
    internal static Texture Make(string name, int w, int h, RecipeReader recipe, bool shortcuts)
    {
        string field = recipe.At("shapes");
        var list = recipe.Node("shapes") ?? throw recipe.Def.Error(field, "a shapes texture needs a \"shapes\" list");
        if (list.Kind != JsonTree.NodeKind.Array) throw list.Error(field, "expected a list");
        if (list.Items.Count > MaxShapes) throw list.Error(field, $"holds {list.Items.Count} shapes; a texture may hold at most {MaxShapes}");
        var shapes = new List<Shape>();
        long painted = 0;
        for (int i = 0; i < list.Items.Count; i++)
        {
            var shape = Parse(list.Items[i], $"{field}[{i}]");
            shapes.Add(shape);
            float cw = Math.Clamp(shape.X1, 0, w) - Math.Clamp(shape.X0, 0, w), ch = Math.Clamp(shape.Y1, 0, h) - Math.Clamp(shape.Y0, 0, h);
            painted += (long)(MathF.Max(cw, 0) * MathF.Max(ch, 0)) * (shape.Kind == Kind.Polygon ? Samples * Samples : 1);
            if (painted > MaxPaintedPixels)
                throw list.Items[i].Error($"{field}[{i}]", $"the shapes up to this one paint {painted} pixels; a texture may paint at most {MaxPaintedPixels}");
        }

        // Row by row, and along a row shape by shape over its own bounds only, in order, so later shapes paint over
        // earlier ones; one row of colours is kept rather than a whole picture of them (16 bytes a pixel).
        var rows = new (int X0, int X1, int Y0, int Y1)[shapes.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            var s = shapes[i];
            rows[i] = (Math.Max(0, (int)MathF.Floor(s.X0)), Math.Min(w - 1, (int)MathF.Ceiling(s.X1)),
                Math.Max(0, (int)MathF.Floor(s.Y0)), Math.Min(h - 1, (int)MathF.Ceiling(s.Y1)));
        }
        foreach (var s in shapes) s.Shortcuts = shortcuts;
        var tex = new Texture(name, w, h);
        PaintRows(shapes, rows, w, h, tex.EditPixels(), shortcuts);
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRows(List<Shape> shapes, (int X0, int X1, int Y0, int Y1)[] bounds, int w, int h, Span<byte> px, bool shortcuts)
    {
        var acc = new Color[w];
        for (int y = 0; y < h; y++)
        {
            Array.Clear(acc);
            float py = y + 0.5f;
            for (int i = 0; i < bounds.Length; i++)
            {
                var (x0, x1, y0, y1) = bounds[i];
                if (y < y0 || y > y1) continue;
                var s = shapes[i];
                if (!shortcuts || !Interior(s, py, x0, x1, out int i0, out int i1))
                {
                    PaintSpan(s, acc, x0, x1, py);
                    continue;
                }
                // Well inside a rectangle or disc every pixel of the row gets the colour of any one of them.
                PaintSpan(s, acc, x0, i0 - 1, py);
                var inside = Paint(s, i0 + 0.5f, py);
                if (inside.a >= 1f) acc.AsSpan(i0, i1 - i0 + 1).Fill(inside);
                else if (inside.a > 0f)
                    for (int x = i0; x <= i1; x++) acc[x] = Over(inside, acc[x]);
                PaintSpan(s, acc, i1 + 1, x1, py);
            }
            var row = px.Slice(y * w * 4, w * 4);
            for (int x = 0; x < acc.Length; x++)
            {
                var c = acc[x];
                int k = x * 4;
                row[k] = Byte(c.r); row[k + 1] = Byte(c.g); row[k + 2] = Byte(c.b); row[k + 3] = Byte(c.a);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintSpan(Shape s, Color[] acc, int x0, int x1, float py)
    {
        for (int x = x0; x <= x1; x++)
        {
            var c = Paint(s, x + 0.5f, py);
            if (c.a > 0f) acc[x] = Over(c, acc[x]);
        }
    }

    /// <summary>
    /// The pixels of the row at <paramref name="py"/> that lie so far inside a rectangle or disc (a pixel and more
    /// past the soft edge and the border) that each is painted fully covered in the fill, whose colour changes along
    /// the height only; false when the row has none. The span is kept a pixel short on each side so that rounding
    /// in the distance can never put an edge pixel in it.
    /// </summary>
    private static bool Interior(Shape s, float py, int x0, int x1, out int i0, out int i1)
    {
        i0 = 0; i1 = -1;
        float reach;
        float cx;
        switch (s.Kind)
        {
            case Kind.Rect:
            {
                float hw = s.N[2] * 0.5f, hh = s.N[3] * 0.5f;
                float limit = MathF.Min(0f, s.Radius - s.BorderWidth - 1.5f) - 1f;
                float qy = MathF.Abs(py - (s.N[1] + hh)) - (hh - s.Radius);
                if (!(qy <= limit)) return false;
                reach = hw - s.Radius + limit;
                cx = s.N[0] + hw;
                break;
            }
            case Kind.Circle:
            {
                float inner = s.N[2] - s.BorderWidth - 1.5f - 1f, dy = py - s.N[1];
                if (!(inner > 0f) || !(MathF.Abs(dy) < inner)) return false;
                reach = MathF.Sqrt(inner * inner - dy * dy) - 1f;
                cx = s.N[0];
                break;
            }
            default:
                return false;
        }
        if (!(reach > 0f)) return false;
        i0 = Math.Max(x0, (int)MathF.Ceiling(cx - reach - 0.5f) + 1);
        i1 = Math.Min(x1, (int)MathF.Floor(cx + reach - 0.5f) - 1);
        return i0 <= i1;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Shape Parse(JsonTree n, string field)
    {
        if (!n.IsObject) throw n.Error(field, "expected a shape object");
        string kind = n["rect"] != null ? "rect" : n["circle"] != null ? "circle" : n["ring"] != null ? "ring"
            : n["line"] != null ? "line" : n["polygon"] != null ? "polygon" : n["text"] != null ? "text"
            : throw n.Error(field, "a shape needs one of rect, circle, ring, line, polygon or text");
        var r = new RecipeReader(n, field, $"a {kind} shape", kind, "color", "color2");
        var s = new Shape { Color = r.Colour("color", Color.White) };
        if (n["color2"] is { } c2) { s.Color2 = ContentValues.ParseColor(c2, r.At("color2")); s.Gradient = true; }
        if (kind is "rect" or "circle")
        {
            s.BorderWidth = r.Number("borderWidth", 0f, 0f, MaxCoordinate, "pixels");
            s.Border = r.Colour("border", s.Color);
        }

        switch (kind)
        {
            case "rect":
            {
                s.Kind = Kind.Rect;
                s.N = r.Numbers(n["rect"]!, "rect", 4, MaxCoordinate);
                if (s.N[2] < 0f || s.N[3] < 0f) throw n["rect"]!.Error(r.At("rect"), "a rectangle's width and height must be 0 or more");
                s.Radius = Math.Clamp(r.Number("radius", 0f, 0f, MaxCoordinate, "pixels"), 0f, MathF.Min(s.N[2], s.N[3]) * 0.5f);
                Bounds(s, s.N[0], s.N[1], s.N[0] + s.N[2], s.N[1] + s.N[3]);
                break;
            }
            case "circle":
            {
                s.Kind = Kind.Circle;
                s.N = r.Numbers(n["circle"]!, "circle", 3, MaxCoordinate);
                if (s.N[2] < 0f) throw n["circle"]!.Error(r.At("circle"), "a circle's radius must be 0 or more");
                Bounds(s, s.N[0] - s.N[2], s.N[1] - s.N[2], s.N[0] + s.N[2], s.N[1] + s.N[2]);
                break;
            }
            case "ring":
            {
                s.Kind = Kind.Ring;
                s.N = r.Numbers(n["ring"]!, "ring", 4, MaxCoordinate);
                if (s.N[2] < 0f || s.N[3] < 0f) throw n["ring"]!.Error(r.At("ring"), "a ring's radius and width must be 0 or more");
                if (r.Node("angles") is { } an)
                {
                    var a = r.Numbers(an, "angles", 2, 3600f);
                    s.Arc = true; s.From = a[0]; s.To = a[1];
                }
                float outer = s.N[2] + s.N[3] * 0.5f;
                Bounds(s, s.N[0] - outer, s.N[1] - outer, s.N[0] + outer, s.N[1] + outer);
                break;
            }
            case "line":
            {
                s.Kind = Kind.Line;
                s.N = r.Numbers(n["line"]!, "line", 4, MaxCoordinate);
                s.Width = r.Number("width", 4f, 0f, MaxCoordinate, "pixels");
                float hw = s.Width * 0.5f;
                Bounds(s, MathF.Min(s.N[0], s.N[2]) - hw, MathF.Min(s.N[1], s.N[3]) - hw, MathF.Max(s.N[0], s.N[2]) + hw, MathF.Max(s.N[1], s.N[3]) + hw);
                break;
            }
            case "polygon":
            {
                s.Kind = Kind.Polygon;
                var po = n["polygon"]!;
                if (po.Kind != JsonTree.NodeKind.Array || po.Items.Count < 3 || po.Items.Count > MaxPoints)
                    throw po.Error(r.At("polygon"), $"a polygon needs 3 to {MaxPoints} points");
                s.Points = new float[po.Items.Count][];
                for (int i = 0; i < s.Points.Length; i++) s.Points[i] = r.Numbers(po.Items[i], $"polygon[{i}]", 2, MaxCoordinate);
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in s.Points) { x0 = MathF.Min(x0, p[0]); y0 = MathF.Min(y0, p[1]); x1 = MathF.Max(x1, p[0]); y1 = MathF.Max(y1, p[1]); }
                Bounds(s, x0, y0, x1, y1);
                break;
            }
            default:
            {
                s.Kind = Kind.Text;
                var te = n["text"]!;
                s.Text = te.AsString(r.At("text"));
                if (s.Text.Length > MaxLetters) throw te.Error(r.At("text"), $"holds {s.Text.Length} letters; a text may hold at most {MaxLetters}");
                foreach (char ch in s.Text)
                    if (!PixelFont.Has(ch)) throw te.Error(r.At("text"), $"the block letters have no '{ch}'");
                s.Lit = new ulong[s.Text.Length];
                for (int g = 0; g < s.Lit.Length; g++)
                    for (int row = 0; row < PixelFont.Rows; row++)
                        for (int col = 0; col < PixelFont.Columns; col++)
                            if (PixelFont.Lit(s.Text[g], col, row)) s.Lit[g] |= 1UL << (row * PixelFont.Columns + col);
                var centre = r.Numbers(ContentValues.Required(n, "center"), "center", 2, MaxCoordinate);
                r.Node("center");
                float height = r.Number("height", 16f, 1f, MaxCoordinate, "pixels");
                s.Bold = r.Number("bold", 0f, 0f, 1f);
                float cell = height / PixelFont.Rows;
                float width = s.Text.Length == 0 ? 0f : (s.Text.Length * (PixelFont.Columns + 1) - 1) * cell;
                // N: left, top, cell size.
                s.N = [centre[0] - width * 0.5f, centre[1] - height * 0.5f, cell];
                float grow = s.Bold * cell;
                Bounds(s, s.N[0] - grow, s.N[1] - grow, s.N[0] + width + grow, s.N[1] + height + grow);
                break;
            }
        }
        r.Done();
        return s;
    }

    private static void Bounds(Shape s, float x0, float y0, float x1, float y1)
    {
        s.Top = y0; s.Bottom = y1;
        float m = 1f + s.BorderWidth;
        s.X0 = x0 - m; s.Y0 = y0 - m; s.X1 = x1 + m; s.Y1 = y1 + m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Paint(Shape s, float x, float y)
    {
        switch (s.Kind)
        {
            case Kind.Rect:
            {
                float hw = s.N[2] * 0.5f, hh = s.N[3] * 0.5f;
                float qx = MathF.Abs(x - (s.N[0] + hw)) - (hw - s.Radius), qy = MathF.Abs(y - (s.N[1] + hh)) - (hh - s.Radius);
                float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - s.Radius;
                return Filled(s, d, y);
            }
            case Kind.Circle:
            {
                float dx = x - s.N[0], dy = y - s.N[1];
                return Filled(s, MathF.Sqrt(dx * dx + dy * dy) - s.N[2], y);
            }
            case Kind.Ring:
            {
                float dx = x - s.N[0], dy = y - s.N[1];
                float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - s.N[2]) - s.N[3] * 0.5f;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (s.Arc && cover > 0f)
                {
                    float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                    if (!InArc(ang, s.From, s.To)) cover = 0f;
                }
                return s.Color.WithAlpha(s.Color.a * cover);
            }
            case Kind.Line:
            {
                float ax = s.N[0], ay = s.N[1], bx = s.N[2] - ax, by = s.N[3] - ay;
                float len2 = bx * bx + by * by;
                float t = len2 > 0f ? Math.Clamp(((x - ax) * bx + (y - ay) * by) / len2, 0f, 1f) : 0f;
                float dx = x - (ax + bx * t), dy = y - (ay + by * t);
                float d = MathF.Sqrt(dx * dx + dy * dy) - s.Width * 0.5f;
                return s.Color.WithAlpha(s.Color.a * Math.Clamp(0.5f - d, 0f, 1f));
            }
            case Kind.Polygon:
                return Sampled(s, x, y, InPolygon);
            default:
                return Tinted(s, y, TextCover(s, x, y));
        }
    }

    private static bool InArc(float ang, float from, float to)
    {
        float span = ((to - from) % 360f + 360f) % 360f;
        float rel = ((ang - from) % 360f + 360f) % 360f;
        return rel <= span;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>A filled shape from its signed distance: fill (or gradient), then the border inside the edge.</summary>
    private static Color Filled(Shape s, float d, float y)
    {
        float cover = Math.Clamp(0.5f - d, 0f, 1f);
        if (cover <= 0f) return Color.Clear;
        var fill = s.Color;
        if (s.Gradient)
        {
            float span = s.Bottom - s.Top;
            fill = Color.Lerp(s.Color, s.Color2, span > 0f ? (y - s.Top) / span : 0f);
        }
        var c = fill;
        if (s.BorderWidth > 0f) c = Color.Lerp(s.Border, fill, Math.Clamp(-d - s.BorderWidth + 0.5f, 0f, 1f));
        return c.WithAlpha(c.a * cover);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Sampled(Shape s, float x, float y, Func<Shape, float, float, bool> inside)
    {
        int hits = 0;
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
                if (inside(s, x - 0.5f + (i + 0.5f) / Samples, y - 0.5f + (j + 0.5f) / Samples)) hits++;
        return Tinted(s, y, hits / (float)(Samples * Samples));
    }

    private static Color Tinted(Shape s, float y, float cover)
    {
        if (cover <= 0f) return Color.Clear;
        var c = s.Color;
        if (s.Gradient)
        {
            float span = s.Bottom - s.Top;
            c = Color.Lerp(s.Color, s.Color2, span > 0f ? (y - s.Top) / span : 0f);
        }
        return c.WithAlpha(c.a * cover);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InPolygon(Shape s, float x, float y)
    {
        bool inside = false;
        var p = s.Points;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if ((p[i][1] > y) != (p[j][1] > y) && x < (p[j][0] - p[i][0]) * (y - p[i][1]) / (p[j][1] - p[i][1]) + p[i][0])
                inside = !inside;
        }
        return inside;
    }

    /// <summary>How much of the pixel at a point the text covers, from the distance to the nearest lit block (negative
    /// inside one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float TextCover(Shape s, float x, float y)
    {
        float cell = s.N[2];
        if (cell <= 0f) return 0f;
        float half = cell * 0.5f + s.Bold * cell;
        float stride = (PixelFont.Columns + 1) * cell;
        float lx = x - s.N[0], ly = y - s.N[1];
        int glyph = (int)MathF.Floor(lx / stride);
        int row = (int)MathF.Floor(ly / cell);
        // Half a pixel inside the block under the point covers it whole, however near the others are.
        if (s.Shortcuts && (uint)glyph < (uint)s.Text.Length)
        {
            float gx = lx - glyph * stride;
            int col = (int)MathF.Floor(gx / cell);
            if (Lit(s, glyph, col, row) && Block(gx, ly, col, row, cell, half) <= -0.5f) return 1f;
        }
        float best = float.MaxValue;
        // The glyph under the point and its neighbours, so that bold strokes reach across the gap.
        for (int g = glyph - 1; g <= glyph + 1; g++)
        {
            if ((uint)g >= (uint)s.Text.Length) continue;
            float gx = lx - g * stride;
            int col = (int)MathF.Floor(gx / cell);
            for (int r = row - 1; r <= row + 1; r++)
                for (int c = col - 1; c <= col + 1; c++)
                {
                    if (!Lit(s, g, c, r)) continue;
                    float d = Block(gx, ly, c, r, cell, half);
                    if (d < best) best = d;
                }
        }
        return Math.Clamp(0.5f - best, 0f, 1f);
    }

    private static bool Lit(Shape s, int glyph, int col, int row) =>
        (uint)col < PixelFont.Columns && (uint)row < PixelFont.Rows && (s.Lit[glyph] >> (row * PixelFont.Columns + col) & 1) != 0;

    /// <summary>Signed distance from a point of a glyph to its block at (<paramref name="col"/>, <paramref name="row"/>).</summary>
    private static float Block(float gx, float ly, int col, int row, float cell, float half)
    {
        float qx = MathF.Abs(gx - (col + 0.5f) * cell) - half, qy = MathF.Abs(ly - (row + 0.5f) * cell) - half;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f);
    }

    private static Color Over(Color src, Color dst)
    {
        float a = src.a + dst.a * (1f - src.a);
        if (a <= 0f) return Color.Clear;
        float k = dst.a * (1f - src.a);
        return new Color((src.r * src.a + dst.r * k) / a, (src.g * src.a + dst.g * k) / a, (src.b * src.a + dst.b * k) / a, a);
    }
}
