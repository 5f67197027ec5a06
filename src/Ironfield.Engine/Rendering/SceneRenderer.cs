/*
 * Turns the runtime's shapes, boards and canvases into one frame. Draw gathers the enabled
 * cameras, sorts the shapes into batches once, lays out the world boards once, and lets DrawCamera
 * draw them for each camera before the screen canvases go on top. The cameras share the batches,
 * the material and the pen, so each step puts back the texture, recording and graphics state it
 * changed. RecordNextFrame must come before the Draw it is meant for, and Capture after it,
 * because Capture reads what that Draw left in the batches.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Draws a frame with the window library: every enabled camera in depth order (solid shapes, then
/// see-through ones far to near, then world boards), then the screen canvases over it all.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // OpenGL wants depth from -1 to 1 where the world's matrices give 0 to 1.
    private static readonly Matrix4x4 GlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private readonly Runtime _runtime;
    private readonly RenderWorld _world;
    private readonly LitShader _shader = new();
    private readonly TextureCache _textures;
    private readonly UiPainter _painter;
    /// <summary>
    /// Shared with the painter: setting Recording or a placement here acts on what the painter
    /// draws next.
    /// </summary>
    private readonly UiPen _pen = new();
    private bool _recordNext;
    private List<UiStroke> _worldStrokes = new(), _screenStrokes = new();
    private Material _material;
    private readonly Texture2D _white;
    private readonly List<Camera> _cameras = new();
    private readonly List<ShapeRenderer> _seeThrough = new();
    private readonly List<ShapeRenderer> _textured = new();
    private readonly List<(float Distance, ShapeRenderer Shape)> _seeThroughByDistance = new();
    /// <summary>
    /// What was last baked of each opaque, untextured shape, keyed by the object itself and not by
    /// equality.
    /// </summary>
    private readonly Dictionary<ShapeRenderer, Placed> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShapeRenderer> _gone = new();
    /// <summary>
    /// Three lifetimes: settled is rebuilt when its contents change, moving once a frame, and faded
    /// once per camera because its order depends on the eye.
    /// </summary>
    private readonly BatchSet _settled = new();
    private readonly BatchSet _moving = new();
    private readonly BatchSet _faded = new();
    /// <summary>
    /// One set per texture name, kept when no shape uses the name any more; it is then empty and
    /// skipped when drawing.
    /// </summary>
    private readonly Dictionary<string, BatchSet> _texturedBatches = new();
    private int _frame;

    // Shapes that stay put for this many frames move to the batch that is only rebuilt when it changes.
    private const int SettleFrames = 30;

    private sealed class Placed
    {
        public Matrix4x4 World;
        public Rgba Color;
        public Vector3 Size;
        public ShapeKind Kind;
        public int StillFrames;
        public bool Settled;
        /// <summary>
        /// The frame number in which Sort last met the shape; an older number means it no longer
        /// belongs in the plain batches.
        /// </summary>
        public int SeenIn;
    }
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<(Canvas Canvas, List<UiNode> Nodes)> _boards = new();
    /// <summary>
    /// Node lists lent to the boards by position and used again each frame, so there are as many as
    /// the most boards laid out at once.
    /// </summary>
    private readonly List<List<UiNode>> _boardNodes = new();

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// The operands are swapped to sort from far to near, as blending needs.
    /// </summary>
    private static readonly Comparison<(float Distance, ShapeRenderer Shape)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<Canvas> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = RenderWorld.Of(runtime);
        _textures = new TextureCache(runtime);
        Font = new GlyphFont(runtime);
        _painter = new UiPainter(runtime, Font, _textures, _pen);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // The default material's plain white texture, kept before UseTexture can replace it, so
        // that untextured shapes keep their own colour.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public GlyphFont Font { get; }

    /// <summary>Shapes on show in the last frame.</summary>
    public int DrawnShapes { get; private set; }

    /// <summary>World triangles sent in the last frame, over every camera.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>
    /// Already transposed and in OpenGL's depth range, just as they were loaded for the first
    /// camera drawn.
    /// </summary>
    private Matrix4x4 _firstGlView, _firstGlProjection;
    private bool _firstCameraSeen;

    /// <summary>Writes down the interface's 2D calls in the next frame drawn, for <see cref="Capture"/>.</summary>
    public void RecordNextFrame() => _recordNext = true;

    /// <summary>
    /// The last frame's world triangles, its first camera and, when <see cref="RecordNextFrame"/> asked for
    /// it, its interface's 2D calls: for drawing the same again elsewhere.
    /// </summary>
    public DrawnFrame Capture()
    {
        var meshes = new List<DrawnMesh>();
        _settled.CopyTo(meshes);
        _moving.CopyTo(meshes);
        foreach (var (name, batch) in _texturedBatches) batch.CopyTo(meshes, _textures.Shape(name));
        _faded.CopyTo(meshes, seeThrough: true);
        return new DrawnFrame(meshes, _firstGlView, _firstGlProjection, _shader.Shader, _worldStrokes, _screenStrokes);
    }

    public void Draw(Vector2 screen)
    {
        // New lists instead of cleared ones, so a DrawnFrame captured earlier keeps its strokes.
        if (_recordNext) (_worldStrokes, _screenStrokes) = (new List<UiStroke>(), new List<UiStroke>());
        DrawnTriangles = 0;
        _firstCameraSeen = false;
        _cameras.Clear();
        // Indexed: a foreach over the world's read-only lists would box an enumerator every frame.
        var cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].Enabled) _cameras.Add(cameras[i]);
        // Lower depths are drawn first, so a higher depth lands on top. The sort is not stable:
        // cameras of equal depth have no fixed order.
        _cameras.Sort(ByDepth);
        // Without a camera the background is still cleared and the screen canvases still drawn, so
        // a menu needs no camera.
        if (_cameras.Count == 0) Raylib.ClearBackground(new Color(24, 26, 30, 255));
        else
        {
            Sort();
            LayOutBoards();
        }
        foreach (var camera in _cameras) DrawCamera(camera, screen);

        _canvases.Clear();
        var canvases = _world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].WorldSpace) _canvases.Add(canvases[i]);
        _canvases.Sort(ByOrder);
        _pen.Recording = _recordNext ? _screenStrokes : null;
        var ui = UiInput.Of(_runtime);
        foreach (var canvas in _canvases)
        {
            var nodes = ui.LaidOut(canvas, screen);
            // With no layout from the input, one is built into the shared _nodes, which the
            // assignment inside the call also makes the list to paint. It must be painted before
            // the next canvas builds over it.
            if (nodes is null) UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes = _nodes);
            _painter.Paint(nodes, canvas.ScaleFor(screen.X, screen.Y), clip: true);
        }
        _pen.Recording = null;
        _recordNext = false;
        // raylib holds 2D calls back in a batch; this sends what is left.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Between frames: work that must not happen mid-draw.</summary>
    public void AfterFrame() => Font.Refresh();

    private void DrawCamera(Camera camera, Vector2 screen)
    {
        var (x, y, w, h) = camera.PixelViewport(screen);
        // Skips a view smaller than a pixel, which also keeps h from being zero in w / h below.
        if (w < 1f || h < 1f) return;
        // The viewport's y counts down from the top, OpenGL's up from the bottom: on a 720 high
        // screen, the top half (y 0, h 360) starts at 360.
        int glY = (int)(screen.Y - y - h);
        // Sends waiting 2D calls while the old viewport and matrices still hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)x, glY, (int)w, (int)h);
        var sun = _world.Sun;
        var light = sun is null ? SkyLighting.Fixed(camera.Sky) : SkyLighting.Of(sun, sun.Owner.Forward, camera.Sky);
        if (camera.ClearSky)
        {
            // A clear ignores the viewport but obeys the scissor, so this keeps it from wiping
            // what other cameras have drawn.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)x, glY, (int)w, (int)h);
            Raylib.ClearBackground(UiPainter.ToColor(light.Sky.WithAlpha(1f)));
            Rlgl.DisableScissorTest();
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(w / h);

        // GlDepth turns z into 2z - w, so depths 0, 0.5 and 1 become -1, 0 and 1. The transpose
        // goes from System.Numerics' row vectors to the column vectors raylib works with.
        var glProjection = Matrix4x4.Transpose(projection * GlDepth);
        var glView = Matrix4x4.Transpose(view);
        bool first = !_firstCameraSeen;
        if (first) (_firstGlView, _firstGlProjection, _firstCameraSeen) = (glView, glProjection, true);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(glProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(glView);
        Rlgl.EnableDepthTest();
        // The world is left-handed: seen through its own matrices, outward faces wind clockwise.
        Rlgl.SetCullFace(0);

        var eye = camera.Owner.Position;
        // Sent for each camera, as eye, sky and fog differ between them. Fog takes the sky's
        // colour, so far shapes melt into the background.
        _shader.SetScene(light.Direction, light.Color, light.Ambient, eye, Rgb(light.Sky), new Vector2(camera.FogStart, camera.FogEnd));

        UseTexture(null);
        _settled.Draw(_material);
        _moving.Draw(_material);
        int triangles = _settled.Triangles + _moving.Triangles;
        foreach (var (name, batch) in _texturedBatches)
        {
            if (batch.IsEmpty) continue;
            UseTexture(_textures.Shape(name));
            batch.Draw(_material);
            triangles += batch.Triangles;
        }
        UseTexture(null);
        // Cleared even when nothing is see-through, so that no triangles of an earlier camera or
        // frame remain for Capture.
        _faded.Clear();
        if (_seeThrough.Count > 0)
        {
            // See-through shapes are still hidden by solid ones but write no depth, so a near one
            // cannot cut out another behind it.
            Rlgl.DisableDepthMask();
            _seeThroughByDistance.Clear();
            // Squared distances sort the same way and spare the square root.
            foreach (var shape in _seeThrough) _seeThroughByDistance.Add((Vector3.DistanceSquared(eye, shape.Owner.Position), shape));
            _seeThroughByDistance.Sort(FarFirst);
            foreach (var (_, shape) in _seeThroughByDistance) AddTo(_faded, shape, shape.WorldMatrix);
            _faded.Upload();
            _faded.Draw(_material);
            triangles += _faded.Triangles;
            Rlgl.EnableDepthMask();
        }
        DrawnTriangles += triangles;
        // Boards are recorded for the first camera alone, the one whose matrices Capture returns.
        _pen.Recording = first && _recordNext ? _worldStrokes : null;
        DrawWorldCanvases();
        _pen.Recording = null;

        // The boards' last calls must go out before the matrices, culling and viewport return to
        // their 2D state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
    }

    /// <summary>
    /// Sorts the shapes into settled, moving, textured and see-through ones, and rebuilds the batches
    /// that changed. Settled shapes cost nothing per frame until one of them moves or goes.
    /// </summary>
    private void Sort()
    {
        // A new number each frame marks the records met in this pass, with no flags to reset.
        _frame++;
        bool rebuildSettled = false;
        _textured.Clear();
        _seeThrough.Clear();
        var shapes = _world.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Color.A <= 0.001f) continue;
            // Texture is tested before transparency: a textured shape with alpha 0.5 goes to its
            // texture's batch, not to the sorted see-through ones.
            if (shape.Texture.Length > 0) { _textured.Add(shape); continue; }
            if (shape.Color.A < 0.999f) { _seeThrough.Add(shape); continue; }
            var world = shape.WorldMatrix;
            // A new record starts out equal to its shape, so its first frame already counts as
            // still and it settles in its 30th. After a change the count restarts at 0, and 30
            // unchanged frames must follow.
            if (!_placed.TryGetValue(shape, out var p)) _placed[shape] = p = new Placed { World = world, Color = shape.Color, Size = shape.Size, Kind = shape.Kind };
            if (p.World != world || p.Color != shape.Color || p.Size != shape.Size || p.Kind != shape.Kind)
            {
                p.World = world;
                p.Color = shape.Color;
                p.Size = shape.Size;
                p.Kind = shape.Kind;
                p.StillFrames = 0;
                // The old triangles are baked into the settled batch, so it must be rebuilt
                // without them, or the shape would show in both places.
                if (p.Settled) rebuildSettled = true;
                p.Settled = false;
            }
            else if (!p.Settled && ++p.StillFrames >= SettleFrames)
            {
                p.Settled = true;
                rebuildSettled = true;
            }
            p.SeenIn = _frame;
        }
        // Finds the shapes that left the world, and also those that turned invisible, textured or
        // see-through and so were not stamped above.
        _gone.Clear();
        foreach (var (shape, p) in _placed)
            if (p.SeenIn != _frame) _gone.Add(shape);
        foreach (var shape in _gone)
        {
            if (_placed[shape].Settled) rebuildSettled = true;
            _placed.Remove(shape);
        }

        if (rebuildSettled)
        {
            _settled.Clear();
            foreach (var (shape, p) in _placed)
                if (p.Settled) AddTo(_settled, shape, p.World);
            _settled.Upload();
        }
        _moving.Clear();
        foreach (var (shape, p) in _placed)
            if (!p.Settled) AddTo(_moving, shape, p.World);
        _moving.Upload();

        // Every set is cleared, including those whose texture no shape uses now, so none draws
        // last frame's triangles.
        foreach (var batch in _texturedBatches.Values) batch.Clear();
        foreach (var shape in _textured)
        {
            if (!_texturedBatches.TryGetValue(shape.Texture, out var batch)) _texturedBatches[shape.Texture] = batch = new BatchSet();
            AddTo(batch, shape, shape.WorldMatrix);
        }
        foreach (var batch in _texturedBatches.Values) batch.Upload();
        DrawnShapes = _placed.Count + _textured.Count + _seeThrough.Count;
    }

    /// <summary>
    /// Bakes one shape into a batch. The geometry takes two matrices, one for each half: they
    /// differ for a capsule and are the same for the other kinds.
    /// </summary>
    private static void AddTo(BatchSet batch, ShapeRenderer shape, in Matrix4x4 world)
    {
        var color = UiPainter.ToColor(shape.Color);
        var tiling = shape.Texture.Length > 0 ? shape.Tiling : Vector2.One;
        // Detail follows the width in the world, so a small shape blown up by its object's scale
        // is judged by the size it ends up with.
        var geometry = UnitGeometry.For(shape.Kind, UnitGeometry.DetailFor(Across(shape, world)));
        if (shape.Kind == ShapeKind.Capsule)
        {
            // Round ends as wide as the capsule is thin, pulled apart by its straight part.
            var size = Vector3.Max(shape.Size, new Vector3(1e-4f));
            // A capsule of size (1, 3, 1) gets d = 1 and straight = 2, so its halves move 1 up and
            // 1 down. When the height is no more than the width, straight is 0 and the halves
            // meet.
            float d = MathF.Min(size.X, size.Z), straight = MathF.Max(0f, size.Y - d);
            var scale = Matrix4x4.CreateScale(size.X, d, size.Z);
            batch.Add(geometry, scale * Matrix4x4.CreateTranslation(0f, straight / 2f, 0f) * world,
                scale * Matrix4x4.CreateTranslation(0f, -straight / 2f, 0f) * world, color, tiling);
        }
        else
        {
            var model = Matrix4x4.CreateScale(MeshScale(shape)) * world;
            batch.Add(geometry, model, model, color, tiling);
        }
    }

    /// <summary>How wide a shape is in the world, across its round side (a sphere: its largest extent).</summary>
    private static float Across(ShapeRenderer shape, in Matrix4x4 world)
    {
        var size = shape.Size;
        // The length of a matrix row is the scale along that axis, whatever the rotation: size 2
        // under a scale of 3 gives 6.
        float x = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
        float z = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        float across = MathF.Max(x, z);
        return shape.Kind == ShapeKind.Sphere ? MathF.Max(across, size.Y * new Vector3(world.M21, world.M22, world.M23).Length()) : across;
    }

    /// <summary>
    /// Changes the one material that the batches are drawn with, so the texture stays until the
    /// next call; null brings back plain white.
    /// </summary>
    private void UseTexture(Texture2D? texture)
    {
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Texture = texture ?? _white;
        albedo->Color = Color.White;
    }

    // A flat scale would make the normal matrix singular and the surface black; a plane or disc has no thickness anyway.
    private static Vector3 MeshScale(ShapeRenderer shape) =>
        shape.Kind is ShapeKind.Plane or ShapeKind.Disc ? shape.Size with { Y = 1f } : Vector3.Max(shape.Size, new Vector3(1e-4f));

    /// <summary>The world's boards, laid out once for every camera that sees them.</summary>
    private void LayOutBoards()
    {
        _boards.Clear();
        var canvases = _world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.WorldSpace) continue;
            // The number of boards so far is the next one's index, so a list is added just when
            // that index has none. Boards cannot share a list, as their nodes must last until the
            // last camera is drawn.
            if (_boardNodes.Count == _boards.Count) _boardNodes.Add(new List<UiNode>());
            var nodes = _boardNodes[_boards.Count];
            UiLayout.Build(canvas, UiLayout.WorldBox(canvas), nodes);
            _boards.Add((canvas, nodes));
        }
    }

    private void DrawWorldCanvases()
    {
        if (_boards.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Boards can be seen from behind, and without depth writes they do not cut into each
        // other, though solid shapes still hide them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (canvas, nodes) in _boards)
        {
            float ppu = MathF.Max(1e-3f, canvas.PixelsPerUnit);
            // Scales pixels to world units and flips y, since the interface counts down and the
            // world up: at 100 pixels per unit, 250 pixels down is 2.5 units down.
            _pen.Place(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f / ppu, -1f / ppu, 1f) * canvas.Owner.WorldMatrix));
            _painter.Paint(nodes, 1f, clip: false);
            _pen.Unplace();
        }
        // Sends the boards while depth writes and culling are still off; later they would be drawn
        // under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Must run while the window's graphics context is alive. Nothing may be drawn afterwards, as
    /// _material still refers to the unloaded shader.
    /// </summary>
    public void Dispose()
    {
        Font.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _settled.Dispose();
        _moving.Dispose();
        _faded.Dispose();
        foreach (var batch in _texturedBatches.Values) batch.Dispose();
    }
}
