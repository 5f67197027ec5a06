using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Tests.Support;

public static class Gunnery
{
    /// <summary>A player's shell fired level from just outside the target's volume, on the side the player comes from.</summary>
    public static SceneObject FireAt(GameHarness game, SceneObject target)
    {
        var volume = target.GetAll<Collider>().First(c => c.IsTrigger).WorldBounds();
        var from = new Vector3(target.Position.X, 1.38f, volume.Min.Z - 0.8f);
        var shell = game.Runtime.Spawn(game.Runtime.Content.GetTemplate("Shell"), from, Quaternion.Identity);
        shell.Get<RigidBody>()!.AddForce(new Vector3(0, 0, 4800));
        game.Runtime.DestroyLater(shell, 0.35f);
        return shell;
    }
}
