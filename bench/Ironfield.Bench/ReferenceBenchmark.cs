using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Raylib_cs;

namespace Ironfield.Bench;

/// <summary>
/// The game's frame against bare Raylib-cs drawing the same world triangles in the same window: a frame
/// of the stage is captured after a warm-up, then game and reference take turns, several rounds each.
/// The reference draws the captured buffers, one call a buffer, and nothing else: once with the
/// game's own lighting shader ("ratio", what the game adds to its picture) and once with Raylib's
/// default material ("ratio_plain", what the lighting costs on top). Options: --stage SN (default S1),
/// --frames N (frames a turn, default 240).
/// </summary>
public sealed class ReferenceBenchmark : IBenchmark
{
    private const int Rounds = 5;

    public string Name => "reference";

    private static void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.000", CultureInfo.InvariantCulture)}");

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
        int turn = (int)(options.Length ?? 240);
        return BenchWindow.Run(Name, args, (window, session) =>
        {
            var stage = options.Stages[0];
            PlayRun.Measure(session, stage, window.RunFrame, () => window.DrawnTriangles, (n, _) => n < turn);
            var frame = window.CaptureFrame();
            using var lit = new BareDrawing(frame, frame.WorldShader);
            using var plain = new BareDrawing(frame, null);
            var game = new FrameStats();
            var litTimes = new FrameStats();
            var plainTimes = new FrameStats();
            for (int round = 0; round < Rounds; round++)
            {
                var played = PlayRun.Measure(session, stage, window.RunFrame, () => 0, (n, _) => n < turn);
                foreach (var ms in played.Times.All) game.Add(ms);
                Time(lit, litTimes, turn);
                Time(plain, plainTimes, turn);
            }
            double gameMs = game.Percentile(0.5), litMs = litTimes.Percentile(0.5), plainMs = plainTimes.Percentile(0.5);
            Console.WriteLine($"stage: {stage}");
            Console.WriteLine($"triangles: {frame.Triangles}");
            Console.WriteLine($"draw_calls: {frame.Meshes.Count}");
            Print("game_median_ms", gameMs);
            Print("reference_median_ms", litMs);
            Print("reference_plain_median_ms", plainMs);
            Print("ratio", gameMs / litMs);
            Print("ratio_plain", gameMs / plainMs);
            return 0;
        });
    }
}

/// <summary>Captured triangles in plain Raylib meshes, drawn with the library's default material, its shader swapped for <c>shader</c> when given.</summary>
internal sealed unsafe class BareDrawing : IDisposable
{
    private readonly DrawnFrame _frame;
    private readonly List<Mesh> _meshes = new();
    private readonly Material _material = Raylib.LoadMaterialDefault();

    public BareDrawing(DrawnFrame frame, Shader? shader)
    {
        _frame = frame;
        if (shader is { } s) _material.Shader = s;
        foreach (var m in frame.Meshes)
        {
            int vertices = m.Positions.Length / 3;
            var mesh = new Mesh
            {
                VertexCount = vertices,
                TriangleCount = m.Triangles,
                Vertices = Copy(m.Positions),
                Normals = Copy(m.Normals),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
                Colors = (byte*)Copy(m.Colors),
                Indices = (ushort*)Copy(m.Indices),
            };
            new Span<float>(mesh.TexCoords, vertices * 2).Clear();
            Raylib.UploadMesh(ref mesh, false);
            _meshes.Add(mesh);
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
        foreach (var mesh in _meshes) Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }
}
