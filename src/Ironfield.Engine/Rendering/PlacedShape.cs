using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>What the world batches last baked of a shape, and whether it has settled. Used again for another shape once its own has gone.</summary>
internal sealed class PlacedShape
{
    public ShapeRenderer Shape { get; private set; } = null!;
    public Matrix4x4 World;
    public Rgba Color;
    public Vector3 Size, Euler, Offset;
    public ShapeKind Kind;
    public int StillFrames;
    public int SeenIn;
    public BatchSlot Slot;

    // A settled shape's placement is worked out again only once its object or an ancestor has moved.
    private PlacementStamps.Stamp[]? _chain;
    private long _settledAt;

    public bool Settled { get; private set; }

    public void Begin(ShapeRenderer shape)
    {
        Shape = shape;
        Take(shape.WorldMatrix);
        (StillFrames, SeenIn, Slot) = (0, 0, default);
    }

    public bool Untouched => Settled && !PlacementStamps.MovedSince(_chain!, _settledAt)
        && Color == Shape.Color && Size == Shape.Size && Kind == Shape.Kind && Euler == Shape.Euler && Offset == Shape.Offset;

    public bool Differs(in Matrix4x4 world) => World != world || Color != Shape.Color || Size != Shape.Size || Kind != Shape.Kind;

    public void Take(in Matrix4x4 world)
    {
        World = world;
        (Color, Size, Kind, Euler, Offset) = (Shape.Color, Shape.Size, Shape.Kind, Shape.Euler, Shape.Offset);
    }

    /// <summary>Settles the shape where it is now (again, after its chain moved and it stayed put).</summary>
    public void Settle(PlacementStamps stamps)
    {
        Settled = true;
        _chain = stamps.Chain(Shape.Owner, _chain);
        _settledAt = stamps.Now;
    }

    public void Unsettle(PlacementStamps stamps)
    {
        Settled = false;
        if (_chain is not null) stamps.Release(_chain);
        _chain = null;
    }
}
