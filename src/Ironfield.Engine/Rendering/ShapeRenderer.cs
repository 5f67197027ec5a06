using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>Unit primitives. A plane is a flat square and a disc a flat circle, both facing up: marks on the ground, with no sides to flicker.</summary>
public enum ShapeKind { Box, Cylinder, Cone, Sphere, Capsule, Plane, Disc }

/// <summary>
/// One lit primitive drawn at its object's placement. Composite models are several of these,
/// on one object or on children. A colour with alpha below 1 is drawn see-through, after the solid shapes.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Kind = ShapeKind.Box;

    /// <summary>Full extents in the object's own units before its scale (a cylinder's x and z are its diameter).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector3 Offset = Vector3.Zero;

    /// <summary>Extra turn of the shape relative to the object, in degrees.</summary>
    public Vector3 Euler = Vector3.Zero;

    public Rgba Color = Rgba.White;

    /// <summary>Name of a texture under content/textures, or empty for plain colour.</summary>
    public string Texture = "";

    /// <summary>How many times the texture repeats across the shape.</summary>
    public Vector2 Tiling = Vector2.One;

    public bool CastsShadow = true;

    /// <summary>The drawing's record of this shape while a window draws it.</summary>
    internal PlacedShape? Batched;

    /// <summary>The shape's placement in the world: object placement, then offset and turn.</summary>
    public Matrix4x4 WorldMatrix => Local * Owner.WorldMatrix;

    // The drawing asks for every shape's placement each frame; its turn and offset seldom change.
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Vector3 _localEuler, _localOffset;

    private Matrix4x4 Local
    {
        get
        {
            if (Euler != _localEuler || Offset != _localOffset)
            {
                (_localEuler, _localOffset) = (Euler, Offset);
                _local = Matrix4x4.CreateFromQuaternion(Angles.ToRotation(Euler)) * Matrix4x4.CreateTranslation(Offset);
            }
            return _local;
        }
    }

    protected internal override void Activated() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Deactivated() => RenderWorld.Of(Runtime).Remove(this);

    /// <summary>World-space axis-aligned bounds of the shape's box.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var m = WorldMatrix;
        var half = Size / 2f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
