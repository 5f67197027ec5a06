using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A shape on a scene object that collides, or, flagged as a trigger, only reports overlaps.
/// On an object under a <see cref="RigidBody"/> (or with one) it is part of that body; otherwise it
/// stands still where its object is and follows the object when code moves it.
/// Shape fields are read when the collider joins the simulation (the physics step after it comes to life).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of colliding; read when the collider joins.</summary>
    public bool IsTrigger;

    /// <summary>
    /// A trigger that senses only colliders on objects with this tag; empty senses all. Its object's
    /// behaviours hear nothing of the rest, and no other volume hears it; a pair that neither side senses
    /// never reaches the broad phase's list, which keeps a wide volume among a crowd cheap.
    /// </summary>
    public string Senses
    {
        get => _senses;
        set
        {
            if (_senses == value) return;
            _senses = value;
            // The pairs it may have are settled when its shape joins the tree: it joins again.
            if (Joined) Runtime.Physics.Rejoin(this);
        }
    }
    private string _senses = "";

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector3 Center = Vector3.Zero;

    /// <summary>Extra turn of the shape relative to the object, in degrees.</summary>
    public Vector3 Euler = Vector3.Zero;

    public SceneObject Object => Owner;
    public string Tag => Owner.Tag;
    public string Name => Owner.Name;

    /// <summary>The shape's placement in the world: object placement, then centre and turn.</summary>
    public Matrix4x4 WorldMatrix => LocalMatrix * Owner.WorldMatrix;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var m = WorldMatrix;
        var half = HalfExtents;
        var centre = m.Translation;
        // Extent along each world axis: the box's half extents through the absolute rotation-scale part.
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    /// <summary>Half extents of the shape's own box before the object's placement.</summary>
    public abstract Vector3 HalfExtents { get; }

    /// <summary>Round about its own y axis (a circle seen from above when upright).</summary>
    public virtual bool IsRound => false;

    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateFromQuaternion(Angles.ToRotation(Euler)) * Matrix4x4.CreateTranslation(Center);

    /// <summary>Jitter refuses empty shapes; a flat collider in content gets this thickness instead.</summary>
    internal const float SmallestSize = 1e-3f;

    /// <summary>The shape at the origin in its own axes, without scale.</summary>
    internal abstract RigidBodyShape CreateShape();

    // ---- membership, kept by the physics world ----

    internal int Id { get; set; }
    internal bool Joined { get; set; }
    internal bool Pending { get; set; }
    internal BodyLink? Link { get; set; }
    internal RigidBodyShape? Shape { get; set; }
    internal Matrix4x4 BuiltMatrix { get; set; }
    internal PlacementWatch? Watch { get; set; }

    /// <summary>
    /// A volume that senses one tag is a sense, not a thing: no volume hears it. Otherwise, where enemies
    /// crowd, every target volume would hear every neighbour's wide radar, pairs that grow with the crowd's square.
    /// </summary>
    internal bool Notices(Collider other) => IsTrigger && !other.IsSense && (_senses.Length == 0 || other.Owner.Tag == _senses);

    internal bool IsSense => IsTrigger && _senses.Length > 0;

    /// <summary>Whether the two could ever touch or be told of each other while tags and senses stay as they are.</summary>
    internal static bool MayMeet(Collider a, Collider b) =>
        (!a.IsTrigger && !b.IsTrigger) || (!a.IgnoresTriggers && !b.IgnoresTriggers && (a.Notices(b) || b.Notices(a)));

    /// <summary>Pieces of debris pass through trigger volumes unnoticed.</summary>
    internal bool IgnoresTriggers { get; set; }

    protected internal override void Activated() => Runtime.Physics.Join(this);
    protected internal override void Deactivated() => Runtime.Physics.Leave(this);
}
