using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Cameras;

/// <summary>
/// The first solid thing along a line that stays where it is: shells and missiles in flight are looked
/// through, and so is one object with everything below it (the tank a line starts from).
/// </summary>
public static class SightLine
{
    // Enough for a volley in flight on the line.
    private const int MostSeenThrough = 6;
    private const float InsideStep = 0.01f;

    public static bool IsProjectile(string tag) => tag is "Shell" or "EnemyShell" or "Missile";

    public static bool First(PhysicsWorld physics, Vector3 from, Vector3 direction, float range, SceneObject? ignore, out RayHit hit)
    {
        float left = range;
        for (int i = 0; i <= MostSeenThrough && physics.Raycast(from, direction, out hit, left); i++)
        {
            if (!IsProjectile(hit.Collider.Tag) && !Below(hit.Object, ignore))
            {
                hit = hit with { Distance = range - left + hit.Distance };
                return true;
            }
            // A ray is not stopped by the shape it starts in: going on from just inside looks through it.
            left -= hit.Distance + InsideStep;
            from = hit.Point + direction * InsideStep;
            if (left <= 0f) break;
        }
        hit = default;
        return false;
    }

    private static bool Below(SceneObject? o, SceneObject? root)
    {
        if (root is null) return false;
        for (; o is not null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }
}
