using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Tank;

/// <summary>
/// Where a shell of this gun ends: the first solid thing along the gun's level line within the shell's
/// range, or else the ground below the point where its lifetime runs out.
/// </summary>
public sealed class GunSight
{
    private readonly ShellShot _gun;

    public GunSight(ShellShot gun)
    {
        _gun = gun;
        // The gun's one push is a velocity change of force / mass over one physics step.
        float mass = gun.Runtime.Peek<RigidBody>(gun.shellPrefab!)?.Mass ?? 1f;
        Speed = gun.shotSpeed / mass * gun.Runtime.Physics.StepTime;
    }

    public SceneObject Gun => _gun.Owner;

    /// <summary>Units a second.</summary>
    public float Speed { get; }

    public float Range => Speed * _gun.Shell_Destroy_Time;

    public Vector3 AimPoint()
    {
        var muzzle = _gun.Owner.Position;
        var line = _gun.Owner.Forward with { Y = 0f };
        line = line.LengthSquared() > 1e-8f ? Vector3.Normalize(line) : Vector3.UnitZ;
        if (_gun.Runtime.Physics.Raycast(muzzle, line, out var hit, Range)) return hit.Point;
        return (muzzle + line * Range) with { Y = 0f };
    }
}
