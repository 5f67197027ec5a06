using Ironfield.Engine.Core;
using Ironfield.Game.Enemies;
using Ironfield.Game.Sound;

namespace Ironfield.Game.Tank;

public enum Surface { Ground, Metal, Stone, Wood }

/// <summary>What a projectile struck, by what the struck object is: what its template says (trees are wood), else hulls are metal, walls and structures stone.</summary>
public static class ImpactSurface
{
    public static Surface Of(SceneObject? struck)
    {
        for (var o = struck; o is not null; o = o.Parent)
        {
            if (o.Get<SurfaceKind>() is { } kind) return kind.Material;
            if (o.Tag == "Player" || o.Has<DestroyObject_Enemy>()) return Surface.Metal;
            if (o.Tag == "Wall" || o.Has<DestroyObject>()) return Surface.Stone;
        }
        return Surface.Ground;
    }
}
