using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Enemies;

/// <summary>
/// Sits on a child with a trigger volume and turns that child's parent (a turret) to face the quarry
/// while the quarry's collider stays in the volume, walls or no walls.
/// </summary>
public abstract class TurretRadar : Behaviour
{
    protected abstract string QuarryTag { get; }
    protected abstract string QuarryName { get; }

    // Among a crowd of enemies the volume would otherwise be tested against every neighbour each step.
    protected override void Created()
    {
        if (Self.Get<Collider>() is { } volume) volume.Senses = QuarryTag;
    }

    protected override void TriggerStaying(Collider other)
    {
        if (other.Tag != QuarryTag || Find(QuarryName) is not { } quarry) return;
        Self.Parent?.LookAt(quarry.Position);
    }
}
