using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Where agents may drive, seen from above: while any area is active the walkable grid covers only
/// the box round the active areas (the stage being fought, not the whole battlefield under one ground).
/// </summary>
public sealed class NavigationArea : Component
{
    /// <summary>Centre on the ground (x, z) relative to the object's position.</summary>
    public Vector2 Center = Vector2.Zero;

    /// <summary>Extents along x and z in world units.</summary>
    public Vector2 Size = new(10f, 10f);

    /// <summary>World corners on the ground (x, z).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var centre = new Vector2(Owner.Position.X, Owner.Position.Z) + Center;
            return (centre - Size / 2f, centre + Size / 2f);
        }
    }

    protected internal override void Activated() => Runtime.Navigation.Add(this);
    protected internal override void Deactivated() => Runtime.Navigation.Remove(this);
}
