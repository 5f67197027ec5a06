using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>How long each scene takes to load and come to life, headless: the median of several loads.</summary>
public sealed class LoadBenchmark : IBenchmark
{
    private static readonly string[] Scenes = ["Boot", "Title", "Main", "Stage_Select", "GameOver"];

    public string Name => "load";

    // A replacing load promotes what it built so that play's first collections do not copy the stage; the
    // collector decides in the end, so this is measured here rather than asserted in a test.
    private static double PromotedShare(Runtime runtime)
    {
        var objects = runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).ToList();
        return objects.Count == 0 ? 1 : objects.Count(o => GC.GetGeneration(o) == GC.MaxGeneration) / (double)objects.Count;
    }

    public int Run(string[] args)
    {
        const int Loads = 7;
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        var storePath = Path.Combine(Path.GetTempPath(), $"ironfield-load-{Environment.ProcessId}.db");
        try
        {
            using var store = PrefStore.Open(storePath);
            runtime.SetService(store);
            var host = new HeadlessHost(runtime);
            foreach (var scene in Scenes)
            {
                var times = new List<double>();
                for (int i = 0; i < Loads; i++)
                {
                    var watch = Stopwatch.StartNew();
                    runtime.Scenes.LoadNow(scene);
                    host.Step();  // starts run in the first frame: part of coming to life
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                Console.WriteLine($"load_{scene.ToLowerInvariant()}_ms: {times[Loads / 2]:F2}");
                Console.WriteLine($"load_{scene.ToLowerInvariant()}_promoted: {PromotedShare(runtime):P1}");
            }
            return 0;
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(storePath) + "*")) File.Delete(f);
        }
    }
}
