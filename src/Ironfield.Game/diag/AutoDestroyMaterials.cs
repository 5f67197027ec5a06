using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Services;

namespace Ironfield.Game.Diag;

/// <summary>
/// Placed on the root of a tree, it spreads a copy of itself to every renderer and particle system
/// active below it when it starts; each copy destroys its renderer's materials when its object goes.
/// </summary>
public sealed class AutoDestroyMaterials : Behaviour
{
    /// <summary>True where the scene data puts it; false on the copies it adds. The scene data cannot set it.</summary>
    public bool IsRoot { get; private set; } = true;

    protected override void Started()
    {
        if (!IsRoot) return;
        var tree = Self.SelfAndDescendants().Where(o => o.Active).ToList();
        foreach (var holder in tree.Where(o => o.Has<ShapeRenderer>())) AddCopy(holder);
        foreach (var holder in tree.Where(o => o.Has<ParticleBurst>())) AddCopy(holder);
    }

    private static void AddCopy(SceneObject holder) => holder.Add<AutoDestroyMaterials>().IsRoot = false;

    protected override void Destroyed()
    {
        if (Self.Get<ShapeRenderer>() is not { } renderer) return;
        foreach (var material in SurfaceMaterials.Of(renderer)) material.DestroyNow();
    }
}
