using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Raylib_cs;

namespace Ironfield.Engine.Drawing;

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
    private readonly UiWorld _ui;
    // Compiled when the world first has something to draw: the boot screen has nothing, and on a first
    // launch the driver would otherwise compile it before the first frame can show.
    private LitShader? _shader;
    private readonly TextureCache _textures;
    private readonly UiPainter _painter;
    private readonly UiPen _pen = new();
    private bool _recordNext;
    private bool _prepared;
    private List<UiStroke> _worldStrokes = new(), _screenStrokes = new();
    private Material _material;
    private readonly Texture2D _white;
    private readonly List<Camera> _cameras = new();
    private readonly WorldBatches _batches;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<(Canvas Canvas, List<UiNode> Nodes)> _boards = new();
    private readonly List<List<UiNode>> _boardNodes = new();

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<Canvas> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    /// <param name="glyphs">The font's atlas, from <see cref="GlyphFont.Prepare"/>.</param>
    public SceneRenderer(Runtime runtime, Task<GlyphFont.Prepared> glyphs)
    {
        _runtime = runtime;
        _world = RenderWorld.Of(runtime);
        _ui = UiWorld.Of(runtime);
        _batches = new WorldBatches(_world);
        _textures = new TextureCache(runtime);
        Font = new GlyphFont(runtime, glyphs);
        _painter = new UiPainter(runtime, Font, _textures, _pen);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public GlyphFont Font { get; }

    /// <summary>Shapes on show in the last frame.</summary>
    public int DrawnShapes => _batches.Shapes;

    /// <summary>World triangles sent in the last frame, over every camera.</summary>
    public int DrawnTriangles { get; private set; }

    private Matrix4x4 _firstGlView, _firstGlProjection;
    private bool _firstCameraSeen;

    /// <summary>Writes down the interface's 2D calls in the next frame drawn, for <see cref="Capture"/>.</summary>
    public void RecordNextFrame() => _recordNext = true;

    /// <summary>
    /// The last frame's world triangles, its first camera and, when <see cref="RecordNextFrame"/> asked for
    /// it, its interface's 2D calls: for drawing the same again elsewhere.
    /// </summary>
    public DrawnFrame Capture() =>
        new(_batches.Copy(_textures.Shape, Lit()), _firstGlView, _firstGlProjection, _worldStrokes, _screenStrokes);

    private LitShader Lit() => _shader ??= new LitShader();

    /// <summary>
    /// The drawing's work that needs no window: the cameras and canvases to draw, the world's shapes sorted into
    /// their batches, its boards laid out. A host may do it beside the window's own work once the frame's
    /// simulation is over; otherwise <see cref="Draw"/> does it.
    /// </summary>
    public void Prepare()
    {
        if (_prepared) return;
        _cameras.Clear();
        // Indexed: a foreach over the world's read-only lists would box an enumerator every frame.
        var cameras = _world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].Enabled) _cameras.Add(cameras[i]);
        _cameras.Sort(ByDepth);
        if (_cameras.Count > 0)
        {
            _batches.Sort();
            if (_batches.HasSeeThrough) _batches.OrderSeeThrough(_cameras[0].Owner.Position);
            LayOutBoards();
        }
        _canvases.Clear();
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].WorldSpace) _canvases.Add(canvases[i]);
        _canvases.Sort(ByOrder);
        _prepared = true;
    }

    public void Draw(Vector2 screen)
    {
        Prepare();
        _prepared = false;
        if (_recordNext) (_worldStrokes, _screenStrokes) = (new List<UiStroke>(), new List<UiStroke>());
        DrawnTriangles = 0;
        _firstCameraSeen = false;
        if (_cameras.Count == 0) Raylib.ClearBackground(new Color(24, 26, 30, 255));
        else _batches.Upload();
        foreach (var camera in _cameras) DrawCamera(camera, screen);

        _pen.Recording = _recordNext ? _screenStrokes : null;
        var ui = UiInput.Of(_runtime);
        foreach (var canvas in _canvases)
        {
            var nodes = ui.LaidOut(canvas, screen);
            if (nodes is null) UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), nodes = _nodes);
            _painter.Paint(nodes, canvas.ScaleFor(screen.X, screen.Y), clip: true);
        }
        _pen.Recording = null;
        _recordNext = false;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Between frames: work that must not happen mid-draw.</summary>
    public void AfterFrame() => Font.Refresh();

    private void DrawCamera(Camera camera, Vector2 screen)
    {
        var (x, y, w, h) = camera.PixelViewport(screen);
        if (w < 1f || h < 1f) return;
        int glY = (int)(screen.Y - y - h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)x, glY, (int)w, (int)h);
        var sun = _world.Sun;
        var light = sun is null ? SkyLighting.Fixed(camera.Sky) : SkyLighting.Of(sun, sun.Owner.Forward, camera.Sky);
        if (camera.ClearSky)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)x, glY, (int)w, (int)h);
            Raylib.ClearBackground(UiPainter.ToColor(light.Sky.WithAlpha(1f)));
            Rlgl.DisableScissorTest();
        }

        var view = camera.DrawnViewMatrix;
        var projection = camera.ProjectionMatrix(w / h);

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
        if (_batches.Shapes > 0) DrawWorld(camera, light, eye);
        _pen.Recording = first && _recordNext ? _worldStrokes : null;
        DrawWorldCanvases(eye);
        _pen.Recording = null;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
    }

    private void DrawWorld(Camera camera, SkyLighting light, Vector3 eye)
    {
        var lit = Lit();
        lit.SetScene(light.Direction, light.Color, light.Ambient, eye, Rgb(light.Sky), new Vector2(camera.FogStart, camera.FogEnd));

        UseTexture(null);
        // Near things first, so the depth test spares the pixels of the settled field behind them.
        int triangles = Draw(_batches.Moving, lit.Plain) + Draw(_batches.MovingWide, lit.Wide)
            + Draw(_batches.Solid, lit.Plain) + Draw(_batches.SolidWide, lit.Wide);
        _material.Shader = lit.Textured.Shader;
        foreach (var (name, batch) in _batches.Textured)
        {
            if (batch.IsEmpty) continue;
            UseTexture(_textures.Shape(name));
            batch.Draw(_material);
            triangles += batch.Triangles;
        }
        UseTexture(null);
        _material.Shader = lit.Plain.Shader;
        if (_batches.HasSeeThrough)
        {
            Rlgl.DisableDepthMask();
            var faded = _batches.SeeThroughFrom(eye);
            faded.Draw(_material);
            triangles += faded.Triangles;
            Rlgl.EnableDepthMask();
        }
        DrawnTriangles += triangles;
    }

    private int Draw(BatchSet batch, LitProgram program)
    {
        if (batch.IsEmpty) return 0;
        _material.Shader = program.Shader;
        batch.Draw(_material);
        return batch.Triangles;
    }

    private void UseTexture(Texture2D? texture)
    {
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Texture = texture ?? _white;
        albedo->Color = Color.White;
    }

    /// <summary>The world's boards, laid out once for every camera that sees them.</summary>
    private void LayOutBoards()
    {
        _boards.Clear();
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.WorldSpace) continue;
            if (_boardNodes.Count == _boards.Count) _boardNodes.Add(new List<UiNode>());
            var nodes = _boardNodes[_boards.Count];
            UiLayout.Build(canvas, UiLayout.WorldBox(canvas), nodes);
            _boards.Add((canvas, nodes));
        }
    }

    private void DrawWorldCanvases(Vector3 eye)
    {
        if (_boards.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (canvas, nodes) in _boards)
        {
            if (canvas.HideNearer > 0f && Vector3.DistanceSquared(canvas.Owner.Position, eye) < canvas.HideNearer * canvas.HideNearer) continue;
            float ppu = MathF.Max(1e-3f, canvas.PixelsPerUnit);
            _pen.Place(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f / ppu, -1f / ppu, 1f) * canvas.Owner.WorldMatrix));
            _painter.Paint(nodes, 1f, clip: false);
            _pen.Unplace();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Font.Dispose();
        _textures.Dispose();
        _shader?.Dispose();
        _batches.Dispose();
    }
}
