using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Lays the gun with the turret keys (so the turret turns no faster than its own drive) and fires with
/// Space when the gun points at the target, the shell can reach it and nothing stands in the way.
/// </summary>
public sealed class Gunner
{
    /// <summary>A little short of how far a shell flies before it is gone.</summary>
    public const float Reach = 25f;
    /// <summary>The gun's own cool-down and a little more: a press before it is wasted.</summary>
    private const double Reload = 1.3;
    private const float Deadband = 1.2f;

    private readonly Runtime _runtime;
    private double _lastShot;

    public Gunner(Runtime runtime, double now)
    {
        _runtime = runtime;
        _lastShot = now;
    }

    public int Shots { get; private set; }

    /// <summary>Turns the turret towards the point; the angle still to turn (right positive).</summary>
    public float Lay(TankParts tank, Vector3 point, Hands hands)
    {
        float turn = Bearing.Turn(Bearing.Of(tank.Muzzle.Forward), Bearing.Of(point - tank.Turret.Position));
        if (turn > Deadband) hands.Hold(Key.E);
        else if (turn < -Deadband) hands.Hold(Key.Q);
        return turn;
    }

    /// <summary>Fires at the target if the shot would tell; true when a shell went.</summary>
    public bool TryFire(SceneObject muzzle, Known target, float turn, Hands hands, double now)
    {
        if (now - _lastShot < Reload) return false;
        float distance = Bearing.Flat(muzzle.Position, target.Centre);
        if (distance > Reach + target.Radius) return false;
        float allowed = MathF.Max(1f, MathF.Atan2(target.Radius * 0.7f, distance) * 180f / MathF.PI);
        if (MathF.Abs(turn) > allowed || !ClearShot(muzzle, target, distance)) return false;
        hands.Tap(Key.Space);
        _lastShot = now;
        Shots++;
        return true;
    }

    /// <summary>Whether a shell leaving the muzzle now meets the target before anything else.</summary>
    public bool ClearShot(SceneObject muzzle, Known target, float distance)
    {
        var forward = muzzle.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Normalize(forward);
        if (!_runtime.Physics.Raycast(muzzle.Position, forward, out var hit, distance + target.Radius)) return true;
        return Eyes.IsPartOf(hit.Object, target.Target) || hit.Distance >= distance - target.Radius;
    }
}
