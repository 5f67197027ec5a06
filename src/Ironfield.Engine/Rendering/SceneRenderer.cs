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
    private readonly ShapeMeshes _meshes = new();
    private readonly TextureCache _textures;
    private readonly UiPainter _painter;
    private Material _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<(float Distance, ShapeRenderer Shape)> _seeThrough = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private readonly Plane[] _frustum = new Plane[6];

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<(float Distance, ShapeRenderer Shape)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<Canvas> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = RenderWorld.Of(runtime);
        _textures = new TextureCache(runtime);
        Font = new GlyphFont(runtime);
        _painter = new UiPainter(runtime, Font, _textures);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public GlyphFont Font { get; }

    /// <summary>Number of shapes drawn in the last frame, after culling.</summary>
    public int DrawnShapes { get; private set; }

    public void Draw(Vector2 screen)
    {
        DrawnShapes = 0;
        _cameras.Clear();
        foreach (var c in _world.Cameras)
            if (c.Enabled) _cameras.Add(c);
        _cameras.Sort(ByDepth);
        if (_cameras.Count == 0) Raylib.ClearBackground(new Color(24, 26, 30, 255));
        foreach (var camera in _cameras) DrawCamera(camera, screen);

        _canvases.Clear();
        foreach (var c in _world.Canvases)
            if (!c.WorldSpace) _canvases.Add(c);
        _canvases.Sort(ByOrder);
        foreach (var canvas in _canvases)
        {
            UiLayout.Build(canvas, UiLayout.ScreenBox(canvas, screen), _nodes);
            _painter.Paint(_nodes, canvas.ScaleFor(screen.X, screen.Y), clip: true);
        }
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
        if (camera.ClearSky)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)x, glY, (int)w, (int)h);
            Raylib.ClearBackground(UiPainter.ToColor(camera.Sky.WithAlpha(1f)));
            Rlgl.DisableScissorTest();
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(w / h);
        var viewProjection = view * projection;
        ExtractFrustum(viewProjection);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection * GlDepth));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The world is left-handed: seen through its own matrices, outward faces wind clockwise.
        Rlgl.SetCullFace(0);

        var eye = camera.Owner.Position;
        var sun = _world.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)) : sun.Owner.Forward;
        var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : Rgb(sun.Color) * sun.Intensity;
        var ambient = sun is null ? new Vector3(0.42f, 0.46f, 0.55f) : Rgb(sun.Ambient);
        _shader.SetScene(sunDir, sunColor, ambient, eye, Rgb(camera.Sky), new Vector2(camera.FogStart, camera.FogEnd));

        _seeThrough.Clear();
        foreach (var shape in _world.Shapes)
        {
            if (shape.Color.A <= 0.001f) continue;
            var m = shape.WorldMatrix;
            if (!Visible(shape, m)) continue;
            if (shape.Color.A < 0.999f) _seeThrough.Add((Vector3.DistanceSquared(eye, m.Translation), shape));
            else DrawShape(shape, m);
        }
        if (_seeThrough.Count > 0)
        {
            _seeThrough.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, shape) in _seeThrough) DrawShape(shape, shape.WorldMatrix);
            Rlgl.EnableDepthMask();
        }
        _shader.SetTiling(Vector2.One);

        DrawWorldCanvases();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
    }

    private void DrawShape(ShapeRenderer shape, in Matrix4x4 world)
    {
        var texture = _textures.Shape(shape.Texture);
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Texture = texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        albedo->Color = UiPainter.ToColor(shape.Color);
        _shader.SetTiling(texture is null ? Vector2.One : shape.Tiling);

        if (shape.Kind == ShapeKind.Capsule)
        {
            var size = shape.Size;
            float d = MathF.Min(size.X, size.Z), body = MathF.Max(0f, size.Y - d);
            var cylinder = ShapeMeshes.Centring(ShapeKind.Cylinder) * Matrix4x4.CreateScale(size.X, body, size.Z) * world;
            Raylib.DrawMesh(_meshes[ShapeKind.Cylinder], _material, Matrix4x4.Transpose(cylinder));
            for (int end = -1; end <= 1; end += 2)
            {
                var cap = Matrix4x4.CreateScale(size.X, d, size.Z) * Matrix4x4.CreateTranslation(0f, end * body / 2f, 0f) * world;
                Raylib.DrawMesh(_meshes[ShapeKind.Sphere], _material, Matrix4x4.Transpose(cap));
            }
            DrawnShapes++;
            return;
        }
        var model = ShapeMeshes.Centring(shape.Kind) * Matrix4x4.CreateScale(MeshScale(shape)) * world;
        Raylib.DrawMesh(_meshes[shape.Kind], _material, Matrix4x4.Transpose(model));
        DrawnShapes++;
    }

    // A flat scale would make the normal matrix singular and the surface black; a plane has no thickness anyway.
    private static Vector3 MeshScale(ShapeRenderer shape) =>
        shape.Kind == ShapeKind.Plane ? shape.Size with { Y = 1f } : Vector3.Max(shape.Size, new Vector3(1e-4f));

    private void DrawWorldCanvases()
    {
        bool any = false;
        foreach (var canvas in _world.Canvases)
        {
            if (!canvas.WorldSpace) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            float ppu = MathF.Max(1e-3f, canvas.PixelsPerUnit);
            UiLayout.Build(canvas, UiLayout.WorldBox(canvas), _nodes);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(1f / ppu, -1f / ppu, 1f) * canvas.Owner.WorldMatrix));
            _painter.Paint(_nodes, 1f, clip: false);
            Rlgl.PopMatrix();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        // Planes of the clip volume in world space (depth 0..1), pointing inwards.
        _frustum[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        _frustum[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        _frustum[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        _frustum[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        _frustum[4] = Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        _frustum[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    private bool Visible(ShapeRenderer shape, in Matrix4x4 m)
    {
        var extent = new Vector3(
            shape.Size.X * new Vector3(m.M11, m.M12, m.M13).Length(),
            shape.Size.Y * new Vector3(m.M21, m.M22, m.M23).Length(),
            shape.Size.Z * new Vector3(m.M31, m.M32, m.M33).Length());
        float radius = extent.Length() * 0.5f;
        var centre = m.Translation;
        foreach (var p in _frustum)
            if (Plane.DotCoordinate(p, centre) < -radius) return false;
        return true;
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Font.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
