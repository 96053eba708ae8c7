/*
 * Checks that JSON content files become scene objects with the right field values, and that bad
 * files are refused with the file, line and field at fault. Most tests turn text into a snapshot,
 * using recipes made from this assembly, and Place then builds its objects in an engine; two call
 * JsonTree.Parse directly. ContentProbe is the component that the JSON fills, and its OnCreate
 * notes what it finds, which shows whether fields were set before hooks ran.
 */
using System.Numerics;
using System.Text;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

public class ContentLoaderTests
{
    public enum Mood { Calm, Busy }

    public sealed class Slot { public float x; public Vector3 at; }

    public sealed class ContentProbe : Component
    {
        public int count;
        public float speed;
        public Mood mood;
        public Vector3 offset;
        public Color tint;
        public Rect area;
        public string label = "";
        public List<int> values = new();
        public Slot[] slots = Array.Empty<Slot>();
        public SceneObject? target;
        public ContentProbe? partner;
        public SceneObject? template;
        [ContentRange(0, 30, Unit = "m/s")] public float pace = 1f;
        [ContentRange(1, 8, Unit = "floors")] public int floors = 1;
        /// <summary>
        /// The range applies to each number inside each vector, and Whole refuses fractions: [2.5,
        /// 0] fails although 2.5 lies within 0 to 4.
        /// </summary>
        [ContentRange(0, 4, Whole = true)] public List<Vector2> cells = new();
        [ContentCount(1, 3, Unit = "names")] public string[] names = { "a" };
        public long big;
        /// <summary>
        /// -1 means OnCreate has not run. A start of 0 would not do, since that is also what an
        /// unset count field gives.
        /// </summary>
        public int seenCountAtCreate = -1;
        public bool partnerSetAtCreate;
        /// <summary>
        /// Written by the check in the last test, with the value seenCountAtCreate has at that
        /// moment.
        /// </summary>
        public int checkedBeforeCreate = -1;

        protected internal override void OnCreate()
        {
            seenCountAtCreate = count;
            partnerSetAtCreate = partner != null;
        }
    }

    private static (string, byte[]) File(string name, string json) => (name, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Type names in the JSON are looked up through this assembly, which is how "ContentProbe"
    /// finds the class above.
    /// </summary>
    private static ContentRecipes Recipes() => new(typeof(ContentLoaderTests).Assembly);

    private static ContentSnapshot Snapshot(params (string, byte[])[] files) => ContentSnapshot.Make(files, Recipes());

    private static ContentLoader Load(Engine engine, string json) => Load(engine, Encoding.UTF8.GetBytes(json));

    private static ContentLoader Load(Engine engine, byte[] utf8) => ContentLoader.Place(engine, Snapshot(("scene.json", utf8)));

    /// <summary>
    /// Making the snapshot and placing it both run inside Assert.Throws, so the tests need not know
    /// which of the two steps refuses the text.
    /// </summary>
    private static ContentException LoadFails(string json)
    {
        using var engine = new Engine();
        return Assert.Throws<ContentException>(() => Load(engine, json));
    }

    /// <summary>One probe component on one object; <paramref name="fields"/> goes on the second line.</summary>
    private static string Probe(string fields) => "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\",\n" + fields + " } ] } ] }";

    [Fact]
    public void Fields_references_and_templates_are_set_before_any_hook_runs()
    {
        using var engine = new Engine();
        var loader = Load(engine, """
        {
          // comments and trailing commas are allowed
          "templates": [ { "id": "coin", "name": "Coin", "tag": "Item", "components": [ { "type": "ContentProbe", "count": 9 } ] } ],
          "objects": [
            { "id": "a", "name": "A", "position": [1, 2, 3], "euler": [0, 90, 0],
              "components": [ { "type": "ContentProbe", "id": "pa", "count": 3, "speed": 2.5, "mood": "Busy",
                                "offset": [0, 1.5, 12], "tint": "#ff800080", "area": [1, 2, 3, 4], "label": "hi",
                                "values": [1, 2, 3], "slots": [ { "x": 1, "at": [0, 0, 1] } ],
                                "target": "@b", "partner": "@b", "template": "@coin", } ] },
            { "id": "b", "name": "B", "active": false, "components": [ { "type": "ContentProbe", "count": 7 } ] },
          ],
        }
        """);
        var a = loader.GetObject("a").GetComponent<ContentProbe>()!;
        var b = loader.GetObject("b");
        Assert.Equal(3, a.seenCountAtCreate);
        // b stands later in the file than a, so references must be resolved once the objects exist
        // and before the first hook runs.
        Assert.True(a.partnerSetAtCreate);
        Assert.Equal((2.5f, Mood.Busy, new Vector3(0, 1.5f, 12), "hi"), (a.speed, a.mood, a.offset, a.label));
        // The hex digits read as red, green, blue, alpha: ff = 255, 80 = 128, 00 = 0, 80 = 128.
        Assert.Equal(Color.FromBytes(255, 128, 0, 128), a.tint);
        Assert.Equal(new Rect(1, 2, 3, 4), a.area);
        Assert.Equal(new[] { 1, 2, 3 }, a.values);
        Assert.Equal(new Vector3(0, 0, 1), Assert.Single(a.slots).at);
        Assert.Same(b, a.target);
        Assert.Same(b.GetComponent<ContentProbe>(), a.partner);
        Assert.True(a.template!.IsTemplate);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.position);
        Assert.Equal(90f, a.Transform.eulerAngles.Y, 3);
        Assert.False(b.activeSelf);
        Assert.Equal(-1, b.GetComponent<ContentProbe>()!.seenCountAtCreate); // inactive: no creation hook yet
        Assert.Equal(-1, a.template.GetComponent<ContentProbe>()!.seenCountAtCreate); // templates never run hooks
    }

    [Fact]
    public void Patches_add_fields_from_another_file_and_like_copies_a_definition()
    {
        using var engine = new Engine();
        var loader = ContentLoader.Place(engine, Snapshot(
            File("a.json", """
        { "templates": [ { "id": "body", "name": "Body", "components": [ { "type": "ContentProbe", "count": 2 } ],
                           "children": [ { "id": "hat", "name": "Hat", "position": [0, 2, 0] } ] } ],
          "objects": [ { "id": "gen", "name": "Generator", "components": [ { "type": "ContentProbe", "id": "genProbe", "count": 1 } ] },
                       { "id": "shown", "like": "@body", "name": "Shown", "position": [5, 0, 0] } ] }
        """),
            File("c.json", """{ "objects": [ { "id": "late", "name": "Late", "parent": "@gen", "position": [0, 1, 0] } ] }"""),
            File("b.json", """{ "patches": [ { "component": "@genProbe", "count": 42, "label": "patched" } ] }""")));

        var gen = loader.GetObject("gen").GetComponent<ContentProbe>()!;
        // The patch replaces the count of 1 from a.json before OnCreate, which therefore saw 42.
        Assert.Equal((42, "patched", 42), (gen.count, gen.label, gen.seenCountAtCreate));
        var shown = loader.GetObject("shown");
        // Here like copies a template into an ordinary object. The name and position given beside
        // it win, and what is not given, such as the count of 2, comes from the template.
        Assert.False(shown.IsTemplate);
        Assert.Equal(("Shown", new Vector3(5, 0, 0), 2), (shown.Name, shown.Transform.position, shown.GetComponent<ContentProbe>()!.count));
        Assert.Equal(new Vector3(5, 2, 0), shown.Transform.Find("Hat")!.position);
        Assert.True(loader.GetObject("hat").IsTemplate); // the copy's parts did not take the original's ids
        // late sits in another file than its parent, so an id from one file of a snapshot can be
        // used in another.
        Assert.Same(loader.GetObject("gen").Transform, loader.GetObject("late").Transform.Parent);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\",\n \"components\": [ { \"type\": \"ContentProbe\", \"nosuch\": 1 } ] } ] }", 2, "ContentProbe.nosuch")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [\n { \"type\": \"ContentProbe\",\n \"target\": \"@missing\" } ] } ] }", 3, "ContentProbe.target")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchType\" } ] } ] }", 1, "type")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"mood\": \"Angry\" } ] } ] }", 1, "ContentProbe.mood")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"count\": 1.5 } ] } ] }", 1, "ContentProbe.count")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"offset\": [1, 2] } ] } ] }", 1, "ContentProbe.offset")]
    [InlineData("{ \"objects\": [ \n\n { \"name\": } ] }", 3, "(syntax)")]
    public void A_content_error_names_the_file_the_line_and_the_field(string json, int line, string field)
    {
        using var engine = new Engine();
        var ex = Assert.Throws<ContentException>(() => Load(engine, json));
        Assert.Equal(("scene.json", line, field), (ex.File, ex.Line, ex.Field));
    }

    /// <summary>
    /// Some rows pass the limits of the field's type: 3000000000 is above the int maximum of
    /// 2147483647, and 1e39 above the float maximum of about 3.4e38. For pace the same 1e39 is
    /// reported by its range, so that message wins over the type's. An enum refuses "Calm, Busy"
    /// and digits, though Enum.Parse would take both. In cells[2][0] the first index is the list
    /// entry, the second the number within the vector.
    /// </summary>
    public static readonly TheoryData<string, string, string> OutOfBounds = new()
    {
        // field text, field named in the message, what the message says
        { "\"count\": 3000000000", "ContentProbe.count", "too large for a whole number" },
        { "\"count\": 1e12", "ContentProbe.count", "too large for a whole number" },
        { "\"big\": 1e30", "ContentProbe.big", "too large for a whole number" },
        { "\"speed\": 1e39", "ContentProbe.speed", "too large for a single-precision number" },
        { "\"offset\": [0, -1e39, 0]", "ContentProbe.offset[1]", "too large for a single-precision number" },
        { "\"mood\": 42", "ContentProbe.mood", "42 is not one of Calm, Busy" },
        { "\"mood\": \"7\"", "ContentProbe.mood", "\"7\" is not one of Calm, Busy" },
        { "\"mood\": \"Calm, Busy\"", "ContentProbe.mood", "is not one of Calm, Busy" },
        { "\"pace\": 1e39", "ContentProbe.pace", "must be 0 to 30 m/s; found 1E+39" },
        { "\"pace\": -0.5", "ContentProbe.pace", "must be 0 to 30 m/s; found -0.5" },
        { "\"floors\": 0", "ContentProbe.floors", "must be 1 to 8 floors; found 0" },
        { "\"floors\": 100000", "ContentProbe.floors", "must be 1 to 8 floors; found 100000" },
        { "\"cells\": [[0, 4], [0, 4], [5, 0]]", "ContentProbe.cells[2][0]", "must be a whole number, 0 to 4; found 5" },
        { "\"cells\": [[2.5, 0]]", "ContentProbe.cells[0][0]", "must be a whole number, 0 to 4; found 2.5" },
        { "\"names\": []", "ContentProbe.names", "holds 0 names; it must hold 1 to 3 names" },
        { "\"names\": [\"a\", \"b\", \"c\", \"d\"]", "ContentProbe.names", "holds 4 names; it must hold 1 to 3 names" },
        { "\"count\": 1, \"count\": 2", "count", "the key \"count\" is given twice" },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_value_the_field_cannot_hold_is_a_content_error_on_its_line(string fields, string field, string problem)
    {
        var ex = LoadFails(Probe(fields));
        Assert.Equal(("scene.json", 2, field), (ex.File, ex.Line, ex.Field));
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void Values_on_the_bounds_load()
    {
        using var engine = new Engine();
        // Both ends of a range are allowed: 30, 8, 0 and 4 all load. 5000000000 does not fit an
        // int but fits the long field.
        var p = Load(engine, Probe("\"pace\": 30, \"floors\": 8, \"cells\": [[0, 0], [4, 3]], \"names\": [\"x\", \"y\", \"z\"], \"big\": 5000000000, \"mood\": \"Busy\""))
            .Engine.FindComponent<ContentProbe>()!;
        Assert.Equal((30f, 8, 2, 3, 5_000_000_000L, Mood.Busy), (p.pace, p.floors, p.cells.Count, p.names.Length, p.big, p.mood));
    }

    /// <summary>
    /// Rows are raw bytes because a C# string encoded as UTF-8 could not hold the bad ones. 0xE9
    /// announces a three-byte character but a quote follows; 0x80 may only continue a character.
    /// 1e400 is beyond even a double, which ends near 1.8e308.
    /// </summary>
    public static readonly TheoryData<byte[], int, string> BadText = new()
    {
        // A Latin-1 "é" inside a string on line 3.
        { Encoding.ASCII.GetBytes("{\n \"objects\": [\n { \"name\": \"Caf").Concat(new byte[] { 0xE9 }).Concat(Encoding.ASCII.GetBytes("\" } ] }")).ToArray(), 3, "not valid UTF-8" },
        // A stray continuation byte in a comment on line 2.
        { Encoding.ASCII.GetBytes("{\n // x").Concat(new byte[] { 0x80 }).Concat(Encoding.ASCII.GetBytes("\n}")).ToArray(), 2, "not valid UTF-8" },
        { Encoding.ASCII.GetBytes("{ \"objects\": [\n { \"name\": 1e400 } ] }"), 2, "too large for any number" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Bytes_that_are_no_text_or_no_number_are_a_content_error_on_their_line(byte[] file, int line, string problem)
    {
        using var engine = new Engine();
        var ex = Assert.Throws<ContentException>(() => Load(engine, file));
        Assert.Equal(("scene.json", line), (ex.File, ex.Line));
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void A_key_given_twice_in_a_wide_object_is_found_on_its_line()
    {
        var json = new StringBuilder("{ \"objects\": [ {\n");
        for (int i = 0; i < 40; i++) json.Append($"\"k{i}\": {i},\n");
        json.Append("\"k7\": 0 } ] }");
        var ex = Assert.Throws<ContentException>(() => JsonTree.Parse("wide.json", Encoding.UTF8.GetBytes(json.ToString())));
        Assert.Equal((42, "k7"), (ex.Line, ex.Field));
        Assert.Contains("given twice", ex.Problem);
    }

    [Fact]
    public void A_file_larger_than_any_content_file_is_refused_before_it_is_parsed()
    {
        var huge = new byte[JsonTree.MaxFileBytes + 1];
        // Spaces between two braces form a valid empty object, so the size, one byte over the
        // limit, is the only thing to refuse.
        Array.Fill(huge, (byte)' ');
        huge[0] = (byte)'{';
        huge[^1] = (byte)'}';
        var ex = Assert.Throws<ContentException>(() => JsonTree.Parse("huge.json", huge));
        Assert.Equal(("huge.json", 1, "(file)"), (ex.File, ex.Line, ex.Field));
        Assert.Contains($"at most {JsonTree.MaxFileBytes}", ex.Problem);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads_and_counts_its_lines_as_written()
    {
        using var engine = new Engine();
        var text = Encoding.UTF8.GetBytes("{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"count\": 2 } ] },\n { \"name\": } ] }");
        var withMark = Encoding.UTF8.Preamble.ToArray().Concat(text).ToArray();
        var ex = Assert.Throws<ContentException>(() => Load(engine, withMark));
        Assert.Equal((3, "(syntax)"), (ex.Line, ex.Field));
        var good = Encoding.UTF8.Preamble.ToArray().Concat(Encoding.UTF8.GetBytes(Probe("\"count\": 2"))).ToArray();
        using var engine2 = new Engine();
        Assert.Equal(2, Load(engine2, good).Engine.FindComponent<ContentProbe>()!.count);
    }

    [Fact]
    public void A_syntax_error_gives_its_line_once_counted_from_one()
    {
        var ex = LoadFails("{\n \"objects\": [\n { \"name\": \"A\" }\n { \"name\": \"B\" }\n ] }");
        Assert.Equal(4, ex.Line);
        Assert.DoesNotContain("LineNumber", ex.Message);
        Assert.DoesNotContain("BytePosition", ex.Message);
        Assert.StartsWith("scene.json:4: (syntax): ", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_like_of_the_object_that_holds_it_is_a_content_error_not_an_endless_copy()
    {
        var ex = LoadFails("""
        { "templates": [ { "id": "a", "name": "A",
            "children": [ { "name": "B",
              "children": [ { "like": "@a" } ] } ] } ] }
        """);
        Assert.Equal((3, "like"), (ex.Line, ex.Field));
        Assert.Contains("hold itself", ex.Problem);
    }

    [Fact]
    public void Copies_of_copies_stop_at_the_object_limit()
    {
        // Each template holds two copies of the one before: 2^20 objects at the end of the chain.
        var json = new StringBuilder("{ \"templates\": [\n { \"id\": \"t0\" }");
        // t1 holds two copies of t0, t2 two of t1 and so four of t0, doubling at each step. The
        // file defines just 21 templates, so the limit has to count the objects made by copying.
        for (int i = 1; i <= 20; i++) json.Append($",\n {{ \"id\": \"t{i}\", \"children\": [ {{ \"like\": \"@t{i - 1}\" }}, {{ \"like\": \"@t{i - 1}\" }} ] }}");
        json.Append(" ] }");
        var ex = LoadFails(json.ToString());
        Assert.Contains($"more than {ContentLoader.MaxObjects} objects", ex.Problem);
    }

    [Fact]
    public void A_check_sees_every_field_patches_included_before_any_hook_and_can_name_where_a_field_was_set()
    {
        using var engine = new Engine();
        var recipes = Recipes();
        ContentProbe? seen = null;
        // Runs during Place, when the objects are filled but OnCreate has not been called, so it
        // copies a seenCountAtCreate that is still -1.
        recipes.AddCheck(l =>
        {
            seen = l.Engine.FindComponent<ContentProbe>()!;
            seen.checkedBeforeCreate = seen.seenCountAtCreate;
            var count = l.SetAt(seen, "count")!;
            Assert.Equal(("b.json", 3, 5.0), (count.File, count.Line, count.Number));
            Assert.Equal(("a.json", 4), (l.SetAt(seen.slots[0], "x")!.File, l.SetAt(seen.slots[0], "x")!.Line));
            Assert.Null(l.SetAt(seen, "label"));
            Assert.Equal(2, l.DefinitionOf(seen)!.Line);
        });
        var snapshot = ContentSnapshot.Make([
            File("a.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [\n { \"type\": \"ContentProbe\", \"id\": \"p\",\n \"count\": 1,\n \"slots\": [ { \"x\": 2 } ] } ] } ] }"),
            File("b.json", "{ \"patches\": [\n\n { \"component\": \"@p\", \"count\": 5 } ] }")], recipes);
        ContentLoader.Place(engine, snapshot);
        // Had the check not run, seen would still be null and this line would fail.
        Assert.Equal((5, -1, 5), (seen!.count, seen.checkedBeforeCreate, seen.seenCountAtCreate));
    }
}
