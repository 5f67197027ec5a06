using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Drawing;
using Raylib_cs;

namespace Ironfield.Bench;

/// <summary>
/// The game's frame against bare Raylib-cs drawing what the game drew in the same window. After four seconds of
/// play, game (playing on) and reference take short turns, many rounds each, so that outside load, which comes and
/// goes over seconds, falls on both alike; each round ends the game's turn by capturing its next frame (its world
/// triangles, textures and the interface's 2D calls), which the reference then draws, so both draw the scene of
/// the same moment, however the stage's picture grows or shrinks. The reference draws the captured buffers, one
/// call a buffer, then replays the interface's calls: once with the game's own lighting shader ("ratio", what the
/// game adds to its picture), once the world alone ("ratio_world", the game's whole frame over its 3D part) and
/// once with Raylib's default material ("ratio_plain", what the lighting costs on top). A ratio is the game's
/// median frame over the reference's; "ratio_spread" gives "ratio" over each ninth of the run. Options:
/// --stage SN (default S1), --frames N (frames of each kind, default 2160).
/// </summary>
public sealed class ReferenceBenchmark : IBenchmark
{
    private const int Turn = 30, Parts = 9;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    public string Name => "reference";

    private static void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.000", CultureInfo.InvariantCulture)}");

    private static readonly string[] RatioNames = ["ratio", "ratio_world", "ratio_plain"];

    private static void Time(BareDrawing drawing, FrameStats into, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long begin = System.Diagnostics.Stopwatch.GetTimestamp();
            drawing.DrawFrame();
            into.Add(System.Diagnostics.Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
    }

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, args, "--frames") is not { All: false } options)
        {
            Console.Error.WriteLine($"usage: {Name} [--stage S1..S7] [--frames N]");
            return 2;
        }
        int rounds = Math.Max(Parts, (int)(options.Length ?? 2160) / Turn);
        return BenchWindow.Run(Name, args, (window, session) =>
        {
            var stage = options.Stages[0];
            JitSettle.Play(session, stage, window.RunFrame, WarmUp);
            JitSettle.Collect();
            // Past the stage's opening (its loading mask), so the captured frames and the game's turns are play.
            PlayRun.Measure(session, stage, window.RunFrame, () => 0, (_, spent) => spent < WarmUp);
            var game = new FrameStats();
            var references = RatioNames.Select(_ => new FrameStats()).ToArray();
            var parts = new List<(FrameStats Game, FrameStats Lit)>();
            var triangles = new List<int>();
            DrawnFrame frame = null!;
            for (int round = 0; round < rounds; round++)
            {
                if (round * Parts / rounds == parts.Count) parts.Add((new FrameStats(), new FrameStats()));
                var played = PlayRun.Measure(session, stage, window.RunFrame, () => window.DrawnTriangles, (n, _) => n < Turn,
                    startStage: false, warmUpFrames: 2);
                foreach (var ms in played.Times.All) { game.Add(ms); parts[^1].Game.Add(ms); }
                triangles.Add(played.Triangles);
                frame = window.CaptureFrame();
                using var lit = new BareDrawing(frame, frame.WorldShader, withUi: true);
                using var world = new BareDrawing(frame, frame.WorldShader, withUi: false);
                using var plain = new BareDrawing(frame, null, withUi: true);
                BareDrawing[] drawings = [lit, world, plain];
                // The capture's copies are large; their garbage is swept here, not in the game's next turn.
                JitSettle.Collect();
                for (int k = 0; k < drawings.Length; k++)
                {
                    int before = references[k].Count;
                    Time(drawings[k], references[k], Turn);
                    if (k == 0) for (int i = before; i < references[k].Count; i++) parts[^1].Lit.Add(references[k].All[i]);
                }
            }
            triangles.Sort();
            Console.WriteLine($"stage: {stage}");
            Console.WriteLine($"triangles: {triangles[triangles.Count / 2]} (median over the game's turns)");
            Console.WriteLine($"draw_calls: {frame.Meshes.Count}");
            Console.WriteLine($"ui_calls: {frame.WorldUi.Count + frame.ScreenUi.Count} ({frame.WorldUi.Count} on world boards)");
            Print("game_median_ms", game.Percentile(0.5));
            Print("reference_median_ms", references[0].Percentile(0.5));
            Print("reference_world_median_ms", references[1].Percentile(0.5));
            Print("reference_plain_median_ms", references[2].Percentile(0.5));
            for (int k = 0; k < RatioNames.Length; k++) Print(RatioNames[k], game.Percentile(0.5) / references[k].Percentile(0.5));
            var spread = parts.Select(p => p.Game.Percentile(0.5) / p.Lit.Percentile(0.5)).Order();
            Console.WriteLine($"ratio_spread: {string.Join(" ", spread.Select(r => r.ToString("0.000", CultureInfo.InvariantCulture)))}");
            return 0;
        });
    }
}

/// <summary>
/// Captured triangles in plain Raylib meshes, drawn with the library's default material (its shader swapped
/// for <c>shader</c> when given), and, with <c>withUi</c>, the captured interface calls replayed as they were made.
/// </summary>
internal sealed unsafe class BareDrawing : IDisposable
{
    private readonly DrawnFrame _frame;
    private readonly bool _withUi;
    private readonly List<(Mesh Mesh, DrawnMesh From)> _meshes = new();
    private readonly Material _material = Raylib.LoadMaterialDefault();
    private readonly Texture2D _white;

    public BareDrawing(DrawnFrame frame, Shader? shader, bool withUi)
    {
        _frame = frame;
        _withUi = withUi;
        if (shader is { } s) _material.Shader = s;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var m in frame.Meshes)
        {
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
            if (from.SeeThrough) Rlgl.DisableDepthMask();
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            if (from.SeeThrough) Rlgl.EnableDepthMask();
        }
        if (_withUi && _frame.WorldUi.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Replay(_frame.WorldUi);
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
        if (_withUi) Replay(_frame.ScreenUi);
        Raylib.EndDrawing();
    }

    private static void Replay(IReadOnlyList<UiStroke> strokes)
    {
        foreach (var s in strokes)
        {
            var n = s.Numbers;
            var at = new Vector2(s.Box.X, s.Box.Y);
            switch (s.Kind)
            {
                case UiStrokeKind.Fill: Raylib.DrawRectangleRec(s.Box, s.Color); break;
                case UiStrokeKind.Rounded: Raylib.DrawRectangleRounded(s.Box, n.X, (int)n.Y, s.Color); break;
                case UiStrokeKind.Outline: Raylib.DrawRectangleLinesEx(s.Box, n.X, s.Color); break;
                case UiStrokeKind.RoundedOutline: Raylib.DrawRectangleRoundedLinesEx(s.Box, n.X, (int)n.Y, n.Z, s.Color); break;
                case UiStrokeKind.Picture: Raylib.DrawTexturePro(s.Texture, s.Source, s.Box, Vector2.Zero, 0f, s.Color); break;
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
        foreach (var (mesh, _) in _meshes) Raylib.UnloadMesh(mesh);
    }
}
