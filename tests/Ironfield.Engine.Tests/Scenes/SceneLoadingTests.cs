/*
 * Checks when scenes arrive and leave, and what remains of them afterwards. A request made through
 * Scenes.Load or Unload waits for the end of the frame, so tests make the request and then let
 * Host.Run play a frame before looking. Loading replaces the loaded scenes unless it is additive,
 * and spares kept objects. The rest covers memory and names: a replaced scene must become
 * collectable, unused templates are forgotten, and a resource name must not lead out of the
 * content folder.
 */
using System.Runtime.CompilerServices;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Tests.Support;

namespace Ironfield.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private static TestContent ThreeScenes() => new TestContent()
        .Scene("Main", """{ "objects": [{ "name": "Ground", "components": [{ "type": "Probe" }] }] }""")
        .Scene("Overlay", """{ "objects": [{ "name": "Banner", "components": [{ "type": "Probe" }] }] }""")
        .Scene("Other", """{ "objects": [{ "name": "Elsewhere" }] }""");

    [Fact]
    public void Additive_load_and_unload_happen_at_the_end_of_the_frame()
    {
        using var t = ThreeScenes();
        t.Load("Main");
        t.Runtime.Scenes.Load("Overlay", additive: true);
        // The request alone adds nothing; the banner appears only after the frame has been run.
        Assert.Null(t.Runtime.Find("Banner"));
        t.Host.Run(1);
        Assert.Equal(["Main", "Overlay"], t.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(t.Runtime.Find("Banner"));

        t.Runtime.Scenes.Unload("Overlay");
        t.Host.Run(1);
        Assert.Equal(["Main"], t.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Contains("Banner:destroyed", t.Log);
        Assert.NotNull(t.Runtime.Find("Ground"));
    }

    [Fact]
    public void Unloading_a_scene_that_is_only_requested_leaves_it_to_arrive()
    {
        using var t = ThreeScenes();
        t.Load("Main");
        t.Runtime.Scenes.Load("Overlay", additive: true);
        // Overlay is not loaded yet, so there is nothing to unload, and the call does not cancel
        // the waiting request.
        t.Runtime.Scenes.Unload("Overlay");
        t.Host.Run(1);
        Assert.True(t.Runtime.Scenes.IsLoaded("Overlay"));
    }

    [Fact]
    public void A_replacing_load_clears_every_scene_but_kept_objects()
    {
        using var t = ThreeScenes();
        t.Load("Main");
        t.Load("Overlay", additive: true);
        var keeper = t.Runtime.CreateObject("Music");
        // Keeping an object moves it into a scene of its own, named by KeptSceneName, which is not
        // listed in Loaded. That is why Music outlives the replacing load while Ground goes.
        t.Runtime.Keep(keeper);
        t.Runtime.Scenes.Load("Other");
        t.Host.Run(1);
        Assert.Equal(["Other"], t.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Same(keeper, t.Runtime.Find("Music"));
        Assert.Equal(SceneManager.KeptSceneName, keeper.Scene!.Name);
        Assert.Null(t.Runtime.Find("Ground"));
    }

    [Theory]
    [InlineData("a canvas laid out", true, "")]
    [InlineData("a name asked", false, "name")]
    [InlineData("a tag asked", false, "tag")]
    [InlineData("a kind asked", false, "kind")]
    public void A_replaced_scene_is_let_go_whatever_was_asked_of_it(string _, bool canvas, string asked)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stand as they are. The Hud child is written only for the canvas row.
        using var t = new TestContent()
            .Scene("Main", $$"""
                { "objects": [{
                  "name": "Ground", "tag": "Field", "components": [{ "type": "Probe" }]
                  {{(canvas ? """, "children": [{ "name": "Hud", "components": [{ "type": "Canvas" }] }]""" : "")}}
                }] }
                """)
            .Scene("Other", """{ "objects": [{ "name": "Elsewhere" }] }""");
        var ground = PlayAndAsk(t, asked);
        t.Runtime.Scenes.Load("Other");
        // The first frame ends with the swap; the second runs with Other alone in place of Main.
        t.Host.Run(2);
        // Objects with finalizers survive the first collection until those have run. The second
        // collection then frees them and whatever they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(ground.IsAlive);
    }

    // Apart, so that nothing on the test's own stack holds the old scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndAsk(TestContent t, string asked)
    {
        t.Load("Main");
        t.Host.Run(1);
        // These questions may leave the scene's objects in lookups kept by the runtime, which must
        // not outlive the scene. The canvas row matches no case and relies on the frame just
        // played.
        switch (asked)
        {
            case "name": Assert.NotNull(t.Runtime.Find("Ground")); break;
            case "tag": t.Runtime.FindAllWithTag("Field", new List<SceneObject>()); break;
            case "kind": t.Runtime.FindAll(new List<Probe>()); break;
        }
        // Only a weak reference leaves the method, so the test can watch the root without keeping
        // it alive.
        return new WeakReference(t.Runtime.Scenes.Get("Main")!.Roots[0]);
    }

    [Fact]
    public void A_broken_scene_requested_during_play_is_reported_and_the_loaded_ones_stay()
    {
        using var t = ThreeScenes().Scene("Broken", """{ "objects": [ { "name": 5 } ] }""");
        t.Load("Main");
        // Both requests would replace Main, yet neither may clear it, since neither scene can be
        // loaded. During play the failures go to the log and do not stop the frame.
        t.Runtime.Scenes.Load("Broken");
        t.Runtime.Scenes.Load("Missing");
        t.Host.Run(1);
        Assert.Equal(["Main"], t.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Contains(t.Log, l => l.Contains("Broken.json:1: ") && l.Contains("expected a text"));
        Assert.Contains(t.Log, l => l.StartsWith("no scene named \"Missing\""));
    }

    [Fact]
    public void Releasing_unused_assets_forgets_only_the_templates_no_loaded_scene_holds()
    {
        using var t = new TestContent()
            .Template("Crate", """{ "name": "Crate" }""")
            .Template("Barrel", """{ "name": "Barrel" }""")
            .Scene("Main", """{ "objects": [{ "template": "Crate" }] }""")
            .Scene("Overlay", """{ "objects": [{ "template": "Barrel" }] }""");
        t.Load("Main");
        t.Load("Overlay", additive: true);
        var crate = t.Runtime.Content.GetTemplate("Crate");
        var barrel = t.Runtime.Content.GetTemplate("Barrel");

        // Takes effect at once, with no frame to run, so Barrel has no loaded scene behind it when
        // the release comes.
        t.Runtime.Scenes.UnloadNow(t.Runtime.Scenes.Get("Overlay")!);
        t.Runtime.ReleaseUnusedAssets();
        // Releasing again must still spare Crate, which Main holds.
        t.Runtime.ReleaseUnusedAssets();

        Assert.Same(crate, t.Runtime.Content.GetTemplate("Crate"));
        // The local variable still holds the old Barrel, so a different instance proves that the
        // content had forgotten it and made it anew.
        Assert.NotSame(barrel, t.Runtime.Content.GetTemplate("Barrel"));
    }

    [Fact]
    public void Resource_names_cannot_leave_the_content_folder()
    {
        // A step to the parent folder, a rooted path and a backslash must each end in
        // FileNotFoundException, not in a read elsewhere on the disk.
        using var t = ThreeScenes();
        foreach (var name in new[] { "../Main", "/etc/passwd", "a\\b", "" })
            Assert.Throws<FileNotFoundException>(() => t.Runtime.Content.GetTemplate(name));
    }
}
