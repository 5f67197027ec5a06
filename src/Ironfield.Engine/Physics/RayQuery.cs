using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Ray casts through two trees of solid shapes: the still ones, built again only when they change, and
/// the moving ones, refitted when a ray first comes after a step and built afresh now and then so that
/// drifting bodies do not leave it lopsided. A hit at distance 0 means the ray starts inside that shape,
/// and is skipped. Every answer is the one a search of every solid shape would give.
/// </summary>
internal sealed class RayQuery
{
    // Refits before the moving tree is built again: a second or so of play at 60 steps.
    private const int RefitsPerBuild = 60;

    private readonly Dictionary<SceneObject, BodyLink> _links;
    private readonly RayTree _still = new(), _moving = new();
    private readonly List<Collider> _gather = new();
    private readonly List<(Collider Collider, Vector3 Normal, float Distance)> _all = new();
    private bool _stillStale = true, _membershipStale = true, _movingStale = true;
    private int _refits;

    public RayQuery(Dictionary<SceneObject, BodyLink> links) => _links = links;

    /// <summary>Moves on whenever a solid shape may have joined, left or moved: an answer of the same version stands.</summary>
    public long Version { get; private set; }

    /// <summary>A solid collider joined or left a still or a moving body, or such a body came or went.</summary>
    public void Joined(bool still)
    {
        if (still) _stillStale = true;
        else _membershipStale = true;
        Version++;
    }

    /// <summary>A body was placed by code, or the simulation moved the bodies.</summary>
    public void Moved(bool still)
    {
        if (still) _stillStale = true;
        else _movingStale = true;
        Version++;
    }

    public bool First(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        Refresh();
        float nearest = maxDistance;
        Collider? collider = null;
        var normal = Vector3.Zero;
        _still.Nearest(origin, direction, ref nearest, ref collider, ref normal);
        _moving.Nearest(origin, direction, ref nearest, ref collider, ref normal);
        hit = collider is null ? default : new RayHit(collider, origin + direction * nearest, normal, nearest);
        return collider is not null;
    }

    public RayHit[] All(Vector3 origin, Vector3 direction, float maxDistance)
    {
        Refresh();
        _still.Every(origin, direction, maxDistance, _all);
        _moving.Every(origin, direction, maxDistance, _all);
        var hits = new RayHit[_all.Count];
        for (int i = 0; i < hits.Length; i++)
        {
            var (c, n, d) = _all[i];
            hits[i] = new RayHit(c, origin + direction * d, n, d);
        }
        _all.Clear();
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }


    private void Refresh()
    {
        if (_stillStale)
        {
            Gather(still: true);
            _still.Build(_gather);
            _stillStale = false;
        }
        if (_membershipStale || (_movingStale && ++_refits >= RefitsPerBuild))
        {
            Gather(still: false);
            _moving.Build(_gather);
            _membershipStale = _movingStale = false;
            _refits = 0;
        }
        else if (_movingStale)
        {
            _moving.Refit();
            _movingStale = false;
        }
        _gather.Clear();
    }

    private void Gather(bool still)
    {
        _gather.Clear();
        foreach (var link in _links.Values)
        {
            if (link.IsStatic != still) continue;
            foreach (var c in link.Colliders)
                if (!c.IsTrigger && c.Shape is not null) _gather.Add(c);
        }
    }
}
