using Ironfield.Engine.Core;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Tank;

public enum Surface { Ground, Metal, Stone, Wood }

/// <summary>What a projectile struck, by what the struck object is: hulls are metal, walls and structures stone, trees wood.</summary>
public static class ImpactSurface
{
    public static Surface Of(SceneObject? struck)
    {
        for (var o = struck; o is not null; o = o.Parent)
        {
            if (o.Tag == "Player" || o.Has<DestroyObject_Enemy>()) return Surface.Metal;
            if (o.Tag == "Wall" || o.Has<DestroyObject>()) return Surface.Stone;
            if (o.Name.StartsWith("Pine", StringComparison.Ordinal) || o.Name.StartsWith("Fir", StringComparison.Ordinal)) return Surface.Wood;
        }
        return Surface.Ground;
    }
}
