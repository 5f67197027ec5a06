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
    public Known? Choose(IReadOnlyList<Known> known) =>
        known.Where(k => k.Kind == TargetKind.Tank).MinBy(k => Bearing.Flat(k.Centre, Facility) + k.Centre.Y * PileWeight);

    /// <summary>Where to look: the radar's target nearest the facility, if one is near it.</summary>
    public Vector3? LookTowards(IEnumerable<Vector3> radar) =>
        radar.Where(p => Bearing.Flat(p, Facility) < Watch).Cast<Vector3?>().MinBy(p => Bearing.Flat(p!.Value, Facility));
}
