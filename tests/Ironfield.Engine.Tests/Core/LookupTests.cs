/*
 * Checks that answers kept by Find, FindAll and FindAllWithTag do not outlive a change of the
 * object graph. The table-driven tests share one pattern: ask once so that an answer is kept, make
 * a single change, ask again. Other tests cover scene order among namesakes and how a relative
 * path is read. Field builds a fresh graph for each case, so no change leaks into the next.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Core;

/// <summary>Look-ups keep their answers between changes of the graph: every kind of change must be seen at once.</summary>
public class LookupTests
{
    /// <summary>
    /// S holds the chain Base, Gun, Muzzle and a separate Other. Extra is defined but not loaded,
    /// so that a test can bring it in as its change.
    /// </summary>
    private static TestContent Field() => new TestContent()
        .Scene("S", """
            { "objects": [
                { "name": "Base", "children": [ { "name": "Gun", "children": [ { "name": "Muzzle" } ] } ] },
                { "name": "Other" }
            ] }
            """)
        .Scene("Extra", """{ "objects": [ { "name": "Late" } ] }""");

    /// <summary>
    /// Covers kept misses as well as kept hits. Renaming Gun to Cannon must end the answer for Gun
    /// and also turn the earlier null for Cannon into a find; moving Gun likewise opens the path
    /// Other/Gun and closes Base/Gun.
    /// </summary>
    public static TheoryData<string, string, Action<Runtime>, bool> Changes => new()
    {
        // name asked, change made after a first answer, found afterwards?
        { "Gun", "parent switched off", r => r.Find("Base")!.SetActive(false), false },
        { "Base/Gun/Muzzle", "part switched off", r => r.Find("Gun")!.SetActive(false), false },
        { "Gun", "renamed", r => r.Find("Gun")!.Name = "Cannon", false },
        { "Cannon", "another renamed to it", r => r.Find("Gun")!.Name = "Cannon", true },
        { "Gun", "destroyed", r => r.DestroyNow(r.Find("Gun")!), false },
        { "Other/Gun", "moved under another root", r => r.Find("Gun")!.SetParent(r.Find("Other")), true },
        { "Base/Gun", "moved away", r => r.Find("Gun")!.SetParent(r.Find("Other")), false },
        { "Fresh", "made afterwards", r => r.CreateObject("Fresh"), true },
        { "Late", "its scene loaded afterwards", r => r.Scenes.LoadNow("Extra", additive: true), true },
        { "Muzzle", "its scene unloaded", r => r.Scenes.UnloadNow(r.Scenes.Get("S")!), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_answer_follows_every_change_of_the_graph(string name, string change, Action<Runtime> act, bool foundAfter)
    {
        using var t = Field();
        t.Load("S");
        // This first look-up is what gives the runtime an answer to keep; without it the test
        // would pass even if changes went unnoticed. Its result only feeds the failure message.
        bool foundBefore = t.Runtime.Find(name) is not null;
        act(t.Runtime);
        Assert.True((t.Runtime.Find(name) is not null) == foundAfter, $"{name} after: {change} (found before: {foundBefore})");
    }

    [Fact]
    public void A_switched_on_object_is_found_again_and_the_first_in_scene_order_wins()
    {
        using var t = Field();
        t.Load("S");
        // Held in a variable, since Find cannot return the object once it is switched off.
        var gun = t.Runtime.Find("Gun")!;
        gun.SetActive(false);
        Assert.Null(t.Runtime.Find("Gun"));
        var second = t.Runtime.CreateObject("Gun");
        Assert.Same(second, t.Runtime.Find("Gun"));
        gun.SetActive(true);
        // Both are active now. Gun under Base comes before the root that was created later, so the
        // answer has to switch back from the second to the first.
        Assert.Same(gun, t.Runtime.Find("Gun"));
    }

    [Fact]
    public void A_relative_path_skips_empty_parts_and_destroyed_namesakes()
    {
        using var t = Field();
        t.Load("S");
        var root = t.Runtime.Find("Base")!;
        var muzzle = t.Runtime.Find("Muzzle")!;
        // Leading, doubled and trailing slashes give empty parts, which are skipped, so this reads
        // as Gun/Muzzle. With no part left, as in the next line, the path means the object itself.
        Assert.Same(muzzle, root.FindChild("/Gun//Muzzle/"));
        Assert.Same(root, root.FindChild(""));
        Assert.Null(root.FindChild("Gun/Nope"));
        Assert.Null(muzzle.FindChild("Anything"));

        var gun = t.Runtime.Find("Gun")!;
        // The twin stands behind the original under the same parent, so it is found only if the
        // destroyed one is passed over.
        var twin = t.Runtime.CreateObject("Gun", root);
        t.Runtime.DestroyNow(gun);
        Assert.Same(twin, root.FindChild("Gun"));
    }

    /// <summary>
    /// Known to this class alone, so the counts include just the markers the tests add themselves.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>
    /// A change reaches down the tree: switching off Base or destroying Gun costs both markers,
    /// since Muzzle hangs below Gun, while switching off Muzzle costs one of the two.
    /// </summary>
    public static TheoryData<string, Action<Runtime>, int> KindChanges => new()
    {
        // change made after a first answer, markers found afterwards (two at first: on Gun and on Muzzle)
        { "a marker added", r => r.Find("Other")!.Add<Marker>(), 3 },
        { "its object switched off", r => r.Find("Muzzle")!.SetActive(false), 1 },
        { "an ancestor switched off", r => r.Find("Base")!.SetActive(false), 0 },
        { "its object destroyed", r => r.DestroyNow(r.Find("Gun")!), 0 },
        { "a scene with one loaded", r => { r.Scenes.LoadNow("Extra", additive: true); r.Find("Late")!.Add<Marker>(); }, 3 },
        { "its scene unloaded", r => r.Scenes.UnloadNow(r.Scenes.Get("S")!), 0 },
    };

    [Theory]
    [MemberData(nameof(KindChanges))]
    public void A_kept_list_of_a_kind_follows_every_change_of_the_graph(string change, Action<Runtime> act, int after)
    {
        using var t = Field();
        t.Load("S");
        t.Runtime.Find("Gun")!.Add<Marker>();
        t.Runtime.Find("Muzzle")!.Add<Marker>();
        var first = new List<Marker>();
        t.Runtime.FindAll(first);
        Assert.Equal(2, first.Count);
        // The caller's list is its own: what it does with it leaves the next answer alone.
        first.Clear();
        // Still two after the caller emptied its list, so the kept list cannot be the one handed
        // out.
        Assert.Equal(2, t.Runtime.FindAll<Marker>().Count);

        act(t.Runtime);
        Assert.True(t.Runtime.FindAll<Marker>().Count == after, change);
    }

    [Fact]
    public void A_kept_list_of_a_tag_follows_tags_set_switches_and_new_objects()
    {
        using var t = Field();
        t.Load("S");
        var runtime = t.Runtime;
        // Asks anew with an empty list each time and returns names in the order found, so the
        // asserts check order too.
        List<string> Tagged()
        {
            var found = new List<SceneObject>();
            runtime.FindAllWithTag("Player", found);
            return found.Select(o => o.Name).ToList();
        }

        // An empty answer is kept like any other and must give way when the first tag is set.
        Assert.Empty(Tagged());
        runtime.Find("Gun")!.Tag = "Player";
        Assert.Equal(["Gun"], Tagged());
        // The tag is set after creation, so the answer has to follow two changes. Fresh comes
        // last, as a root made after the scene was loaded.
        runtime.CreateObject("Fresh").Tag = "Player";
        Assert.Equal(["Gun", "Fresh"], Tagged());
        // Gun keeps its tag but drops out, because its parent is now inactive.
        runtime.Find("Base")!.SetActive(false);
        Assert.Equal(["Fresh"], Tagged());
        runtime.Find("Fresh")!.Tag = "Untagged";
        Assert.Empty(Tagged());
    }
}
