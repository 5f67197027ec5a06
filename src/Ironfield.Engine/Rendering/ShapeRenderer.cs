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
    // Properties, not fields: the drawing looks again only at shapes that changed or moved.
    private ShapeKind _kind = ShapeKind.Box;
    private Vector3 _size = Vector3.One, _offset, _euler;
    private Rgba _color = Rgba.White;
    private string _texture = "";
    private Vector2 _tiling = Vector2.One;

    public ShapeKind Kind { get => _kind; set { if (_kind != value) { _kind = value; Changed(); } } }

    /// <summary>Full extents in the object's own units before its scale (a cylinder's x and z are its diameter).</summary>
    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector3 Offset { get => _offset; set { if (_offset != value) { _offset = value; LocalChanged(); } } }

    /// <summary>Extra turn of the shape relative to the object, in degrees.</summary>
    public Vector3 Euler { get => _euler; set { if (_euler != value) { _euler = value; LocalChanged(); } } }

    public Rgba Color { get => _color; set { if (_color != value) { _color = value; Changed(); } } }

    /// <summary>Name of a texture under content/textures, or empty for plain colour.</summary>
    public string Texture { get => _texture; set { if (_texture != value) { _texture = value; Changed(); } } }

    /// <summary>How many times the texture repeats across the shape.</summary>
    public Vector2 Tiling { get => _tiling; set { if (_tiling != value) { _tiling = value; Changed(); } } }

    public bool CastsShadow = true;

    /// <summary>The drawing's record of this shape while a window draws it.</summary>
    internal PlacedShape? Batched;

    /// <summary>The shape's placement in the world: object placement, then offset and turn.</summary>
    public Matrix4x4 WorldMatrix => Local * Owner.WorldMatrix;

    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localStale;

    private Matrix4x4 Local
    {
        get
        {
            if (_localStale)
            {
                _localStale = false;
                _local = Matrix4x4.CreateFromQuaternion(Angles.ToRotation(_euler)) * Matrix4x4.CreateTranslation(_offset);
            }
            return _local;
        }
    }

    private void LocalChanged()
    {
        _localStale = true;
        Changed();
    }

    private void Changed() => Batched?.Wake();

    /// <summary>Where the shape stands in <see cref="RenderWorld.Shapes"/> while it is on show.</summary>
    internal int ShownAt { get; set; } = -1;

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
