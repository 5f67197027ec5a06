using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// In the defence the facility matters, not the tank (the attackers shoot only at it): keep a post beside
/// it, shoot the attacker nearest to it, and with none in view go and look where the radar shows one
/// (a batch is followed by the next only when the last of it is gone).
/// </summary>
public sealed class Guard
{
    /// <summary>How far from the facility the post lies, on the side the tank came in from.</summary>
    private const float PostDistance = 10f;
    /// <summary>Blips farther than this from the facility are not attackers yet (or not attackers at all).</summary>
    private const float Watch = 28f;
    /// <summary>A unit of height counts as this much more distance when choosing.</summary>
    private const float PileWeight = 4f;
    /// <summary>An attacker chosen this long without falling is one the gun cannot hit from here.</summary>
    private const double Patience = 10;
    /// <summary>How long such an attacker is left alone, to try the others or another angle.</summary>
    private const double GiveUpFor = 12;
    /// <summary>Nearer than this to an attacker's line to the facility, the tank takes the shells meant for it.</summary>
    private const float LineClearance = 3f;
    /// <summary>How far to the side to step out of such a line.</summary>
    private const float StepAside = 6f;
    /// <summary>Attackers fire on the facility from within their radar's reach of it, about this far.</summary>
    private const float FiringRange = 16f;

    private readonly Dictionary<SceneObject, double> _leftAlone = new();
    private readonly List<SceneObject> _back = new();
    private SceneObject? _chosen;
    private double _chosenAt;

    private Guard(Vector3 facility, Vector3 post)
    {
        Facility = facility;
        Post = post;
    }

    public Vector3 Facility { get; }
    public Vector3 Post { get; }

    /// <summary>The facility as it stands in the field at the start (the player is shown what to defend).</summary>
    public static Guard? Take(Runtime runtime, Vector3 tank)
    {
        if (runtime.FindAll<Defence_obj_Health>().FirstOrDefault() is not { } health) return null;
        var facility = health.Owner.Position;
        var way = (tank - facility) with { Y = 0f };
        var side = way.LengthSquared() > 0.01f ? Vector3.Normalize(way) : Vector3.UnitZ;
        var post = facility + side * PostDistance;
        return new Guard(facility, post with { Y = tank.Y });
    }

    /// <summary>
    /// The attacker nearest the facility among those seen; of a pile (a batch can land in one spot) the one
    /// at the bottom, which the gun can reach and whose fall brings the rest down.
    /// </summary>
    public Known? Choose(IReadOnlyList<Known> known, double now)
    {
        _back.Clear();
        foreach (var (target, until) in _leftAlone)
            if (until <= now) _back.Add(target);
        foreach (var target in _back) _leftAlone.Remove(target);
        // Looped, not queried: this runs every frame of the defence.
        Known? pick = null;
        float best = float.MaxValue;
        for (int i = 0; i < known.Count; i++)
        {
            var k = known[i];
            if (k.Kind != TargetKind.Tank || _leftAlone.ContainsKey(k.Target)) continue;
            float score = Bearing.Flat(k.Centre, Facility) + k.Centre.Y * PileWeight;
            if (score < best)
            {
                best = score;
                pick = k;
            }
        }
        if (pick?.Target != _chosen)
        {
            _chosen = pick?.Target;
            _chosenAt = now;
        }
        else if (pick is not null && now - _chosenAt > Patience)
        {
            _leftAlone[pick.Target] = now + GiveUpFor;
            _chosen = null;
        }
        return pick;
    }

    /// <summary>
    /// Where to step to when the tank stands in an attacker's line of fire to the facility (the attackers
    /// aim at it, and the tank between takes the shells), or null when it stands clear of every line.
    /// </summary>
    public Vector3? OutOfLine(Vector3 at, IReadOnlyList<Known> known)
    {
        for (int i = 0; i < known.Count; i++)
        {
            var k = known[i];
            if (k.Kind != TargetKind.Tank || Bearing.Flat(k.Centre, Facility) >= FiringRange) continue;
            var from = new Vector2(k.Centre.X, k.Centre.Z);
            var line = new Vector2(Facility.X, Facility.Z) - from;
            var tank = new Vector2(at.X, at.Z);
            float along = Math.Clamp(Vector2.Dot(tank - from, line) / line.LengthSquared(), 0f, 1f);
            var nearest = from + line * along;
            if (Vector2.Distance(nearest, tank) >= LineClearance) continue;
            // Off the line on the side the tank already leans to; dead on it, to the post's side.
            var off = tank - nearest;
            if (off.LengthSquared() < 0.01f) off = new Vector2(Post.X, Post.Z) - nearest;
            var side = new Vector2(-line.Y, line.X);
            if (Vector2.Dot(side, off) < 0f) side = -side;
            var to = nearest + Vector2.Normalize(side) * StepAside;
            return new Vector3(to.X, at.Y, to.Y);
        }
        return null;
    }

    /// <summary>
    /// Where to look: the radar's target nearest the facility, if one is near it, or with
    /// <paramref name="anywhere"/> wherever it is (a straggler far off holds the next batch up).
    /// </summary>
    public Vector3? LookTowards(IReadOnlyList<Vector3> radar, bool anywhere = false)
    {
        Vector3? best = null;
        float nearest = anywhere ? float.MaxValue : Watch;
        for (int i = 0; i < radar.Count; i++)
        {
            float d = Bearing.Flat(radar[i], Facility);
            if (d < nearest)
            {
                nearest = d;
                best = radar[i];
            }
        }
        return best;
    }
}
