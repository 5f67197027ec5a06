using System.Numerics;
using Raylib_cs;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Drawing;

/// <summary>
/// The world's shapes baked into batches: settled ones (rebuilt only when one of them changes or goes),
/// moving ones (rebuilt every frame), textured ones by texture, and see-through ones, which are drawn far
/// to near and rebuilt only when one of them changes or a camera sees them in another order. A shape is
/// looked at in a frame only while it is awake: it has come, changed, is not yet settled, or an object it
/// hangs below has moved.
/// </summary>
internal sealed class WorldBatches : IShapeWatch, IDisposable
{
    // Shapes that stay put for this many frames move to the batch that is only rebuilt when it changes.
    private const int SettleFrames = 30;

    private readonly RenderWorld _world;
    private readonly List<PlacedShape> _placed = new();
    private readonly List<PlacedShape> _awake = new();
    private readonly List<PlacedShape> _woken = new();
    private readonly PlacementStamps<PlacedShape> _stamps = new();
    private readonly Stack<PlacedShape> _spare = new();
    private readonly Action<PlacedShape> _wake;
    private readonly List<PlacedShape> _moving = new();
    private readonly List<PlacedShape> _movingWide = new();
    private readonly List<PlacedShape> _movingBuilt = new();
    private readonly List<PlacedShape> _seeThrough = new();
    private readonly List<ShapeRenderer> _textured = new();
    private readonly List<(float Distance, PlacedShape Shape)> _byDistance = new();
    private readonly List<PlacedShape> _fadedOrder = new();
    private bool _seeThroughChanged, _settledWent, _anyGone;
    private int _shown;
    private Vector3 _orderedFor = new(float.NaN);

    private readonly BatchSet _settledBatch = new();
    private readonly BatchSet _settledWideBatch = new();
    private readonly BatchSet _movingBatch = new();
    private readonly BatchSet _movingWideBatch = new();
    private readonly BatchSet _fadedBatch = new();
    private readonly Dictionary<string, BatchSet> _texturedBatches = new();

    private static readonly Comparison<(float Distance, PlacedShape Shape)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    public WorldBatches(RenderWorld world)
    {
        _world = world;
        _wake = _awake.Add;
        world.Batches = this;
        var shapes = world.Shapes;
        for (int i = 0; i < shapes.Count; i++) Came(shapes[i]);
    }

    /// <summary>Shapes on show in the last frame.</summary>
    public int Shapes => _shown + _textured.Count;

    public BatchSet Solid => _settledBatch;
    public BatchSet Moving => _movingBatch;
    /// <summary>Settled and moving shapes of plain colour with a side longer than <see cref="LitShader.FogSpan"/>, fogged per pixel.</summary>
    public BatchSet SolidWide => _settledWideBatch;
    public BatchSet MovingWide => _movingWideBatch;
    public IReadOnlyDictionary<string, BatchSet> Textured => _texturedBatches;
    public bool HasSeeThrough => _seeThrough.Count > 0;

    /// <summary>A shape joined the world.</summary>
    public void Came(ShapeRenderer shape)
    {
        if (shape.Batched is not null) return;
        var p = _spare.Count > 0 ? _spare.Pop() : new PlacedShape(_wake);
        p.Begin(shape);
        shape.Batched = p;
        _placed.Add(p);
        p.Wake();
    }

    /// <summary>A shape left the world; its record is let go at the next sort.</summary>
    public void Went(ShapeRenderer shape)
    {
        if (shape.Batched is not { } p) return;
        shape.Batched = null;
        _settledWent |= Withdraw(p);
        p.Gone = true;
        _anyGone = true;
    }

    /// <summary>Takes a record out of the plain batches; true when it was a settled one.</summary>
    private bool Withdraw(PlacedShape p)
    {
        if (!p.Shown) return false;
        p.Shown = false;
        _shown--;
        bool settled = p.Settled;
        p.Unsettle(_stamps);
        return settled;
    }

    /// <summary>
    /// Sorts the awake shapes and rebuilds the batches that changed, in memory only (<see cref="Upload"/>
    /// sends them). A settled shape costs nothing per frame until it changes, moves or goes.
    /// </summary>
    public void Sort()
    {
        bool rebuildSettled = _settledWent, shapesCame = false;
        _settledWent = false;
        _stamps.TakeMoved(_woken);
        foreach (var p in _woken) p.Wake();
        _woken.Clear();
        _textured.Clear();
        _moving.Clear();
        _movingWide.Clear();
        _seeThrough.Clear();
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var p = _awake[i];
            if (!p.Gone && Look(p, ref rebuildSettled, ref shapesCame)) _awake[kept++] = p;
            else p.Awake = false;
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        if (_anyGone) ForgetGone();

        if (rebuildSettled)
        {
            _settledBatch.Clear();
            _settledWideBatch.Clear();
            foreach (var p in _placed)
                if (p.Settled) AddTo(IsWide(p) ? _settledWideBatch : _settledBatch, p.Shape, p.World);
        }
        _seeThroughChanged |= shapesCame;
        BakeMoving(rebuild: shapesCame);
        // Few and seldom: rebuilt whole each frame.
        _movingWideBatch.Clear();
        foreach (var p in _movingWide) AddTo(_movingWideBatch, p.Shape, p.World);

        foreach (var batch in _texturedBatches.Values) batch.Clear();
        foreach (var shape in _textured)
        {
            if (!_texturedBatches.TryGetValue(shape.Texture, out var batch)) _texturedBatches[shape.Texture] = batch = new BatchSet();
            AddTo(batch, shape, shape.WorldMatrix);
        }
    }

    /// <summary>Sends the batches that <see cref="Sort"/> changed to the graphics card; on the window's thread.</summary>
    public void Upload()
    {
        _settledBatch.Upload();
        _settledWideBatch.Upload();
        _movingBatch.Upload();
        _movingWideBatch.Upload();
        foreach (var batch in _texturedBatches.Values) batch.Upload();
    }

    /// <summary>Sorts one awake shape into this frame's lists; false when it may sleep until something wakes it.</summary>
    private bool Look(PlacedShape p, ref bool rebuildSettled, ref bool shapesCame)
    {
        var shape = p.Shape;
        bool hidden = shape.Color.A <= 0.001f;
        if (hidden || shape.Texture.Length > 0)
        {
            rebuildSettled |= Withdraw(p);
            if (hidden) return false;
            _textured.Add(shape);
            return true;
        }
        var world = shape.WorldMatrix;
        if (!p.Shown)
        {
            // A record used again may sit where its last shape sat in the lists of the last frame.
            p.Shown = true;
            _shown++;
            p.Take(world);
            p.StillFrames = 0;
            shapesCame = true;
        }
        if (p.Differs(world))
        {
            p.Take(world);
            p.StillFrames = 0;
            if (p.Settled) rebuildSettled = true;
            p.Unsettle(_stamps);
            // Shapes that come or go, or turn solid or see-through, change the far-to-near list anyway.
            _seeThroughChanged |= p.Color.A < 0.999f;
        }
        else if (p.Settled) p.Settle(_stamps); // moved and back, or moved with its parent: still where it was
        else if (p.Color.A >= 0.999f && ++p.StillFrames >= SettleFrames)
        {
            p.Settle(_stamps);
            rebuildSettled = true;
        }
        if (p.Color.A < 0.999f) _seeThrough.Add(p);
        else if (!p.Settled) (IsWide(p) ? _movingWide : _moving).Add(p);
        else return false;
        return true;
    }

    /// <summary>
    /// The moving batch: while the same shapes move, only those that changed this frame are placed again,
    /// in their own slots; otherwise it is built anew.
    /// </summary>
    private void BakeMoving(bool rebuild)
    {
        if (rebuild || !SameShapes(_moving, _movingBuilt) || !RewriteChanged())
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

    private static bool SameShapes(List<PlacedShape> a, List<PlacedShape> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Lets go of the records of shapes that left the world.</summary>
    private void ForgetGone()
    {
        _anyGone = false;
        int kept = 0;
        for (int i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i];
            if (!p.Gone) _placed[kept++] = p;
            else _spare.Push(p);
        }
        _placed.RemoveRange(kept, _placed.Count - kept);
    }

    /// <summary>The see-through shapes far to near from <paramref name="eye"/>, rebuilt when that order or a shape changed.</summary>
    public BatchSet SeeThroughFrom(Vector3 eye)
    {
        if (!_orderedFor.Equals(eye) || _seeThroughChanged) OrderSeeThrough(eye);
        _fadedBatch.Upload();
        return _fadedBatch;
    }

    /// <summary>Builds the see-through batch far to near from <paramref name="eye"/>, in memory only.</summary>
    public void OrderSeeThrough(Vector3 eye)
    {
        _orderedFor = eye;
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
            _seeThroughChanged = false;
        }
    }

    private bool InFadedOrder()
    {
        if (_fadedOrder.Count != _byDistance.Count) return false;
        for (int i = 0; i < _fadedOrder.Count; i++)
            if (_fadedOrder[i] != _byDistance[i].Shape) return false;
        return true;
    }

    /// <summary>Copies of every batch last drawn, in the order drawn, with the program and texture each was drawn with.</summary>
    public List<DrawnMesh> Copy(Func<string, Texture2D?> texture, LitShader lit)
    {
        var meshes = new List<DrawnMesh>();
        _movingBatch.CopyTo(meshes, lit.Plain.Shader);
        _movingWideBatch.CopyTo(meshes, lit.Wide.Shader);
        _settledBatch.CopyTo(meshes, lit.Plain.Shader);
        _settledWideBatch.CopyTo(meshes, lit.Wide.Shader);
        foreach (var (name, batch) in _texturedBatches) batch.CopyTo(meshes, lit.Textured.Shader, texture(name));
        if (HasSeeThrough) _fadedBatch.CopyTo(meshes, lit.Plain.Shader, seeThrough: true);
        return meshes;
    }

    /// <summary>Whether a shape of plain colour is long enough that its fog must be worked out per pixel.</summary>
    private static bool IsWide(PlacedShape p)
    {
        var size = p.Shape.Size;
        ref readonly var w = ref p.World;
        var extent = new Vector3(size.X * new Vector3(w.M11, w.M12, w.M13).Length(), size.Y * new Vector3(w.M21, w.M22, w.M23).Length(),
            size.Z * new Vector3(w.M31, w.M32, w.M33).Length());
        return MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) > LitShader.FogSpan;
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
        if (_world.Batches == this) _world.Batches = null;
        foreach (var p in _placed)
            if (!p.Gone) p.Shape.Batched = null;
        _placed.Clear();
        _stamps.Dispose();
        _settledBatch.Dispose();
        _settledWideBatch.Dispose();
        _movingBatch.Dispose();
        _movingWideBatch.Dispose();
        _fadedBatch.Dispose();
        foreach (var batch in _texturedBatches.Values) batch.Dispose();
    }
}
