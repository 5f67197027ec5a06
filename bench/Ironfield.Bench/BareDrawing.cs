/*
 * Redraws one captured frame with bare Raylib calls, so the cost of the drawing can be seen apart
 * from the game that made it. The constructor filters the frame's meshes by pass and uploads them
 * once; DrawFrame then draws those buffers and replays the interface calls, and can be called
 * repeatedly. Construction, drawing and disposal all call into the graphics library, so they need
 * its window open. The render state DrawFrame changes outlives a frame, so it is put back before
 * the screen interface is drawn.
 */
using System.Numerics;
using Ironfield.Engine.Drawing;
using Raylib_cs;

namespace Ironfield.Bench;

/// <summary>The parts of a captured frame a <see cref="BareDrawing"/> draws.</summary>
[Flags]
internal enum BarePass
{
    Solid = 1,
    Textured = 2,
    SeeThrough = 4,
    Boards = 8,
    ScreenShapes = 16,
    ScreenText = 32,
    /// <summary>
    /// The single flags are separate bits, so World is 1 + 2 + 4 = 7 and All is 7 + 8 + 16 + 32 =
    /// 63.
    /// </summary>
    World = Solid | Textured | SeeThrough,
    All = World | Boards | ScreenShapes | ScreenText,
}

/// <summary>
/// Captured triangles in plain Raylib meshes, drawn with the library's default material (with <c>lit</c>, its
/// shader swapped for the program the game lit each mesh with), and the captured interface calls replayed as
/// they were made: the parts <c>passes</c> names.
/// </summary>
internal sealed unsafe class BareDrawing : IDisposable
{
    private readonly DrawnFrame _frame;
    private readonly BarePass _passes;
    private readonly List<(Mesh Mesh, DrawnMesh From)> _meshes = new();
    private Material _material = Raylib.LoadMaterialDefault();
    private readonly bool _lit;
    private readonly Texture2D _white;

    public BareDrawing(DrawnFrame frame, bool lit, BarePass passes)
    {
        _frame = frame;
        _passes = passes;
        _lit = lit;
        // Taken before DrawFrame overwrites this slot; meshes without a texture are drawn with it.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var m in frame.Meshes)
        {
            // See-through is tested first, so a textured see-through mesh belongs to SeeThrough
            // alone: with Solid | Textured (3) it is left out. Kept meshes stay in the frame's
            // order, which is also the draw order.
            if (!passes.HasFlag(m.SeeThrough ? BarePass.SeeThrough : m.Texture is null ? BarePass.Solid : BarePass.Textured)) continue;
            var mesh = new Mesh
            {
                VertexCount = m.Positions.Length / 3,
                TriangleCount = m.Triangles,
                Vertices = Copy(m.Positions),
                Normals = Copy(m.Normals),
                TexCoords = Copy(m.TexCoords),
                Colors = (byte*)Copy(m.Colors),
                Indices = (ushort*)Copy(m.Indices),
            };
            Raylib.UploadMesh(ref mesh, false);
            _meshes.Add((mesh, m));
        }
    }

    /// <summary>
    /// The copy is made with Raylib's allocator because UnloadMesh later frees these pointers with
    /// its counterpart; managed arrays could not be handed over.
    /// </summary>
    private static T* Copy<T>(T[] source) where T : unmanaged
    {
        var target = (T*)Raylib.MemAlloc((uint)(source.Length * sizeof(T)));
        source.AsSpan().CopyTo(new Span<T>(target, source.Length));
        return target;
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 180, 210, 255));
        // Flushes batched shapes before the matrices change under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_frame.GlProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_frame.GlView);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        foreach (var (mesh, from) in _meshes)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = from.Texture ?? _white;
            if (_lit) _material.Shader = from.Shader;
            if (from.SeeThrough) Rlgl.DisableDepthMask();
            // The transform is the identity, so positions are used as captured, with only the view
            // and projection loaded above applied.
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            if (from.SeeThrough) Rlgl.EnableDepthMask();
        }
        if (_passes.HasFlag(BarePass.Boards) && _frame.WorldUi.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Replay(_frame.WorldUi, shapes: true, texts: true);
            // Replayed shapes are only batched, so they must be flushed while depth writes and
            // culling are still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Replay(_frame.ScreenUi, _passes.HasFlag(BarePass.ScreenShapes), _passes.HasFlag(BarePass.ScreenText));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Strokes run in captured order because clips and placements act on those after them. With
    /// only texts on, a Fill is skipped but a Clip or Place still runs, keeping each begin and end
    /// paired.
    /// </summary>
    private static void Replay(IReadOnlyList<UiStroke> strokes, bool shapes, bool texts)
    {
        if (!shapes && !texts) return;
        foreach (var s in strokes)
        {
            // Clips and placements stay whatever is left out, so what is drawn lands where it did.
            if (s.Kind == UiStrokeKind.Text ? !texts : !shapes && s.Kind is not (UiStrokeKind.Clip or UiStrokeKind.Unclip or UiStrokeKind.Place or UiStrokeKind.Unplace)) continue;
            var n = s.Numbers;
            var at = new Vector2(s.Box.X, s.Box.Y);
            switch (s.Kind)
            {
                case UiStrokeKind.Fill: Raylib.DrawRectangleRec(s.Box, s.Color); break;
                case UiStrokeKind.Rounded: Raylib.DrawRectangleRounded(s.Box, n.X, (int)n.Y, s.Color); break;
                case UiStrokeKind.Outline: Raylib.DrawRectangleLinesEx(s.Box, n.X, s.Color); break;
                case UiStrokeKind.RoundedOutline: Raylib.DrawRectangleRoundedLinesEx(s.Box, n.X, (int)n.Y, n.Z, s.Color); break;
                case UiStrokeKind.Picture: Raylib.DrawTexturePro(s.Texture, s.Source, s.Box, Vector2.Zero, 0f, s.Color); break;
                // Here the box's corner is the ring's centre, and Source.X carries the segment
                // count.
                case UiStrokeKind.Ring: Raylib.DrawRing(at, n.X, n.Y, n.Z, n.W, (int)s.Source.X, s.Color); break;
                case UiStrokeKind.Circle: Raylib.DrawCircleV(at, n.X, s.Color); break;
                case UiStrokeKind.Text:
                    fixed (byte* text = s.Text) Raylib.DrawTextEx(s.Font, (sbyte*)text, at, n.X, n.Y, s.Color);
                    break;
                case UiStrokeKind.Clip: Raylib.BeginScissorMode((int)s.Box.X, (int)s.Box.Y, (int)s.Box.Width, (int)s.Box.Height); break;
                case UiStrokeKind.Unclip: Raylib.EndScissorMode(); break;
                case UiStrokeKind.Place:
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(s.Placement);
                    break;
                case UiStrokeKind.Unplace: Rlgl.PopMatrix(); break;
            }
        }
    }

    public void Dispose()
    {
        // Frees both the graphics buffers and the copies made by Copy.
        foreach (var (mesh, _) in _meshes) Raylib.UnloadMesh(mesh);
    }
}
