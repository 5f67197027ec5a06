/*
 * Writes scenes and templates as JSON text, loads them through TestContent and checks the objects
 * built or the exact refusal. Loading fills component fields by name, resolves paths to objects,
 * components and templates, and merges a scene's changes into a template's copy. Wiring is the
 * usual behaviour under test, with one field for each kind of value and an operation for buttons
 * to call. Mistakes in content must surface as a SceneFormatException naming the file, the line
 * and, where there is one, the object's path, so the line breaks inside the JSON strings matter.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.Scenes;

/// <summary>
/// Content refers to this class by its name, both as a component's "type" and in operations such as
/// "Wiring.Reload". Renaming it or a field breaks the JSON and the expected messages.
/// </summary>
public sealed class Wiring : Behaviour
{
    public SceneObject? Target;
    public Label? Caption;
    public Template? Bullet;
    public int Count;
    public float Speed;
    public Vector3 Offset;
    public List<string> Names = new();
    /// <summary>
    /// The attribute opens a private field to content. The field below has none, and a scene that
    /// sets it is refused as if the field did not exist.
    /// </summary>
    [Stored] private bool _hidden = false;
#pragma warning disable CA1805 // written out: the test is that content cannot change it
    private int _notStored = 0;
#pragma warning restore CA1805

    public bool Hidden => _hidden;
    public int NotStored => _notStored;
    /// <summary>
    /// Counts its calls in a field, so a test can see that a button reached it. Content can set the
    /// same field, so the count starts at 0 only where the JSON gives no Count.
    /// </summary>
    public void Reload() => Count++;
}

public class LoaderTests
{
    [Fact]
    public void Fields_are_filled_and_references_resolve_after_the_whole_file_is_read()
    {
        // W stands before the object it points to, so its paths cannot be resolved while it is
        // being read. The same path, "Later/Inner", fills two fields: the field's type decides
        // whether it yields the object itself or the Label on it.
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

    /// <summary>
    /// Each row holds the scene, the line the error must name and the end of the message. The first
    /// row leaves the end open, since the wording for broken JSON is not pinned, only its file and
    /// line. In the rows for a key given twice, the line reported is that of the second, while the
    /// text names the first.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", ] }""", 1, "")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\",\n    \"components\": [{ \"type\": \"Nope\" }] }\n] }", 3, "A: unknown component type \"Nope\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"children\": [\n    { \"name\": \"B\", \"components\": [{ \"type\": \"Wiring\",\n      \"Cont\": 1 }] }] }\n] }", 4, "A/B: Wiring has no field \"Cont\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"Count\": \"three\" }] }\n] }", 3, "A: Wiring.Count: expected a number, found \"three\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"Target\": \"Nowhere/At/All\" }] }\n] }", 3, "A: nothing at \"Nowhere/At/All\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\",\n    \"_notStored\": 4 }] }\n] }", 3, "A: Wiring has no field \"_notStored\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\",\n    \"template\": \"Missing\" }\n] }", 3, "A: no template named \"Missing\"")]
    [InlineData("{ \"objects\": [\n  { \"nmae\": \"A\" }\n] }", 2, ": unknown key \"nmae\"")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\",\n    \"name\": \"B\" }\n] }", 3, ": \"name\" is given twice in one object (first on line 2)")]
    [InlineData("{ \"objects\": [\n  { \"name\": \"A\", \"components\": [{ \"type\": \"Wiring\", \"Count\": 1,\n    \"Count\": 2 }] }\n] }", 3, ": \"Count\" is given twice in one object (first on line 2)")]
    [InlineData("{ \"objects\": [],\n  \"objects\": [] }", 2, ": \"objects\" is given twice in one object (first on line 1)")]
    [InlineData("{ \"format\": 1,\n  \"format\": 2, \"objects\": [] }", 2, ": \"format\" is given twice in one object (first on line 1)")]
    [InlineData("{\n  \"format\": 2,\n  \"objects\": [{ \"nmae\": \"A\" }] }", 2, ": content format 2 is not one this build reads (it reads format 1)")]
    [InlineData("{ \"format\": \"1\", \"objects\": [] }", 1, ": content format \"1\" is not one this build reads (it reads format 1)")]
    [InlineData("[\n]", 1, ": a scene file holds one object")]
    public void A_malformed_scene_is_refused_with_file_line_and_object_path(string json, int line, string rest)
    {
        using var t = new TestContent().Scene("Bad", json);
        var e = Assert.Throws<SceneFormatException>(() => t.Load("Bad"));
        // The start and the end are checked apart, so what stands between them is free: a row
        // whose ending begins with a colon does not pin the object path before it.
        Assert.StartsWith($"content/scenes/Bad.json:{line}: ", e.Message);
        Assert.EndsWith(rest, e.Message.Split('\n')[0]);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("{ \"format\": 1, \"objects\": [{ \"name\": \"A\" }] }")]
    [InlineData("{ \"objects\": [{ \"name\": \"A\" }] }")]   // written before files named their format
    public void A_scene_of_the_current_format_or_of_none_loads(string json)
    {
        using var t = new TestContent().Scene("S", json);
        t.Load("S");
        Assert.NotNull(t.Runtime.Find("A"));
    }

    [Theory]
    [InlineData("{ \"format\": 1,\n  \"name\": \"Gun\",\n  \"tag\": \"a\", \"tag\": \"b\" }", 3, "\"tag\" is given twice in one object (first on line 3)")]
    [InlineData("{\n  \"format\": 7,\n  \"name\": \"Gun\" }", 2, "content format 7 is not one this build reads (it reads format 1)")]
    public void A_template_file_is_held_to_the_same_rules_and_named_in_the_refusal(string json, int line, string problem)
    {
        // The template is reached only through the scene that uses it, yet the message must name
        // the template's own file and line. The whole text is compared here, unlike in the scene
        // cases above.
        using var t = new TestContent()
            .Template("Gun", json)
            .Scene("S", """{ "objects": [{ "template": "Gun" }] }""");
        var e = Assert.Throws<SceneFormatException>(() => t.Load("S"));
        Assert.Equal($"content/templates/Gun.json:{line}: {problem}", e.Message);
    }

    [Fact]
    public void A_template_keeps_its_format_out_of_the_objects_it_makes()
    {
        using var t = new TestContent()
            .Template("Gun", """{ "format": 1, "name": "Gun", "tag": "Shell" }""")
            .Scene("S", """{ "format": 1, "objects": [{ "template": "Gun" }] }""");
        t.Load("S");
        // Copies are made both ways, by the loader for the scene and by Spawn during play, and
        // both must carry the template's tag.
        var copy = t.Runtime.Spawn(t.Runtime.Content.GetTemplate("Gun"), Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(("Shell", "Shell"), (t.Get("Gun").Tag, copy.Tag));
    }

    public class Aimed : Behaviour
    {
        /// <summary>
        /// The starting values 1 here and 2 in the derived class differ, so a test can tell which
        /// of the two fields was written.
        /// </summary>
        public float Range = 1f;
        /// <summary>
        /// Private to the base class: reflection on a derived type does not return such a field, so
        /// finding it for LongAimed means looking through the base types too.
        /// </summary>
        [Stored] private int _rounds = 0;
        public int Rounds => _rounds;
    }

    public sealed class LongAimed : Aimed
    {
        /// <summary>
        /// Hides the base field rather than replacing it: each object carries both, and the
        /// variable's type picks which one is read.
        /// </summary>
        public new float Range = 2f;
        public string? Name { get; set; }
        /// <summary>
        /// Without a setter there is nothing to write, so the lookup must not offer it.
        /// </summary>
        public string ReadOnly => "";
    }

    [Fact]
    public void Settable_members_are_found_once_per_type_and_the_nearest_declaration_wins()
    {
        var members = SettableMembers.Of(typeof(LongAimed));
        // Asking twice must return the same instance, which shows that the members are not
        // gathered again for each component.
        Assert.Same(members, SettableMembers.Of(typeof(LongAimed)));
        Assert.True(members.TryFind("Range", out var range, out var rangeType));
        Assert.Equal((typeof(LongAimed), typeof(float)), (range.DeclaringType, rangeType));
        Assert.True(members.TryFind("_rounds", out _, out _));
        Assert.True(members.TryFind("Name", out _, out var nameType));
        Assert.Equal(typeof(string), nameType);
        Assert.False(members.TryFind("ReadOnly", out _, out _));

        using var t = new TestContent().Scene("S", """
            { "objects": [{ "name": "A", "components": [{ "type": "LongAimed", "Range": 5, "_rounds": 3 }] }] }
            """);
        t.Load("S");
        var a = t.Get("A").Get<LongAimed>()!;
        // The cast reads the hidden base field. The scene's 5 went to the nearest declaration, so
        // the base one keeps its 1, while _rounds was filled although it is private to the base.
        Assert.Equal((5f, 1f, 3), (a.Range, ((Aimed)a).Range, a.Rounds));
    }

    [Fact]
    public void A_spawned_copy_is_named_after_its_template_and_its_references_stay_inside_it()
    {
        // The target path begins with the template's own name, but the copy is called
        // "Turret(Clone)". It must still resolve to the Gun in this copy and not be looked up by
        // the new name.
        using var t = new TestContent()
            .Template("Turret", """
                { "name": "Turret", "components": [{ "type": "Wiring", "Target": "Turret/Gun" }],
                  "children": [{ "name": "Gun", "position": [0, 0, 1] }] }
                """)
            .Scene("S", """{ "objects": [{ "name": "Base", "position": [5, 0, 0] }] }""");
        t.Load("S");
        var copy = t.Runtime.Spawn(t.Runtime.Content.GetTemplate("Turret"), new Vector3(1, 2, 3), Quaternion.Identity, t.Get("Base"));
        Assert.Equal("Turret(Clone)", copy.Name);
        // The position given to Spawn is in world space. Base stands at (5, 0, 0), so were it
        // taken as local to the parent the copy would be at (6, 2, 3).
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
        // The scene's Wiring is merged into the one the template brings, not added beside it.
        // Count becomes 7 because the scene gives it, and Speed keeps the template's 9.
        var w = Assert.Single(wirings);
        Assert.Equal((7, 9f), (w.Count, w.Speed));
    }

    [Fact]
    public void A_template_instance_patches_a_named_part_deep_inside_it_and_adds_the_rest()
    {
        // Children under a template instance are matched by name, level by level. Turret and Gun
        // exist in the template and are patched; Flag does not, and must say "new" to be added.
        using var t = new TestContent()
            .Template("Tank", """
                { "name": "Tank", "children": [{ "name": "Turret", "children": [
                    { "name": "Gun", "position": [0, 1, 2], "components": [{ "type": "Wiring", "Count": 1, "Speed": 9 }] }] }] }
                """)
            .Scene("S", """
                { "objects": [{ "template": "Tank", "name": "Slow", "children": [
                    { "name": "Turret", "children": [{ "name": "Gun", "components": [{ "type": "Wiring", "Count": 4 }] }] },
                    { "name": "Flag", "new": true }] }] }
                """);
        t.Load("S");
        var gun = t.Get("Slow").FindChild("Turret/Gun")!;
        Assert.Equal((4, 9f), (gun.Get<Wiring>()!.Count, gun.Get<Wiring>()!.Speed));
        // The patch gives no position, so the template's stays. The checks below make sure that
        // Turret and Gun were matched and not added a second time.
        Assert.Equal(new Vector3(0, 1, 2), gun.LocalPosition);
        Assert.Equal(["Turret", "Flag"], t.Get("Slow").Children.Select(c => c.Name));
        Assert.Single(t.Get("Slow").FindChild("Turret")!.Children);
    }

    /// <summary>
    /// Part names are matched by exact case: "gun" does not find Gun, and the message lists the
    /// parts there are. A button without a Target is checked against its own object, hence "B has
    /// no Wiring". When the target is not in the file, an operation that no behaviour has is still
    /// refused, as "Unheard" shows.
    /// </summary>
    [Theory]
    [InlineData("{ \"template\": \"Tank\", \"children\": [\n  { \"name\": \"gun\" }] }", 2, "Tank/gun: no part \"gun\" to patch (its parts: Gun); mark a child to add with \"new\": true")]
    [InlineData("{ \"template\": \"Tank\", \"children\": [\n  { \"name\": \"Gun\", \"new\": true }] }", 2, "Tank/Gun: \"Gun\" is marked new but the copy already has a part of that name")]
    [InlineData("{ \"name\": \"Plain\", \"children\": [\n  { \"name\": \"Flag\", \"new\": true }] }", 2, "Plain/Flag: \"new\" marks a child added to a template's copy; nothing here is patched")]
    [InlineData("{ \"name\": \"B\", \"components\": [{ \"type\": \"Button\",\n  \"OnClick\": \"Wirng.Reload\" }] }", 2, "B: operation \"Wirng.Reload\": no behaviour type \"Wirng\"")]
    [InlineData("{ \"name\": \"B\", \"components\": [{ \"type\": \"Button\",\n  \"OnClick\": \"Wiring.Reload2\" }] }", 2, "B: operation \"Wiring.Reload2\": Wiring has no operation \"Reload2\"")]
    [InlineData("{ \"name\": \"B\", \"components\": [{ \"type\": \"Button\",\n  \"OnPress\": \"Wiring.Reload\" }] }", 2, "B: operation \"Wiring.Reload\": B has no Wiring")]
    [InlineData("{ \"name\": \"B\", \"components\": [{ \"type\": \"Button\", \"Target\": \"Elsewhere\",\n  \"OnRelease\": \"Unheard\" }] }", 2, "B: operation \"Unheard\": no behaviour has it")]
    public void Content_wired_to_a_part_or_an_operation_that_is_not_there_is_refused_with_its_line(string obj, int line, string problem)
    {
        using var t = new TestContent()
            .Template("Tank", """{ "name": "Tank", "children": [{ "name": "Gun", "components": [{ "type": "Wiring" }] }] }""")
            .Scene("S", "{ \"objects\": [\n" + obj + "\n] }");
        var e = Assert.Throws<SceneFormatException>(() => t.Load("S"));
        Assert.Equal($"content/scenes/S.json:{line + 1}: {problem}", e.Message);
    }

    [Fact]
    public void An_operation_is_checked_on_its_target_in_the_file_and_left_to_play_when_the_target_is_elsewhere()
    {
        // Gunner comes after the button that targets it, so operations can be checked only once
        // all objects are read. "InAnotherScene" is nowhere in the file, and the scene must load
        // all the same, because such a target may arrive later.
        using var t = new TestContent().Scene("S", """
            { "objects": [
                { "name": "Here", "components": [{ "type": "Button", "Target": "Gunner", "OnClick": "Wiring.Reload" }] },
                { "name": "Gunner", "components": [{ "type": "Wiring" }] },
                { "name": "There", "components": [{ "type": "Button", "Target": "InAnotherScene", "OnClick": "Wiring.Reload" }] }
            ] }
            """);
        t.Load("S");
        // A real click shows that the operation also runs on the target: Count goes from 0 to 1.
        t.Get("Here").Get<Button>()!.Click();
        Assert.Equal(1, t.Get("Gunner").Get<Wiring>()!.Count);
    }

    [Fact]
    public void Several_components_of_one_kind_on_a_plain_object_are_all_added()
    {
        // No template is involved, so there is nothing to merge into: two entries of one type make
        // two components, kept in the file's order. On a template's copy, the second would patch
        // the first.
        using var t = new TestContent().Scene("S", """
            { "objects": [{ "name": "A", "components": [{ "type": "Wiring", "Count": 1 }, { "type": "Wiring", "Count": 2 }] }] }
            """);
        t.Load("S");
        Assert.Equal([1, 2], t.Get("A").GetAll<Wiring>().Select(w => w.Count));
    }
}
