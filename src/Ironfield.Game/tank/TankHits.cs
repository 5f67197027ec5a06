using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>
/// Notes each hit that costs the tank, and from which side it came (for the HUD's arc), and shakes the
/// view. It hears the same volume as the tank's health and changes nothing there.
/// </summary>
public sealed class TankHits : Behaviour
{
    public float shake = 0.5f;

    /// <summary>Level unit direction from the tank towards where the last hit came from.</summary>
    public Vector3 LastFrom { get; private set; }
    /// <summary>World time of the last hit.</summary>
    public double LastAt { get; private set; } = double.NegativeInfinity;

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != "EnemyShell" && other.Tag != "Jirai") return;
        if (Chara_Flag.Instance.Static_Controll_Flag == 0) return;
        // A shell enters the volume on the side it came from; a mine lies under the side that found it.
        var from = (other.Object.Position - Self.Position) with { Y = 0f };
        LastFrom = from.LengthSquared() > 1e-6f ? Vector3.Normalize(from) : Self.Forward with { Y = 0f };
        LastAt = Runtime.Clock.Time;
        ViewShake.Of(Runtime).Kick(shake);
    }
}
