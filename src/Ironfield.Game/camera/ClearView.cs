using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Cameras;

/// <summary>
/// How far out along its offset a follow camera can stand and still see its tank in the open. The view
/// pivots on a point over the turret, so a view brought right in looks over it, not into it.
/// </summary>
public static class ClearView
{
    /// <summary>Height of the pivot over the tank's origin.</summary>
    public const float PivotHeight = 2.2f;
    /// <summary>The ground line is cast at this height: crates, sandbags and hulls are lower, walls higher.</summary>
    public const float WallHeight = 1.3f;
    /// <summary>
    /// The ground line is this many rays side by side, this far apart, and a wall is where at least two of them
    /// meet something: a lone tree trunk is no wall, and a gate's post is one.
    /// </summary>
    public const int WallRays = 5;
    public const float WallSpacing = 1.1f;
    public const int WallHitsNeeded = 2;
    /// <summary>How far in front of what blocks the view stops.</summary>
    public const float Margin = 0.5f;
    public const float LeastReach = 0.1f;
    // A wall must leave the picture at once; the way out can take its time.
    private const float InRate = 14f;
    private const float OutRate = 2.5f;

    /// <summary>The place at <paramref name="reach"/> of the way from the pivot out to <paramref name="offset"/>.</summary>
    public static Vector3 Along(Vector3 tank, Vector3 offset, float reach)
    {
        var pivot = tank + new Vector3(0f, PivotHeight, 0f);
        return pivot + (tank + offset - pivot) * reach;
    }

    /// <summary>Where the view may stand now (1: the whole offset).</summary>
    public static float Open(PhysicsWorld physics, SceneObject tank, Vector3 offset)
    {
        var origin = tank.Position;
        var pivot = origin + new Vector3(0f, PivotHeight, 0f);
        var eye = origin + offset;
        float reach = 1f;

        var line = eye - pivot;
        float length = line.Length();
        if (length < 1e-3f) return 1f;
        var toEye = line / length;
        if (SightLine.First(physics, pivot, toEye, length, tank, out var hit))
            reach = MathF.Min(reach, (hit.Distance - Margin) / length);

        var flat = new Vector3(line.X, 0f, line.Z);
        float across = flat.Length();
        if (across > 1e-3f)
        {
            var back = flat / across;
            var side = new Vector3(back.Z, 0f, -back.X) * WallSpacing;
            var low = origin + new Vector3(0f, WallHeight, 0f);
            int blocked = 0;
            float nearest = across;
            for (int i = -WallRays / 2; i <= WallRays / 2; i++)
            {
                if (!SightLine.First(physics, low + side * i, back, across, tank, out var wall)) continue;
                blocked++;
                nearest = MathF.Min(nearest, wall.Distance);
            }
            if (blocked >= WallHitsNeeded) reach = MathF.Min(reach, (nearest - Margin) / across);
        }
        return Math.Clamp(reach, LeastReach, 1f);
    }

    /// <summary>The reach a frame later: in quickly, out slowly, and exactly 1 once the way is clear.</summary>
    public static float Follow(PhysicsWorld physics, SceneObject tank, Vector3 offset, float reach, float frameTime)
    {
        float open = Open(physics, tank, offset);
        float rate = open < reach ? InRate : OutRate;
        float next = reach + (open - reach) * (1f - MathF.Exp(-rate * frameTime));
        return open >= 1f && next > 0.995f ? 1f : next;
    }
}
