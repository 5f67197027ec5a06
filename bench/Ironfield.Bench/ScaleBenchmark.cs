using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Game;
using Ironfield.Game.Autopilot;

namespace Ironfield.Bench;

/// <summary>
/// How the headless frame grows with the work: a stage built with its work multiplied (<see cref="StageMultiplier"/>)
/// for each factor, played as <see cref="PlaySession"/> plays it or, with --pilot, by the autopilot; per factor the
/// mean and median frame, the ratio of each to the first factor's, and the shares of the physics steps, of ray casts
/// (wherever cast: behaviours and the pilot include theirs), of the pilot's turn and of the rest of the frame
/// (behaviours, routines, navigation, the events of each step); and the world's hash at the end, the same in every round,
/// so two builds compared can be seen to have played the same game.
/// Options: --stage SN (default S3), --factor 1,2,4,8, --frames N (default 1200), --rounds N (default 3), --pilot.
/// </summary>
public sealed class ScaleBenchmark : IBenchmark
{
    private const int WarmUpFrames = 120;

    public string Name => "scale";

    public int Run(string[] args)
    {
        if (Parse(args) is not { } o) return 2;
        // The largest field compiles everything the others use; it is played first on a runtime of its own.
        Measure(o.Stage, o.Factors.Max(), o.Pilot, frames: 600);
        JitSettle.Collect();
        Console.WriteLine($"stage {o.Stage}  driver {(o.Pilot ? "autopilot" : "session")}  frames {o.Frames}  rounds {o.Rounds}  {MachineLoad.Now()}");
        // On a shared machine one run of a factor can land in a busy spell: the factors take turns, round by
        // round, and each keeps its quickest round. Every round plays the same seeded game, so the work is the same.
        var best = new Result?[o.Factors.Length];
        var worlds = new string?[o.Factors.Length];
        for (int round = 0; round < o.Rounds; round++)
            for (int i = 0; i < o.Factors.Length; i++)
            {
                var r = Measure(o.Stage, o.Factors[i], o.Pilot, o.Frames);
                JitSettle.Collect();
                if (best[i] is not { } b || r.Mean < b.Mean) best[i] = r;
                worlds[i] = worlds[i] is null || worlds[i] == r.World ? r.World : "varies";
            }
        // A busy machine shows in the means first: read the medians' ratio beside them.
        Console.WriteLine("factor  mean_ms  median_ms  ratio  median_ratio  physics  rays  rays_per_frame  pilot  rest  restarts  world");
        for (int i = 0; i < o.Factors.Length; i++)
        {
            var r = best[i]!;
            Console.WriteLine(string.Join("  ",
                o.Factors[i].ToString(CultureInfo.InvariantCulture), F(r.Mean, "0.000"), F(r.Median, "0.000"), F(r.Mean / best[0]!.Mean, "0.00"), F(r.Median / best[0]!.Median, "0.00"),
                Share(r.Physics, r), Share(r.Rays, r), F(r.RayCount / (double)r.Frames, "0.0"), Share(r.Pilot, r),
                Share(r.Mean - r.Physics - r.Pilot, r), r.Restarts.ToString(CultureInfo.InvariantCulture), worlds[i]));
        }
        Console.WriteLine($"at the end: {MachineLoad.Now()}");
        return 0;
    }

    private sealed record Options(string Stage, int[] Factors, int Frames, int Rounds, bool Pilot);

    private sealed record Result(double Mean, double Median, int Frames, double Physics, double Rays, long RayCount, double Pilot, int Restarts, string World);

    private static Result Measure(string stage, int factor, bool pilot, int frames)
    {
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        _ = new StageMultiplier(runtime, stage, factor);
        using var session = new PlaySession(runtime);
        var host = new HeadlessHost(runtime);
        long pilotTicks = 0, pilotBegan = 0;
        PilotSeat? seat = null;
        if (pilot)
        {
            // A ticker ahead of the seat's own marks where the pilot's turn begins.
            runtime.AddTicker(() => pilotBegan = Stopwatch.GetTimestamp());
            seat = PilotSeat.Of(runtime);
            seat.Ticked += _ => pilotTicks += Stopwatch.GetTimestamp() - pilotBegan;
        }
        bool Frame()
        {
            if (seat is not null && seat.Pilot?.Outcome is not null) seat.Take(new Pilot(runtime, PilotMode.Gun, TextWriter.Null));
            if (!pilot) session.BeforeFrame();
            host.Step();
            return !runtime.QuitRequested;
        }

        session.Begin(stage, () => { host.Step(); return true; });
        seat?.Take(new Pilot(runtime, PilotMode.Gun, TextWriter.Null));
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame();
            session.AfterFrame();
        }
        var times = new FrameStats();
        var costs = runtime.Physics.Costs;
        long physics = 0, rays = 0, rayCount = 0, pilots = 0;
        int restarts = session.Restarts;
        while (times.Count < frames)
        {
            long steps = costs.StepTicks, cast = costs.RayTicks, count = costs.Rays, flown = pilotTicks;
            long begin = Stopwatch.GetTimestamp();
            if (!Frame()) break;
            double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            if (session.AfterFrame()) continue;
            times.Add(ms);
            physics += costs.StepTicks - steps;
            rays += costs.RayTicks - cast;
            rayCount += costs.Rays - count;
            pilots += pilotTicks - flown;
        }
        return new Result(times.Sum / times.Count, times.Percentile(0.5), times.Count,
            Ms(physics) / times.Count, Ms(rays) / times.Count, rayCount, Ms(pilots) / times.Count, session.Restarts - restarts,
            WorldState.Capture(runtime).Hash[..8]);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Share(double ms, Result r) => F(100 * ms / r.Mean, "0") + "%";

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private static Options? Parse(string[] args)
    {
        string stage = "S3";
        int[] factors = [1, 2, 4, 8];
        int frames = 1200, rounds = 3;
        bool pilot = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--pilot")
            {
                pilot = true;
                continue;
            }
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--stage" => Game.Flow.ProgressTables.StageKeys.Contains(value ?? "") && (stage = value!).Length > 0,
                "--factor" => value is not null && TryFactors(value, out factors),
                "--frames" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--rounds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"usage: scale [--stage S1..S7] [--factor 1,2,4,8] [--frames N] [--rounds N] [--pilot]; not understood: {args[i]}");
                return null;
            }
            i++;
        }
        if (factors.Any(f => f > StageMultiplier.MostFor(stage)))
        {
            Console.Error.WriteLine($"scale: {stage} has room for a factor of at most {StageMultiplier.MostFor(stage)}");
            return null;
        }
        return new Options(stage, factors, frames, rounds, pilot);
    }

    private static bool TryFactors(string text, out int[] factors)
    {
        var parts = text.Split(',');
        factors = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out factors[i]) || factors[i] < 1) return false;
        return true;
    }
}
