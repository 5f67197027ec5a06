/*
 * Builds small object trees in a bare game and checks how AutoDestroyMaterials spreads copies of
 * itself from a root and what becomes of the materials when the tree is destroyed. Node makes the
 * objects, a few host frames let the root do its spreading, and Copies gathers the components that
 * are not roots. The last test checks the log line that Car writes each frame. The test framework
 * makes a new instance for each case, so no objects carry over.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Services;
using Ironfield.Game.Diag;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Diag;

public sealed class CleanUpTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Components go on before the active flag is set, so an inactive node still owns its renderer.
    /// </summary>
    private SceneObject Node(string name, SceneObject? parent = null, bool renderer = false, bool particles = false, bool active = true)
    {
        var o = _game.Runtime.CreateObject(name, parent);
        if (renderer) o.Add<ShapeRenderer>();
        if (particles) o.Add<ParticleBurst>();
        o.SetActive(active);
        return o;
    }

    private static List<AutoDestroyMaterials> Copies(SceneObject root) =>
        root.SelfAndDescendants().SelectMany(o => o.GetAll<AutoDestroyMaterials>()).Where(a => !a.IsRoot).ToList();

    [Fact]
    public void A_root_spreads_to_its_active_renderers_and_their_materials_go_with_the_tree()
    {
        var root = Node("Root");
        var children = Enumerable.Range(1, 3).Select(i => Node($"Crate_{i}", root, renderer: true)).ToList();
        var asleep = Node("Asleep", root, renderer: true, active: false);
        root.Add<AutoDestroyMaterials>();
        _game.Host.Run(2);

        // Compares owners in tree order, so it fails on a missing copy, a second copy on one
        // crate, or a copy on the sleeping node.
        Assert.Equal(children, Copies(root).Select(c => c.Owner));
        // Materials are collected while the tree still stands, so their state can be read after
        // the owners are gone.
        var materials = children.SelectMany(c => SurfaceMaterials.Of(c.Get<ShapeRenderer>()!)).ToList();
        var spared = SurfaceMaterials.Of(asleep.Get<ShapeRenderer>()!);

        _game.Runtime.DestroyNow(root);
        Assert.Equal(3, materials.Count);
        Assert.All(materials, m => Assert.True(m.IsDestroyed));
        Assert.All(spared, m => Assert.False(m.IsDestroyed));
    }

    [Theory]
    [InlineData(true, false, 1)]   // a renderer on the root: one copy beside the root's own
    [InlineData(false, true, 1)]   // a particle system alone
    [InlineData(true, true, 2)]    // both: one copy for each
    [InlineData(false, false, 0)]
    public void Each_renderer_and_each_particle_system_brings_its_own_copy(bool renderer, bool particles, int copies)
    {
        var root = Node("Root", renderer: renderer, particles: particles);
        root.Add<AutoDestroyMaterials>();
        _game.Host.Run(2);
        // Only the root's own copies.
        Assert.Equal(copies, root.GetAll<AutoDestroyMaterials>().Count(a => !a.IsRoot));
        Assert.Single(root.GetAll<AutoDestroyMaterials>(), a => a.IsRoot);
    }

    [Fact]
    public void A_copy_adds_nothing_when_it_starts_and_the_tree_is_not_walked_again()
    {
        var root = Node("Root");
        var crate = Node("Crate", root, renderer: true);
        root.Add<AutoDestroyMaterials>();
        _game.Host.Run(3);
        // Joins the tree after the root has already spread, and is active with a renderer, so a
        // second walk would give it a copy.
        Node("Later", root, renderer: true);
        _game.Host.Run(3);

        Assert.Single(crate.GetAll<AutoDestroyMaterials>());
        Assert.Equal([crate], Copies(root).Select(c => c.Owner));
    }

    [Fact]
    public void The_car_says_so_every_frame_from_its_first_step()
    {
        Node("Car").Add<Car>();
        _game.Host.Run(4);
        Assert.Equal(4, _game.Log.Count(l => l == "かー！"));
    }
}
