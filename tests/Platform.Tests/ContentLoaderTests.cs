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
        public int seenCountAtCreate = -1;
        public bool partnerSetAtCreate;

        protected internal override void OnCreate()
        {
            seenCountAtCreate = count;
            partnerSetAtCreate = partner != null;
        }
    }

    private static (string, byte[]) File(string name, string json) => (name, Encoding.UTF8.GetBytes(json));

    private static ContentSnapshot Snapshot(params (string, byte[])[] files) =>
        ContentSnapshot.Make(files, new ContentRecipes(typeof(ContentLoaderTests).Assembly));

    private static ContentLoader Load(Engine engine, string json) => ContentLoader.Place(engine, Snapshot(File("scene.json", json)));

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
        Assert.True(a.partnerSetAtCreate);
        Assert.Equal((2.5f, Mood.Busy, new Vector3(0, 1.5f, 12), "hi"), (a.speed, a.mood, a.offset, a.label));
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
        Assert.Equal((42, "patched", 42), (gen.count, gen.label, gen.seenCountAtCreate));
        var shown = loader.GetObject("shown");
        Assert.False(shown.IsTemplate);
        Assert.Equal(("Shown", new Vector3(5, 0, 0), 2), (shown.Name, shown.Transform.position, shown.GetComponent<ContentProbe>()!.count));
        Assert.Equal(new Vector3(5, 2, 0), shown.Transform.Find("Hat")!.position);
        Assert.True(loader.GetObject("hat").IsTemplate); // the copy's parts did not take the original's ids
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
}
