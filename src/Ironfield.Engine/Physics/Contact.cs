using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>A solid collision as a behaviour hears of it: the other side's collider and object.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.Owner;
}
