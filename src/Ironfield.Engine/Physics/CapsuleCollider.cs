using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

/// <summary>A capsule standing along the object's y axis; <see cref="Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    public override Vector3 HalfExtents => new(Radius, MathF.Max(Height / 2f, Radius), Radius);
    public override bool IsRound => true;

    internal override RigidBodyShape CreateShape()
    {
        float radius = MathF.Max(Radius, SmallestSize);
        return new CapsuleShape(radius, MathF.Max(Height - 2f * radius, 0f));
    }
}
