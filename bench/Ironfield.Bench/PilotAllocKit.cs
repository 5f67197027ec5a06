using System.Globalization;
using Ironfield.Game.Autopilot;

namespace Ironfield.Bench;

/// <summary>
/// <c>pilot-alloc --stage S1 --skill expert --seconds 120</c>: plays a stage with the autopilot and prints
/// the bytes the pilot's own turn allocates a frame (mean and the worst second), read off the runtime's
/// per-thread count around that turn alone. Exits 1 above <see cref="Budget"/> bytes a frame on average.
/// </summary>
public sealed class PilotAllocKit : IBenchmark
{
    public const double Budget = 1024;
    private static readonly string[] Stages = ["S1", "S2", "S3", "S4", "S5", "S6", "S7"];

    public string Name => "pilot-alloc";

    public int Run(string[] args)
    {
        var options = KitOptions.Parse(Name, args, new() { ["stage"] = "S1", ["skill"] = "expert", ["seconds"] = "120", ["seed"] = "31" });
        if (options is null) return 2;
        PilotSkill skill;
        try { skill = PilotSkills.Parse(options["skill"]); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"pilot-alloc: {e.Message}");
            return 2;
        }
        if (!Stages.Contains(options["stage"]) || !KitOptions.Number(options["seconds"], 1, out var seconds) || !int.TryParse(options["seed"], out var seed))
        {
            Console.Error.WriteLine("pilot-alloc: --stage is S1 to S7, --seconds a number from 1, --seed a whole number");
            return 2;
        }
        using var game = new KitGame(seed, "Main");
        game.Step();
        game.Store.SetString("Now_Stage", options["stage"]);
        game.Store.Save();
        game.Runtime.Scenes.LoadNow("Main");

        var pilot = new Pilot(game.Runtime, PilotMode.Gun, TextWriter.Null, skill: skill, seed: seed);
        long total = 0, second = 0, worstSecond = 0;
        int frames = 0;
        // The pilot's turn, where the seat would give it, counted alone.
        game.Runtime.AddTicker(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pilot.Tick();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            total += spent;
            second += spent;
        });
        // The first seconds fill the pilot's lists and caches once; what counts is the steady play after.
        int warm = 5 * 60, count = (int)(seconds * 60);
        for (int frame = 0; frame < warm + count && pilot.Outcome is null; frame++)
        {
            if (frame == warm) total = second = 0;
            if (!game.Step()) break;
            if (frame < warm) continue;
            frames++;
            if (frames % 60 == 0)
            {
                worstSecond = Math.Max(worstSecond, second);
                second = 0;
            }
        }
        double mean = frames > 0 ? (double)total / frames : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pilot bytes a frame: {mean:0} mean over {frames} frames, {worstSecond / 60.0:0} in the worst second (budget {Budget:0})"));
        return mean <= Budget ? 0 : 1;
    }
}
