using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.Scenes;

public sealed class Wiring : Behaviour
{
    public SceneObject? Target;
    public Label? Caption;
    public Template? Bullet;
    public int Count;
    public float Speed;
    public Vector3 Offset;
    public List<string> Names = new();
    [Stored] private bool _hidden = false;
    private int _notStored = 0;

    public bool Hidden => _hidden;
    public int NotStored => _notStored;
}

public class LoaderTests
{
    [Fact]
    public void Fields_are_filled_and_references_resolve_after_the_whole_file_is_read()
    {
        using var t = new TestContent()
            .Template("Bullet", """{ "name": "Bullet", "tag": "Shell" }""")
            .Scene("S", """
                { "objects": [
                    { "name": "W", "components": [{ "type": "Wiring",
                        "Target": "Later/Inner", "Caption": "Later/Inner", "Bullet": "Bullet",
                        "Count": 3, "Speed": 2.5, "Offset": [1, 2, 3], "Names": ["a", "b"], "_hidden": true }] },
                    { "name": "Later", "children": [{ "name": "Inner", "components": [{ "type": "Label", "Text": "hi" }] }] }
                ] }
                """);
        t.Load("S");
        var w = t.Get("W").Get<Wiring>()!;
        Assert.Same(t.Get("Later/Inner"), w.Target);
        Assert.Equal("hi", w.Caption!.Text);
        Assert.Equal("Bullet", w.Bullet!.Name);
        Assert.Equal((3, 2.5f, new Vector3(1, 2, 3)), (w.Count, w.Speed, w.Offset));
        Assert.Equal(["a", "b"], w.Names);
        Assert.True(w.Hidden);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", ] }""", 1, "")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\",\n    \"components\": [{ \"type\": \"Nope\" }] }\n] }", 3, "A: unknown component type \"Nope\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"children\": [\n    { \"name\": \"B\", \"components\": [{ \"type\": \"Wiring\",\n      \"Cont\": 1 }] }] }\n] }", 4, "A/B: Wiring has no field \"Cont\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"Count\": \"three\" }] }\n] }", 3, "A: Wiring.Count: expected a number, found \"three\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"Target\": \"Nowhere/At/All\" }] }\n] }", 3, "A: nothing at \"Nowhere/At/All\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"_notStored\": 4 }] }\n] }", 3, "A: Wiring has no field \"_notStored\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\",\n    \"template\": \"Missing\" }\n] }", 3, "A: no template named \"Missing\"")]
    [InlineData("{ \"objects\": [\n  { \"nmae\": \"A\" }\n] }", 2, ": unknown key \"nmae\"")]
    public void A_malformed_scene_is_refused_with_file_line_and_object_path(string json, int line, string rest)
    {
        using var t = new TestContent().Scene("Bad", json);
        var e = Assert.Throws<SceneFormatException>(() => t.Load("Bad"));
        Assert.StartsWith($"content/scenes/Bad.json:{line}: ", e.Message);
        Assert.EndsWith(rest, e.Message.Split('\n')[0]);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_spawned_copy_is_named_after_its_template_and_its_references_stay_inside_it()
    {
        using var t = new TestContent()
            .Template("Turret", """
                { "name": "Turret", "components": [{ "type": "Wiring", "Target": "Turret/Gun" }],
                  "children": [{ "name": "Gun", "position": [0, 0, 1] }] }
                """)
            .Scene("S", """{ "objects": [{ "name": "Base", "position": [5, 0, 0] }] }""");
        t.Load("S");
        var copy = t.Runtime.Spawn(t.Runtime.Content.GetTemplate("Turret"), new Vector3(1, 2, 3), Quaternion.Identity, t.Get("Base"));
        Assert.Equal("Turret(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Same(copy.FindChild("Gun"), copy.Get<Wiring>()!.Target);
        Assert.NotNull(t.Runtime.Find("Base/Turret(Clone)/Gun"));
    }

    [Fact]
    public void A_template_instance_in_a_scene_can_set_fields_of_the_template_root()
    {
        using var t = new TestContent()
            .Template("Gun", """{ "name": "Gun", "components": [{ "type": "Wiring", "Count": 1, "Speed": 9 }] }""")
            .Scene("S", """{ "objects": [{ "template": "Gun", "name": "MyGun", "components": [{ "type": "Wiring", "Count": 7 }] }] }""");
        t.Load("S");
        var wirings = t.Get("MyGun").GetAll<Wiring>().ToList();
        var w = Assert.Single(wirings);
        Assert.Equal((7, 9f), (w.Count, w.Speed));
    }

    [Fact]
    public void Several_components_of_one_kind_on_a_plain_object_are_all_added()
    {
        using var t = new TestContent().Scene("S", """
            { "objects": [{ "name": "A", "components": [{ "type": "Wiring", "Count": 1 }, { "type": "Wiring", "Count": 2 }] }] }
            """);
        t.Load("S");
        Assert.Equal([1, 2], t.Get("A").GetAll<Wiring>().Select(w => w.Count));
    }
}
