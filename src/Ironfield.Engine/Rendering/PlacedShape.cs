using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// What the world batches last baked of a shape, and where it stands with them: awake (looked at every
/// frame), shown (in the plain batches), settled. Used again for another shape once its own has gone.
/// </summary>
internal sealed class PlacedShape
{
    private readonly Action<PlacedShape> _woke;

    public PlacedShape(Action<PlacedShape> woke) => _woke = woke;

    public ShapeRenderer Shape { get; private set; } = null!;
    public Matrix4x4 World;
    public Rgba Color;
    public Vector3 Size;
    public ShapeKind Kind;
    public int StillFrames;
    public BatchSlot Slot;

    /// <summary>In the list the batches look at every frame.</summary>
    public bool Awake { get; set; }

    /// <summary>In the settled, moving or see-through batch (not hidden, not textured).</summary>
    public bool Shown { get; set; }

    /// <summary>Its shape has left the world; the record waits to be used again.</summary>
    public bool Gone { get; set; }

    // A settled shape hangs below its object and that object's ancestors until one of them moves.
    private PlacementStamps<PlacedShape>.Stamp[]? _chain;

    public bool Settled { get; private set; }

    public void Begin(ShapeRenderer shape)
    {
        Shape = shape;
        (StillFrames, Slot, Awake, Shown, Gone) = (0, default, false, false, false);
    }

    /// <summary>Something of the shape changed, or an object it hangs below moved: look at it in the next frame.</summary>
    public void Wake()
    {
        if (Awake || Gone) return;
        Awake = true;
        _woke(this);
    }

    public bool Differs(in Matrix4x4 world) => World != world || Color != Shape.Color || Size != Shape.Size || Kind != Shape.Kind;

    public void Take(in Matrix4x4 world)
    {
        World = world;
        (Color, Size, Kind) = (Shape.Color, Shape.Size, Shape.Kind);
    }

    /// <summary>Settles the shape where it is now (again, after its chain moved and it stayed put).</summary>
    public void Settle(PlacementStamps<PlacedShape> stamps)
    {
        Settled = true;
        _chain = stamps.Hang(this, Shape.Owner, _chain);
    }

    public void Unsettle(PlacementStamps<PlacedShape> stamps)
    {
        Settled = false;
        if (_chain is not null) stamps.Release(this, _chain);
        _chain = null;
    }
}

/// <summary>Where a shape's vertices lie in the window's batches, and the geometry they were cut from.</summary>
internal readonly record struct BatchSlot(int Batch, int FirstVertex, UnitGeometry Geometry);
