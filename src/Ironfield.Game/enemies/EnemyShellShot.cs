using System.Numerics;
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
    private readonly List<SceneObject> _players = new();

    protected override void Created()
    {
        if (Self.Get<Collider>() is { } volume) volume.Senses = "Player";
    }

    protected override void Step()
    {
        if (!Runtime.Physics.Raycast(Self.Position, Self.Forward, out var hit, PlayerReach())) Hannou = false;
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

    // Only the first solid on the line of fire matters, and only when it is the player's: nothing past the
    // player's far side can be, so the ray stops there instead of crossing the whole field.
    private float PlayerReach()
    {
        _players.Clear();
        Runtime.FindAllWithTag("Player", _players);
        var from = Self.Position;
        float reach = 0f;
        foreach (var player in _players)
        {
            // Indexed: a foreach over the read-only list would box an enumerator for every gun every frame.
            var components = player.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c)
                {
                    var (min, max) = c.WorldBounds();
                    reach = MathF.Max(reach, Vector3.Distance(from, (min + max) / 2f) + Vector3.Distance(min, max) / 2f);
                }
        }
        return reach + 0.01f;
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
