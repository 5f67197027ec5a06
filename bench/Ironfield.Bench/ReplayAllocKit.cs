using System.Globalization;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;
using Ironfield.Game.Autopilot;

namespace Ironfield.Bench;

/// <summary>
/// <c>replay-alloc --stage S6 --seconds 60</c>: plays a stage with the autopilot with a session's replay recorder
/// writing it down, as a windowed session does, and prints what the recorder allocates on the frame's thread:
/// bytes a frame on average, split into the frames' lines and the world's sketch written every tenth frame,
/// and what that comes to a second at 60 frames.
/// </summary>
public sealed class ReplayAllocKit : IBenchmark
{
    private static readonly string[] Stages = ["S1", "S2", "S3", "S4", "S5", "S6", "S7"];

    public string Name => "replay-alloc";

    public int Run(string[] args)
    {
        var options = KitOptions.Parse(Name, args, new() { ["stage"] = "S6", ["seconds"] = "60", ["seed"] = "31" });
        if (options is null) return 2;
        if (!Stages.Contains(options["stage"]) || !KitOptions.Number(options["seconds"], 1, out var seconds) || !int.TryParse(options["seed"], out var seed))
        {
            Console.Error.WriteLine("replay-alloc: --stage is S1 to S7, --seconds a number from 1, --seed a whole number");
            return 2;
        }
        // A recording begins at a runtime's first frame: the first run is made on another, and its store carried over.
        using var game = new KitGame(seed, "Main");
        using (var first = new KitGame(seed, "Main"))
        {
            first.Step();
            first.Store.SetString("Now_Stage", options["stage"]);
            foreach (var (key, type, value) in first.Store.Entries())
            {
                switch (type)
                {
                    case PrefType.Int: game.Store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                    case PrefType.Float: game.Store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
                    default: game.Store.SetString(key, value); break;
                }
            }
            game.Store.Save();
        }
        game.Runtime.Scenes.LoadNow("Main");
        var path = Path.Combine(Path.GetTempPath(), $"ironfield-replay-alloc-{Guid.NewGuid():N}.jsonl.gz");
        using var recorder = new ReplayRecorder(path, new ReplayStart { Seed = seed, Scene = "Main" });
        var pilot = new Pilot(game.Runtime, PilotMode.Gun, TextWriter.Null, seed: seed);
        game.Runtime.AddTicker(pilot.Tick);

        // The first seconds load the stage and fill the recorder's buffers once; what counts is the steady play after.
        int warm = 10 * 60, count = (int)(seconds * 60);
        long lines = 0, sketches = 0;
        int frames = 0;
        const float FrameTime = 1f / 60f;
        for (int frame = 0; frame < warm + count && pilot.Outcome is null; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            recorder.BeforeFrame(game.Runtime, FrameTime);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!game.Step()) break;
            bool sketched = game.Runtime.Clock.FrameCount % ReplayRecorder.SketchEvery == 0;
            before = GC.GetAllocatedBytesForCurrentThread();
            recorder.AfterFrame(game.Runtime);
            long after = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame < warm) continue;
            frames++;
            lines += spent + (sketched ? 0 : after);
            if (sketched) sketches += after;
        }
        recorder.Finish(game.Runtime);
        long size = File.Exists(path) ? new FileInfo(path).Length : 0;
        File.Delete(path);
        double perFrame = frames > 0 ? (double)(lines + sketches) / frames : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay recorder bytes a frame: {perFrame:0} over {frames} frames of {options["stage"]} (frame lines {lines / (double)Math.Max(frames, 1):0}, sketches {sketches / (double)Math.Max(frames, 1):0}); {perFrame * 60 / 1e6:0.000} MB/s at 60 frames a second; file {size / 1024.0:0} KB"));
        return 0;
    }
}
