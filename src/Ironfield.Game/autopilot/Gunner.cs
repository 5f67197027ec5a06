using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Lays the gun with the turret keys (so the turret turns no faster than its own drive) and fires with
/// Space when the gun seems to point at the target, the shell can reach it and the picture shows nothing in
/// the way. Where the turret stops is off the aim point by the player's own error, drawn afresh for each lay.
/// </summary>
public sealed class Gunner
{
    /// <summary>A little short of how far a shell flies before it is gone.</summary>
    public const float MaxReach = 25f;
    /// <summary>The gun's own cool-down and a little more: a press before it is wasted.</summary>
    private const double Reload = 1.3;
    private const float Deadband = 1.2f;
    /// <summary>Half the width of a shell as it looks in flight, and a hair more.</summary>
    private const float ShellHalfWidth = 0.25f;

    /// <summary>A shell's flight and the hit marker's first frames: no marker by then, the shot missed.</summary>
    private const double HitShowsWithin = 0.7;

    private readonly Runtime _runtime;
    private readonly Eyes _eyes;
    private readonly SkillLimits _limits;
    private readonly Random _random;
    private double _lastShot;
    private bool _awaitingHit;
    private SceneObject? _aimedAt;
    private SceneObject? _layingOn;
    private float _error;

    public Gunner(Runtime runtime, Eyes eyes, SkillLimits limits, Random random, double now)
    {
        _runtime = runtime;
        _eyes = eyes;
        _limits = limits;
        _random = random;
        _lastShot = now;
    }

    /// <summary>How far fire is opened from.</summary>
    public float Reach => MathF.Min(MaxReach, _limits.Engage);

    public int Shots { get; private set; }

    /// <summary>Shots whose hit marker showed.</summary>
    public int Hits { get; private set; }

    /// <summary>Shots in a row at the current target that showed no hit marker: something stands in the way.</summary>
    public int MissesInARow { get; private set; }
    public SceneObject? AimedAt => _aimedAt;

    /// <summary>Watches the HUD's hit marker after a shot, as a player looks for it.</summary>
    public void Watch(double now)
    {
        if (!_awaitingHit) return;
        if (_runtime.Find("Canvas/Crosshair/Hit") is { Active: true })
        {
            Hits++;
            MissesInARow = 0;
            _awaitingHit = false;
        }
        else if (now - _lastShot > HitShowsWithin)
        {
            MissesInARow++;
            _awaitingHit = false;
        }
    }

    /// <summary>Turns the turret towards the point; the angle still to turn (right positive).</summary>
    public float Lay(TankParts tank, Vector3 point, Hands hands)
    {
        float turn = Bearing.Turn(Bearing.Of(tank.Muzzle.Forward), Bearing.Of(point - tank.Turret.Position));
        if (turn > Deadband) hands.Hold(Key.E);
        else if (turn < -Deadband) hands.Hold(Key.Q);
        return turn;
    }

    /// <summary>Lays the gun on a target, where the player's eye and hand put it; the angle still to turn.</summary>
    public float LayOn(TankParts tank, Known target, Hands hands)
    {
        if (!ReferenceEquals(target.Target, _layingOn))
        {
            _layingOn = target.Target;
            _error = (float)Recall.Normal(_random) * _limits.AimError;
        }
        var to = target.Centre - tank.Turret.Position;
        float turn = Bearing.Turn(Bearing.Of(tank.Muzzle.Forward), Bearing.Of(to) + _error);
        if (turn > Deadband) hands.Hold(Key.E);
        else if (turn < -Deadband) hands.Hold(Key.Q);
        return turn;
    }

    /// <summary>Fires at the target if the shot would tell; true when a shell went.</summary>
    public bool TryFire(TankParts tank, Known target, float turn, Hands hands, double now)
    {
        if (now - _lastShot < Reload) return false;
        float distance = Bearing.Flat(tank.Muzzle.Position, target.Centre);
        if (distance > Reach + target.Radius) return false;
        float allowed = MathF.Max(1f, MathF.Atan2(target.Radius * 0.7f, distance) * 180f / MathF.PI);
        if (MathF.Abs(turn) > allowed || !Level(tank.Muzzle, target) || !ClearShot(tank, target)) return false;
        hands.Tap(Key.Space);
        if (!ReferenceEquals(target.Target, _aimedAt)) MissesInARow = 0;
        _aimedAt = target.Target;
        _awaitingHit = true;
        _lastShot = now;
        Shots++;
        // The next shot is laid afresh.
        _layingOn = null;
        return true;
    }

    /// <summary>Shells fly level: from a deck or a ramp they pass over what stands lower.</summary>
    public static bool Level(SceneObject muzzle, Known target) =>
        Eyes.Shape(target.Target) is var (centre, _, halfHeight) && MathF.Abs(muzzle.Position.Y - centre.Y) < halfHeight;

    /// <summary>
    /// Whether the picture shows a shell fired now getting to the target: the line from the turret along the
    /// barrel, a shell's width across, so a barrel poked into a wall or a line grazing a corner shows blocked.
    /// </summary>
    public bool ClearShot(TankParts tank, Known target)
    {
        var forward = tank.Muzzle.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Normalize(forward);
        var from = tank.Turret.Position with { Y = tank.Muzzle.Position.Y };
        float distance = Bearing.Flat(from, target.Centre);
        return _eyes.PathShowsClear(from, forward, distance - target.Radius * 0.5f, ShellHalfWidth, target.Target, tank.Hull);
    }
}
