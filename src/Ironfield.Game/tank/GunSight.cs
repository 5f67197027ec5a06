using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Cameras;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Tank;

/// <summary>Where a shell fired now would end, and the target there if it is one.</summary>
public readonly record struct Aim(Vector3 Point, SceneObject? Target)
{
    public bool OnTarget => Target is not null;
}

/// <summary>
/// Where a shell of this gun ends: the first solid thing along the gun's level line within the shell's
/// range, or else the ground below the point where its lifetime runs out. Shells and missiles in flight
/// are looked through: they are gone before the next shot gets there.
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

    public Vector3 AimPoint() => Take().Point;

    public Aim Take()
    {
        var from = _gun.Owner.Position;
        var line = _gun.Owner.Forward with { Y = 0f };
        line = line.LengthSquared() > 1e-8f ? Vector3.Normalize(line) : Vector3.UnitZ;
        var aim = SightLine.First(_gun.Runtime.Physics, from, line, Range, null, out var hit)
            ? new Aim(hit.Point, TargetOf(hit.Object))
            : new Aim((from + line * Range) with { Y = 0f }, null);
        float reach = Vector3.Distance(from, aim.Point);
        // A target is hit where its volume begins, which stands out past its solid parts (and a mine has none).
        _targets.Clear();
        _gun.Runtime.FindAll(_targets);
        foreach (var t in _targets)
            if (t.objectHP >= 1) NearerVolume(t.Owner, from, line, ref reach, ref aim);
        _mines.Clear();
        _gun.Runtime.FindAll(_mines);
        foreach (var m in _mines)
            if (m.objectHP >= 1) NearerVolume(m.Owner, from, line, ref reach, ref aim);
        return aim;
    }

    private readonly List<DestructibleTarget> _targets = new();
    private readonly List<DestroyJirai> _mines = new();

    private static void NearerVolume(SceneObject target, Vector3 from, Vector3 line, ref float reach, ref Aim aim)
    {
        if (!target.Active) return;
        var colliders = target.Components;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not BoxCollider { IsTrigger: true } box) continue;
            if (Entry(box, from, line, reach) is float d && d < reach)
            {
                reach = d;
                aim = new Aim(from + line * d, target);
            }
        }
    }

    /// <summary>How far along the line it enters the box, if it does within <paramref name="most"/>.</summary>
    public static float? Entry(BoxCollider box, Vector3 from, Vector3 line, float most)
    {
        if (!Matrix4x4.Invert(box.WorldMatrix, out var toBox)) return null;
        var o = Vector3.Transform(from, toBox);
        var d = Vector3.TransformNormal(line, toBox);
        var half = box.HalfExtents;
        // A placement keeps a line's parameter, so t stays in world units along the line.
        float near = 0f, far = most;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return null;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return null;
        }
        return near;
    }

    /// <summary>The standing target a collider belongs to, its own object or one it hangs from.</summary>
    public static SceneObject? TargetOf(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.Get<DestructibleTarget>() is { objectHP: >= 1 } || o.Get<DestroyJirai>() is { objectHP: >= 1 }) return o;
        }
        return null;
    }
}
