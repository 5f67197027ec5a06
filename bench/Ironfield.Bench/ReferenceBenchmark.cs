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
/// call a buffer, then replays the interface's calls: once with the game's own lighting shaders ("ratio", what the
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

    private static void Time(BareDrawing drawing, FrameStats into, int frames, FrameStats? cpu = null)
    {
        var cpuBegin = Environment.CpuUsage.TotalTime;
        for (int i = 0; i < frames; i++)
        {
            long begin = System.Diagnostics.Stopwatch.GetTimestamp();
            drawing.DrawFrame();
            into.Add(System.Diagnostics.Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        cpu?.Add((Environment.CpuUsage.TotalTime - cpuBegin).TotalMilliseconds / frames);
    }

    // Each pass's share: the whole frame less that pass, drawn in the same rounds as the whole.
    private static readonly (string Name, BarePass Pass)[] Passes =
    [
        ("solid", BarePass.Solid), ("textured", BarePass.Textured), ("see_through", BarePass.SeeThrough),
        ("boards", BarePass.Boards), ("screen_shapes", BarePass.ScreenShapes), ("screen_text", BarePass.ScreenText),
    ];

    private static void TimePasses(DrawnFrame frame, BareDrawing lit, (FrameStats Wall, FrameStats Cpu) whole,
        (FrameStats Wall, FrameStats Cpu)[] without)
    {
        for (int k = 0; k < Passes.Length; k++)
        {
            using var drawing = new BareDrawing(frame, frame.WorldShader, BarePass.All & ~Passes[k].Pass, frame.PlainShader);
            Time(lit, whole.Wall, Turn, whole.Cpu);
            Time(drawing, without[k].Wall, Turn, without[k].Cpu);
        }
    }

    /// <summary>
    /// What each pass costs the bare drawing: the whole frame's median less the median without it, in time on the
    /// clock and in the process's processor time (the rasteriser's threads included), which a shared machine's
    /// load moves far less.
    /// </summary>
    private static void PrintPasses((FrameStats Wall, FrameStats Cpu) whole, (FrameStats Wall, FrameStats Cpu)[] without)
    {
        static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"passes: whole frame {Ms(whole.Wall.Percentile(0.5))} ms, {Ms(whole.Cpu.Percentile(0.5))} ms of processor time");
        Console.WriteLine("| pass | ms | processor ms |");
        Console.WriteLine("|---|---|---|");
        for (int k = 0; k < Passes.Length; k++)
            Console.WriteLine($"| {Passes[k].Name} | {Ms(whole.Wall.Percentile(0.5) - without[k].Wall.Percentile(0.5))} | {Ms(whole.Cpu.Percentile(0.5) - without[k].Cpu.Percentile(0.5))} |");
    }

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, [.. args.Where(a => a != "--passes")], "--frames") is not { All: false } options)
        {
            Console.Error.WriteLine($"usage: {Name} [--stage S1..S7] [--frames N] [--passes]");
            return 2;
        }
        bool passes = args.Contains("--passes");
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
            var whole = (Wall: new FrameStats(), Cpu: new FrameStats());
            var without = Passes.Select(_ => (Wall: new FrameStats(), Cpu: new FrameStats())).ToArray();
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
                using var lit = new BareDrawing(frame, frame.WorldShader, BarePass.All, frame.PlainShader);
                using var world = new BareDrawing(frame, frame.WorldShader, BarePass.World, frame.PlainShader);
                using var plain = new BareDrawing(frame, null, BarePass.All);
                BareDrawing[] drawings = [lit, world, plain];
                // The capture's copies are large; their garbage is swept here, not in the game's next turn.
                JitSettle.Collect();
                for (int k = 0; k < drawings.Length; k++)
                {
                    int before = references[k].Count;
                    Time(drawings[k], references[k], Turn);
                    if (k == 0) for (int i = before; i < references[k].Count; i++) parts[^1].Lit.Add(references[k].All[i]);
                }
                if (passes) TimePasses(frame, lit, whole, without);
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
            if (passes) PrintPasses(whole, without);
            return 0;
        });
    }
}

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
    World = Solid | Textured | SeeThrough,
    All = World | Boards | ScreenShapes | ScreenText,
}

/// <summary>
/// Captured triangles in plain Raylib meshes, drawn with the library's default material (its shader swapped
/// for <c>shader</c> when given), and the captured interface calls replayed as they were made: the parts
/// <c>passes</c> names.
/// </summary>
internal sealed unsafe class BareDrawing : IDisposable
{
    private readonly DrawnFrame _frame;
    private readonly BarePass _passes;
    private readonly List<(Mesh Mesh, DrawnMesh From)> _meshes = new();
    private Material _material = Raylib.LoadMaterialDefault();
    private readonly Shader? _shader, _plainShader;
    private readonly Texture2D _white;

    /// <param name="plainShader">For untextured meshes, when it differs from <paramref name="shader"/>.</param>
    public BareDrawing(DrawnFrame frame, Shader? shader, BarePass passes, Shader? plainShader = null)
    {
        _frame = frame;
        _passes = passes;
        (_shader, _plainShader) = (shader, plainShader ?? shader);
        if (shader is { } s) _material.Shader = s;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var m in frame.Meshes)
        {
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
            if ((from.Texture is null ? _plainShader : _shader) is { } shader) _material.Shader = shader;
            if (from.SeeThrough) Rlgl.DisableDepthMask();
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            if (from.SeeThrough) Rlgl.EnableDepthMask();
        }
        if (_passes.HasFlag(BarePass.Boards) && _frame.WorldUi.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Replay(_frame.WorldUi, shapes: true, texts: true);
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
