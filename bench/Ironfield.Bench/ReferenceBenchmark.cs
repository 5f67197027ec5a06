using System.Globalization;
using Ironfield.Engine.Drawing;
using Ironfield.Engine.Hosting;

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
/// --stage SN (default S1), --frames N (frames of each kind, default 2160), --passes (what each pass of the
/// bare drawing costs: 3D solid, textured and see-through, the world's boards, the screen's shapes and text).
/// </summary>
public sealed class ReferenceBenchmark : IBenchmark
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    public string Name => "reference";

    private static void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.000", CultureInfo.InvariantCulture)}");

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, [.. args.Where(a => a != "--passes")], "--frames") is not { All: false } options)
        {
            Console.Error.WriteLine($"usage: {Name} [--stage S1..S7] [--frames N] [--passes]");
            return 2;
        }
        bool passes = args.Contains("--passes");
        return BenchWindow.Run(Name, args, (window, session) =>
        {
            var stage = options.Stages[0];
            JitSettle.Play(session, stage, window.RunFrame, WarmUp);
            JitSettle.Collect();
            // Past the stage's opening (its loading mask), so the captured frames and the game's turns are play.
            PlayRun.Measure(session, stage, window.RunFrame, () => 0, (_, spent) => spent < WarmUp);
            var run = ReferenceRun.Measure(window, session, stage, (int)(options.Length ?? 2160), passes);
            Console.WriteLine($"stage: {stage}");
            Console.WriteLine($"triangles: {run.Triangles} (median over the game's turns)");
            Console.WriteLine($"draw_calls: {run.Frame.Meshes.Count}");
            Console.WriteLine($"ui_calls: {run.Frame.WorldUi.Count + run.Frame.ScreenUi.Count} ({run.Frame.WorldUi.Count} on world boards)");
            Print("game_median_ms", run.Game.Percentile(0.5));
            Print("reference_median_ms", run.Lit.Percentile(0.5));
            Print("reference_world_median_ms", run.World.Percentile(0.5));
            Print("reference_plain_median_ms", run.Plain.Percentile(0.5));
            Print("ratio", run.Ratio);
            Print("ratio_world", run.Game.Percentile(0.5) / run.World.Percentile(0.5));
            Print("ratio_plain", run.Game.Percentile(0.5) / run.Plain.Percentile(0.5));
            Console.WriteLine($"ratio_spread: {string.Join(" ", run.Spread.Select(r => r.ToString("0.000", CultureInfo.InvariantCulture)))}");
            if (passes) run.PrintPasses();
            return 0;
        });
    }
}

/// <summary>What <see cref="ReferenceRun.Measure"/> found: the game's frames and the reference's, turn by turn.</summary>
public sealed class ReferenceResult
{
    internal ReferenceResult(DrawnFrame frame) => Frame = frame;

    public FrameStats Game { get; } = new();
    /// <summary>The reference with the game's lighting and interface: the one the ratio is taken against.</summary>
    public FrameStats Lit { get; } = new();
    public FrameStats World { get; } = new();
    public FrameStats Plain { get; } = new();
    public List<(FrameStats Game, FrameStats Lit)> Parts { get; } = new();
    public int Triangles { get; internal set; }
    /// <summary>The last frame captured.</summary>
    public DrawnFrame Frame { get; internal set; }
    internal (FrameStats Wall, FrameStats Cpu) Whole { get; } = (new FrameStats(), new FrameStats());
    internal (FrameStats Wall, FrameStats Cpu)[] Without { get; } = ReferenceRun.Passes.Select(_ => (new FrameStats(), new FrameStats())).ToArray();

    public double Ratio => Game.Percentile(0.5) / Lit.Percentile(0.5);

    /// <summary>The ratio over each part of the run, least first.</summary>
    public IEnumerable<double> Spread => Parts.Select(p => p.Game.Percentile(0.5) / p.Lit.Percentile(0.5)).Order();

    /// <summary>
    /// What each pass costs the bare drawing: the whole frame's median less the median without it, in time on the
    /// clock and in the process's processor time (the rasteriser's threads included), which a shared machine's
    /// load moves far less.
    /// </summary>
    public void PrintPasses()
    {
        static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"passes: whole frame {Ms(Whole.Wall.Percentile(0.5))} ms, {Ms(Whole.Cpu.Percentile(0.5))} ms of processor time");
        Console.WriteLine("| pass | ms | processor ms |");
        Console.WriteLine("|---|---|---|");
        for (int k = 0; k < ReferenceRun.Passes.Length; k++)
            Console.WriteLine($"| {ReferenceRun.Passes[k].Name} | {Ms(Whole.Wall.Percentile(0.5) - Without[k].Wall.Percentile(0.5))} | {Ms(Whole.Cpu.Percentile(0.5) - Without[k].Cpu.Percentile(0.5))} |");
    }
}

/// <summary>The game and the bare reference in alternating turns, on a stage already in play in the window.</summary>
public static class ReferenceRun
{
    private const int Turn = 30, Parts = 9;

    // Each pass's share: the whole frame less that pass, drawn in the same rounds as the whole.
    internal static readonly (string Name, BarePass Pass)[] Passes =
    [
        ("solid", BarePass.Solid), ("textured", BarePass.Textured), ("see_through", BarePass.SeeThrough),
        ("boards", BarePass.Boards), ("screen_shapes", BarePass.ScreenShapes), ("screen_text", BarePass.ScreenText),
    ];

    /// <param name="frames">Frames of each kind, at least a turn for each part of the run.</param>
    public static ReferenceResult Measure(WindowHost window, PlaySession session, string stage, int frames, bool passes = false)
    {
        int rounds = Math.Max(Parts, frames / Turn);
        ReferenceResult? result = null;
        var triangles = new List<int>();
        for (int round = 0; round < rounds; round++)
        {
            var played = PlayRun.Measure(session, stage, window.RunFrame, () => window.DrawnTriangles, (n, _) => n < Turn,
                startStage: false, warmUpFrames: 2);
            var frame = window.CaptureFrame();
            result ??= new ReferenceResult(frame);
            result.Frame = frame;
            if (round * Parts / rounds == result.Parts.Count) result.Parts.Add((new FrameStats(), new FrameStats()));
            foreach (var ms in played.Times.All) { result.Game.Add(ms); result.Parts[^1].Game.Add(ms); }
            triangles.Add(played.Triangles);
            using var lit = new BareDrawing(frame, lit: true, BarePass.All);
            using var world = new BareDrawing(frame, lit: true, BarePass.World);
            using var plain = new BareDrawing(frame, lit: false, BarePass.All);
            // The capture's copies are large; their garbage is swept here, not in the game's next turn.
            JitSettle.Collect();
            int before = result.Lit.Count;
            Time(lit, result.Lit, Turn);
            for (int i = before; i < result.Lit.Count; i++) result.Parts[^1].Lit.Add(result.Lit.All[i]);
            Time(world, result.World, Turn);
            Time(plain, result.Plain, Turn);
            if (passes) TimePasses(frame, lit, result);
        }
        triangles.Sort();
        result!.Triangles = triangles[triangles.Count / 2];
        return result;
    }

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

    private static void TimePasses(DrawnFrame frame, BareDrawing lit, ReferenceResult into)
    {
        for (int k = 0; k < Passes.Length; k++)
        {
            using var drawing = new BareDrawing(frame, lit: true, BarePass.All & ~Passes[k].Pass);
            Time(lit, into.Whole.Wall, Turn, into.Whole.Cpu);
            Time(drawing, into.Without[k].Wall, Turn, into.Without[k].Cpu);
        }
    }
}
