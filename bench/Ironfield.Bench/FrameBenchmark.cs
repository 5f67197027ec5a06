using System.Diagnostics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// CPU cost of one frame of a scene in the headless host (no drawing): behaviours, physics, navigation.
/// Options: --frames N (default 1200), --scene NAME (default Main).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";

    public int Run(string[] args)
    {
        int frames = 1200;
        string scene = "Main";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;
            else if (args[i] == "--scene") scene = args[i + 1];
            else { Console.Error.WriteLine($"frame: unknown option {args[i]}"); return 2; }
        }

        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        var storePath = Path.Combine(Path.GetTempPath(), $"ironfield-frame-{Environment.ProcessId}.db");
        try
        {
            using var store = PrefStore.Open(storePath);
            runtime.SetService(store);
            runtime.Scenes.LoadNow(scene);
            var host = new HeadlessHost(runtime);
            host.Run(60);

            var times = new FrameStats();
            var watch = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                watch.Restart();
                host.Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Print(GC.GetAllocatedBytesForCurrentThread() - before);
            return 0;
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(storePath) + "*")) File.Delete(f);
        }
    }
}
