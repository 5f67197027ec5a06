/*
 * Turns one radius and height into world bounds and a Jitter cylinder.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

/// <summary>A cylinder standing along the object's y axis.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 1f;

    public override Vector3 HalfExtents => new(Radius, Height / 2f, Radius);
    public override bool IsRound => true;

    /// <summary>
    /// Height goes before radius; a zero in either becomes 0.001 here, while HalfExtents keeps the
    /// zero.
    /// </summary>
    internal override RigidBodyShape CreateShape() =>
        new CylinderShape(MathF.Max(Height, SmallestSize), MathF.Max(Radius, SmallestSize));
}
