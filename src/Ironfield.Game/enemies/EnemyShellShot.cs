using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Enemies;

/// <summary>
/// An enemy tank's gun: it fires on a firing frame once it has the player, either straight down its
/// line of fire or standing in its trigger volume since the last frame step.
/// </summary>
public sealed class EnemyShellShot : EnemyGun
{
    private bool Hannou;
    // A frame without a physics step asks the same ray of the same world; the answer is kept.
    private readonly RayMemo _lineOfFire = new();

    protected override void Created()
    {
        if (Self.Get<Collider>() is { } volume) volume.Senses = "Player";
    }

    protected override void Step()
    {
        if (!Runtime.Physics.Raycast(Self.Position, Self.Forward, out var hit, _lineOfFire)) Hannou = false;
        else if (hit.Collider.Tag == "Player")
        {
            Log("RayがPlayerに当たった");
            Hannou = true;
        }

        // Between firing frames the flag is cleared at every step; only the physics steps before a
        // firing frame's step can raise it again through the volume.
        if (!CountFrame())
        {
            Hannou = false;
            return;
        }
        if (Hannou) Shoot();
    }

    protected override void TriggerStaying(Collider other)
    {
        if (other.Object.Tag == "Player") Hannou = true;
    }

    protected override void TriggerExited(Collider other)
    {
        if (other.Object.Tag == "Player") Hannou = false;
    }
}
