using Ironfield.Engine.Core;

namespace Ironfield.Game.Autopilot;

/// <summary>The player's own tank as its driver knows it: hull, turret and the gun's muzzle.</summary>
public sealed record TankParts(SceneObject Hull, SceneObject Turret, SceneObject Muzzle)
{
    public static TankParts? Find(Runtime runtime) =>
        runtime.Find("Tank") is { } hull && hull.FindChild("Turret") is { } turret && turret.FindChild("Gun/Muzzle") is { } muzzle
            ? new TankParts(hull, turret, muzzle)
            : null;
}
