using System.Diagnostics;
using System.Globalization;

namespace Ironfield.Bench;

/// <summary>
/// <c>soak --stage S6 --minutes M</c>: plays one stage (<see cref="StagePilot"/>) for M minutes of game time
/// at 1/60 s a frame and prints, at a dozen points along the way, the heap after a full collection, the
/// objects alive and the frame cost since the last point. Exits 1 on a fault (an exception the runtime
/// logged or one thrown out of a frame) or when the heap does not stay flat (<see cref="HeapStaysFlat"/>).
/// With --window it plays in a window instead (<see cref="WindowSoak"/>, 10 minutes unless told).
/// </summary>
public sealed class SoakKit : IBenchmark
{
    private static readonly string[] Stages = ["S1", "S2", "S3", "S4", "S5", "S6", "S7"];

    public string Name => "soak";

    public int Run(string[] args)
    {
        if (args.Contains("--window")) return InWindow(args);
        var options = KitOptions.Parse(Name, args, new() { ["stage"] = "S6", ["minutes"] = "60", ["seed"] = "1" });
        if (options is null) return 2;
        if (!Stages.Contains(options["stage"]) || !KitOptions.Number(options["minutes"], 0.1, out var minutes)
            || !int.TryParse(options["seed"], out var seed))
        {
            Console.Error.WriteLine("soak: --stage is S1 to S7, --minutes a number from 0.1, --seed a whole number");
            return 2;
        }
        var result = Play(options["stage"], minutes, seed, Console.Out);
        return result.Faults == 0 && result.HeapFlat ? 0 : 1;
    }

    private int InWindow(string[] args)
    {
        var options = KitOptions.Parse(Name, args.Where(a => a != "--window").ToArray(), new() { ["stage"] = "S6", ["minutes"] = "10" });
        if (options is null) return 2;
        if (!Stages.Contains(options["stage"]) || !KitOptions.Number(options["minutes"], 0.1, out var minutes))
        {
            Console.Error.WriteLine("soak --window: --stage is S1 to S7, --minutes a number from 0.1");
            return 2;
        }
        return WindowSoak.Run(args, options["stage"], minutes);
    }

    public sealed record Sample(double Minutes, double HeapMb, int Objects, double MedianMs, double P99Ms);

    /// <summary>What the run gave; <paramref name="Stage"/> is the stage stored at its end, the one being played.</summary>
    public sealed record Result(string Stage, IReadOnlyList<Sample> Samples, int Faults, bool HeapFlat, IReadOnlyDictionary<string, int> Loads);

    public static Result Play(string stage, double minutes, int seed, TextWriter report)
    {
        using var game = new KitGame(seed, "Main");
        // The first frame sets a new store up; then the stage is the one to play.
        game.Step();
        game.Store.SetString("Now_Stage", stage);
        game.Store.Save();
        game.Runtime.Scenes.LoadNow("Main");

        var pilot = new StagePilot(game, stage);
        int frames = (int)Math.Round(minutes * 60 * 60);
        int every = Math.Max(600, frames / 12);
        var samples = new List<Sample>();
        var times = new FrameStats();
        var watch = new Stopwatch();
        // The readings' own full collections are asked for; any other gen-2 collection is the play's.
        using var gc = new GcCounter();
        for (int frame = 1; frame <= frames; frame++)
        {
            pilot.Act();
            watch.Restart();
            bool stepped = game.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (!stepped) break;
            if (frame % every != 0 && frame != frames) continue;
            var sample = new Sample(frame / 3600.0, GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, game.Objects,
                times.Percentile(0.5), times.Percentile(0.99));
            samples.Add(sample);
            times = new FrameStats();
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"at_minutes: {sample.Minutes:F1} heap_mb: {sample.HeapMb:F1} objects: {sample.Objects} frame_median_ms: {sample.MedianMs:F2} frame_p99_ms: {sample.P99Ms:F2}"));
        }

        var collections = gc.Read();
        bool flat = HeapStaysFlat(samples.Select(s => s.HeapMb).ToList());
        var playing = game.Store.GetString("Now_Stage");
        report.WriteLine($"stage: {playing}");
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"world_minutes: {game.Runtime.Clock.Time / 60:F1} (the rest held)"));
        report.WriteLine($"targets_destroyed: {game.Store.GetInt("Enemy_Wave")}");
        report.WriteLine($"scene_loads: {string.Join(", ", game.Loads.Select(l => $"{l.Key} {l.Value}"))}");
        if (samples.Count > 0)
        {
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap_first_mb: {samples[0].HeapMb:F1}"));
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap_last_mb: {samples[^1].HeapMb:F1}"));
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap_max_mb: {samples.Max(s => s.HeapMb):F1}"));
        }
        report.WriteLine($"heap_flat: {(flat ? "yes" : "no")}");
        report.WriteLine($"gen2: {collections.Gen2}");
        report.WriteLine($"gen2_unasked: {collections.Gen2Unasked}");
        report.WriteLine($"faults: {game.Faults.Count}");
        foreach (var fault in game.Faults.First) report.WriteLine($"fault: {fault}");
        return new Result(playing, samples, game.Faults.Count, flat, game.Loads);
    }

    /// <summary>
    /// The heap rises and falls with what the stage is doing (a lost mission's screen holds little), so one
    /// reading against another says nothing: the peak of the later half may not pass the earlier half's by
    /// more than a quarter and 4 MB.
    /// </summary>
    public static bool HeapStaysFlat(IReadOnlyList<double> heapMb)
    {
        if (heapMb.Count < 2) return true;
        int half = heapMb.Count / 2;
        double before = heapMb.Take(half).Max(), after = heapMb.Skip(half).Max();
        return after <= before * 1.25 || after <= before + 4;
    }
}
