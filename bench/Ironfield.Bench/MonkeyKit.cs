using System.Diagnostics;
using System.Globalization;

namespace Ironfield.Bench;

/// <summary>
/// <c>monkey --events N --seed S</c>: random input (<see cref="Monkey"/>) from the boot scene through the
/// real frame loop, until N events have been made; a fault is an exception the runtime logged or one
/// thrown out of a frame. Prints its figures; exits 1 on a fault.
/// </summary>
public sealed class MonkeyKit : IBenchmark
{
    public string Name => "monkey";

    public int Run(string[] args)
    {
        var options = KitOptions.Parse(Name, args, new() { ["events"] = "100000", ["seed"] = "1" });
        if (options is null) return 2;
        if (!int.TryParse(options["events"], out var events) || events < 1 || !int.TryParse(options["seed"], out var seed))
        {
            Console.Error.WriteLine("monkey: --events takes a whole number from 1, --seed a whole number");
            return 2;
        }
        var result = Play(events, seed, Console.Out);
        return result.Faults == 0 ? 0 : 1;
    }

    public sealed record Result(int Events, int Frames, int Faults, IReadOnlyDictionary<string, int> Loads);

    public static Result Play(int events, int seed, TextWriter report)
    {
        using var game = new KitGame(seed, "Boot");
        var monkey = new Monkey(game.Runtime, seed);
        var watch = Stopwatch.StartNew();
        int made = 0, frames = 0;
        while (made < events)
        {
            made += monkey.Act();
            frames++;
            if (!game.Step()) break;
        }
        var clock = game.Runtime.Clock;
        report.WriteLine($"seed: {seed}");
        report.WriteLine($"events: {made}");
        report.WriteLine($"frames: {frames}");
        report.WriteLine($"game_minutes: {(clock.Uptime / 60).ToString("F1", CultureInfo.InvariantCulture)}");
        report.WriteLine($"wall_seconds: {watch.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)}");
        report.WriteLine($"events_by_kind: {string.Join(", ", monkey.Made.Select(m => $"{m.Key} {m.Value}"))}");
        report.WriteLine($"scene_loads: {string.Join(", ", game.Loads.Select(l => $"{l.Key} {l.Value}"))}");
        report.WriteLine($"faults: {game.Faults.Count}");
        foreach (var fault in game.Faults.First) report.WriteLine($"fault: {fault}");
        return new Result(made, frames, game.Faults.Count, game.Loads);
    }
}
