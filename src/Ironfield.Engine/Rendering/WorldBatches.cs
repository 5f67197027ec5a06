using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The world's shapes baked into batches: settled ones (rebuilt only when one of them changes or goes),
/// moving ones (rebuilt every frame), textured ones by texture, and see-through ones, which are drawn far
/// to near and rebuilt only when one of them changes or a camera sees them in another order.
/// </summary>
internal sealed class WorldBatches : IDisposable
{
    // Shapes that stay put for this many frames move to the batch that is only rebuilt when it changes.
    private const int SettleFrames = 30;

    private sealed class Placed
    {
        public readonly ShapeRenderer Shape;
        public Matrix4x4 World;
        public Rgba Color;
        public Vector3 Size, Euler, Offset;
        public ShapeKind Kind;
        public int StillFrames;
        public bool Settled;
        public int SeenIn;
        public BatchSlot Slot;

        // A settled shape's placement is worked out again only once its object or an ancestor has moved.
        private readonly PlacementWatch _watch;
        private bool _moved;

        public Placed(ShapeRenderer shape)
        {
            Shape = shape;
            _watch = new PlacementWatch(_ => _moved = true);
        }

        public bool Untouched => Settled && !_moved && Color == Shape.Color && Size == Shape.Size && Kind == Shape.Kind
            && Euler == Shape.Euler && Offset == Shape.Offset;

        public bool Differs(in Matrix4x4 world) => World != world || Color != Shape.Color || Size != Shape.Size || Kind != Shape.Kind;

        public void Take(in Matrix4x4 world)
        {
            World = world;
            (Color, Size, Kind, Euler, Offset) = (Shape.Color, Shape.Size, Shape.Kind, Shape.Euler, Shape.Offset);
        }

        public void Settle(bool settled)
        {
            Settled = settled;
            _moved = false;
            if (settled) _watch.Watch(Shape.Owner, null);
            else _watch.Clear();
        }
    }

    private readonly Dictionary<ShapeRenderer, Placed> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Placed> _moving = new();
    private readonly List<Placed> _movingBuilt = new();
    private readonly List<Placed> _seeThrough = new();
    private readonly List<ShapeRenderer> _textured = new();
    private readonly List<ShapeRenderer> _gone = new();
    private readonly List<(float Distance, Placed Shape)> _byDistance = new();
    private readonly List<Placed> _fadedOrder = new();
    private bool _seeThroughChanged;
    private int _frame;

    private readonly BatchSet _settledBatch = new();
    private readonly BatchSet _movingBatch = new();
    private readonly BatchSet _fadedBatch = new();
    private readonly Dictionary<string, BatchSet> _texturedBatches = new();

    private static readonly Comparison<(float Distance, Placed Shape)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Shapes on show in the last frame.</summary>
    public int Shapes => _placed.Count + _textured.Count;

    public BatchSet Solid => _settledBatch;
    public BatchSet Moving => _movingBatch;
    public IReadOnlyDictionary<string, BatchSet> Textured => _texturedBatches;
    public bool HasSeeThrough => _seeThrough.Count > 0;

    /// <summary>
    /// Sorts the shapes and rebuilds the batches that changed. A settled shape costs its placement's
    /// comparison per frame until it moves or goes.
    /// </summary>
    public void Sort(IReadOnlyList<ShapeRenderer> shapes)
    {
        _frame++;
        bool rebuildSettled = false;
        int seen = 0;
        _textured.Clear();
        _moving.Clear();
        _seeThrough.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Color.A <= 0.001f) continue;
            if (shape.Texture.Length > 0) { _textured.Add(shape); continue; }
            if (!_placed.TryGetValue(shape, out var p))
            {
                _placed[shape] = p = new Placed(shape);
                p.Take(shape.WorldMatrix);
            }
            else if (p.Untouched)
            {
                p.SeenIn = _frame;
                seen++;
                continue;
            }
            var world = shape.WorldMatrix;
            if (p.Differs(world))
            {
                p.Take(world);
                p.StillFrames = 0;
                if (p.Settled) rebuildSettled = true;
                p.Settle(false);
                // Shapes that come or go, or turn solid or see-through, change the far-to-near list anyway.
                _seeThroughChanged |= p.Color.A < 0.999f;
            }
            else if (p.Settled) p.Settle(true); // moved and back, or moved with its parent: still where it was
            else if (p.Color.A >= 0.999f && ++p.StillFrames >= SettleFrames)
            {
                p.Settle(true);
                rebuildSettled = true;
            }
            p.SeenIn = _frame;
            seen++;
            if (p.Color.A < 0.999f) _seeThrough.Add(p);
            else if (!p.Settled) _moving.Add(p);
        }
        if (seen != _placed.Count) rebuildSettled |= ForgetGone();

        if (rebuildSettled)
        {
            _settledBatch.Clear();
            foreach (var p in _placed.Values)
                if (p.Settled) AddTo(_settledBatch, p.Shape, p.World);
            _settledBatch.Upload();
        }
        BakeMoving();

        foreach (var batch in _texturedBatches.Values) batch.Clear();
        foreach (var shape in _textured)
        {
            if (!_texturedBatches.TryGetValue(shape.Texture, out var batch)) _texturedBatches[shape.Texture] = batch = new BatchSet();
            AddTo(batch, shape, shape.WorldMatrix);
        }
        foreach (var batch in _texturedBatches.Values) batch.Upload();
    }

    /// <summary>
    /// The moving batch: while the same shapes move, only those that changed this frame are placed again,
    /// in their own slots; otherwise it is built anew.
    /// </summary>
    private void BakeMoving()
    {
        if (!SameShapes(_moving, _movingBuilt) || !RewriteChanged())
        {
            _movingBatch.Clear();
            _movingBuilt.Clear();
            foreach (var p in _moving)
            {
                var b = Bake.Of(p.Shape, p.World);
                p.Slot = _movingBatch.Add(b.Geometry, b.Model, b.Lower, b.Color, b.Tiling);
                _movingBuilt.Add(p);
            }
        }
        _movingBatch.Upload();
    }

    /// <summary>Places the shapes that changed this frame again; false when one needs other geometry than its slot holds.</summary>
    private bool RewriteChanged()
    {
        foreach (var p in _moving)
        {
            if (p.StillFrames > 0) continue;
            var b = Bake.Of(p.Shape, p.World);
            if (b.Geometry != p.Slot.Geometry) return false;
            _movingBatch.Rewrite(p.Slot, b.Model, b.Lower, b.Color, b.Tiling);
        }
        return true;
    }

    private static bool SameShapes(List<Placed> a, List<Placed> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Drops the shapes not seen this frame; true when a settled one went.</summary>
    private bool ForgetGone()
    {
        bool settledWent = false;
        _gone.Clear();
        foreach (var (shape, p) in _placed)
            if (p.SeenIn != _frame) _gone.Add(shape);
        foreach (var shape in _gone)
        {
            var p = _placed[shape];
            settledWent |= p.Settled;
            p.Settle(false);
            _placed.Remove(shape);
        }
        return settledWent;
    }

    /// <summary>The see-through shapes far to near from <paramref name="eye"/>, rebuilt when that order or a shape changed.</summary>
    public BatchSet SeeThroughFrom(Vector3 eye)
    {
        _byDistance.Clear();
        foreach (var p in _seeThrough) _byDistance.Add((Vector3.DistanceSquared(eye, p.Shape.Owner.Position), p));
        _byDistance.Sort(FarFirst);
        if (_seeThroughChanged || !InFadedOrder())
        {
            _fadedBatch.Clear();
            _fadedOrder.Clear();
            foreach (var (_, p) in _byDistance)
            {
                AddTo(_fadedBatch, p.Shape, p.World);
                _fadedOrder.Add(p);
            }
            _fadedBatch.Upload();
            _seeThroughChanged = false;
        }
        return _fadedBatch;
    }

    private bool InFadedOrder()
    {
        if (_fadedOrder.Count != _byDistance.Count) return false;
        for (int i = 0; i < _fadedOrder.Count; i++)
            if (_fadedOrder[i] != _byDistance[i].Shape) return false;
        return true;
    }

    /// <summary>Copies of every batch last drawn, with the texture each was drawn with.</summary>
    public List<DrawnMesh> Copy(Func<string, Texture2D?> texture)
    {
        var meshes = new List<DrawnMesh>();
        _settledBatch.CopyTo(meshes);
        _movingBatch.CopyTo(meshes);
        foreach (var (name, batch) in _texturedBatches) batch.CopyTo(meshes, texture(name));
        if (HasSeeThrough) _fadedBatch.CopyTo(meshes, seeThrough: true);
        return meshes;
    }

    private static void AddTo(BatchSet batch, ShapeRenderer shape, in Matrix4x4 world)
    {
        var b = Bake.Of(shape, world);
        batch.Add(b.Geometry, b.Model, b.Lower, b.Color, b.Tiling);
    }

    /// <summary>What a shape puts into a batch: its cut of a unit primitive, placed, coloured and tiled.</summary>
    private readonly record struct Bake(UnitGeometry Geometry, Matrix4x4 Model, Matrix4x4 Lower, Color Color, Vector2 Tiling)
    {
        public static Bake Of(ShapeRenderer shape, in Matrix4x4 world)
        {
            var color = UiPainter.ToColor(shape.Color);
            var tiling = shape.Texture.Length > 0 ? shape.Tiling : Vector2.One;
            var geometry = UnitGeometry.For(shape.Kind, UnitGeometry.DetailFor(Across(shape, world)));
            if (shape.Kind != ShapeKind.Capsule)
            {
                var model = Matrix4x4.CreateScale(MeshScale(shape)) * world;
                return new Bake(geometry, model, model, color, tiling);
            }
            // Round ends as wide as the capsule is thin, pulled apart by its straight part.
            var size = Vector3.Max(shape.Size, new Vector3(1e-4f));
            float d = MathF.Min(size.X, size.Z), straight = MathF.Max(0f, size.Y - d);
            var scale = Matrix4x4.CreateScale(size.X, d, size.Z);
            return new Bake(geometry, scale * Matrix4x4.CreateTranslation(0f, straight / 2f, 0f) * world,
                scale * Matrix4x4.CreateTranslation(0f, -straight / 2f, 0f) * world, color, tiling);
        }
    }

    /// <summary>How wide a shape is in the world, across its round side (a sphere: its largest extent).</summary>
    private static float Across(ShapeRenderer shape, in Matrix4x4 world)
    {
        var size = shape.Size;
        float x = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
        float z = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        float across = MathF.Max(x, z);
        return shape.Kind == ShapeKind.Sphere ? MathF.Max(across, size.Y * new Vector3(world.M21, world.M22, world.M23).Length()) : across;
    }

    // A flat scale would make the normal matrix singular and the surface black; a plane or disc has no thickness anyway.
    private static Vector3 MeshScale(ShapeRenderer shape) =>
        shape.Kind is ShapeKind.Plane or ShapeKind.Disc ? shape.Size with { Y = 1f } : Vector3.Max(shape.Size, new Vector3(1e-4f));

    public void Dispose()
    {
        foreach (var p in _placed.Values) p.Settle(false);
        _settledBatch.Dispose();
        _movingBatch.Dispose();
        _fadedBatch.Dispose();
        foreach (var batch in _texturedBatches.Values) batch.Dispose();
    }
}
