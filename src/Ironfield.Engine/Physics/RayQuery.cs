using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Ray casts through Jitter's tree. Triggers are skipped before the shape test; a hit at distance 0
/// means the ray starts inside that shape, and is skipped after it. For all hits the post-filter notes
/// each candidate and refuses it, so the search goes on through everything on the ray.
/// </summary>
internal sealed class RayQuery
{
    private readonly DynamicTree.RayCastFilterPre _solidOnly;
    private readonly DynamicTree.RayCastFilterPost _notFromInside;
    private readonly DynamicTree.RayCastFilterPost _noteAll;
    private readonly List<RayHit> _all = new();
    private Vector3 _origin, _direction;

    public RayQuery()
    {
        _solidOnly = proxy => proxy is RigidBodyShape s && ColliderOf(s) is { IsTrigger: false };
        _notFromInside = result => result.Lambda > 0f;
        _noteAll = result =>
        {
            if (result.Lambda > 0f) _all.Add(ToHit(result.Entity!, result.Normal.ToNumerics(), result.Lambda));
            return false;
        };
    }

    public bool First(World world, Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        _origin = origin;
        _direction = direction;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _solidOnly, _notFromInside, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _solidOnly, _notFromInside, out proxy, out normal, out lambda);
        hit = found ? ToHit(proxy!, normal.ToNumerics(), lambda) : default;
        return found;
    }

    public RayHit[] All(World world, Vector3 origin, Vector3 direction, float maxDistance)
    {
        _origin = origin;
        _direction = direction;
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), _solidOnly, _noteAll, out _, out _, out _);
        else
            world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _solidOnly, _noteAll, out _, out _, out _);
        var hits = _all.ToArray();
        _all.Clear();
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    private RayHit ToHit(IDynamicTreeProxy proxy, Vector3 normal, float distance) =>
        new(ColliderOf((RigidBodyShape)proxy)!, _origin + _direction * distance, normal, distance);

    private static Collider? ColliderOf(RigidBodyShape shape) => ((BodyLink)shape.RigidBody.Tag!).ColliderOf(shape);
}
