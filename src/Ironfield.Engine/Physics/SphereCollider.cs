/*
 * Gives a collider a sphere shape, sized by one radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override Vector3 HalfExtents => new(Radius);
    public override bool IsRound => true;

    /// <summary>
    /// A Radius below SmallestSize is raised here only; HalfExtents still reports it raw.
    /// </summary>
    internal override RigidBodyShape CreateShape() => new SphereShape(MathF.Max(Radius, SmallestSize));
}
