/*
 * Turns one size into world bounds and a Jitter box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in the object's own units.</summary>
    public Vector3 Size = Vector3.One;

    public override Vector3 HalfExtents => Size / 2f;

    /// <summary>
    /// Clamped per axis: size (2, 0, 2) builds (2, 0.001, 2).
    /// </summary>
    internal override RigidBodyShape CreateShape() =>
        new BoxShape(Vector3.Max(Size, new Vector3(SmallestSize)).ToJ());
}
