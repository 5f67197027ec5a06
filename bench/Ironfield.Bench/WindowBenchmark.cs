using System.Diagnostics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// Frames per second of "Main" in a 1280 x 720 window, uncapped. Without a display it re-runs itself
/// under xvfb-run, so the figure is the software renderer's where no GPU is.
/// Options: --seconds S (default 5), --scene NAME (default Main).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const string UnderXvfb = "IRONFIELD_BENCH_UNDER_XVFB";

    public string Name => "window";

    public int Run(string[] args)
    {
        double seconds = 5;
        string scene = "Main";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
            else if (args[i] == "--scene") scene = args[i + 1];
            else { Console.Error.WriteLine($"window: unknown option {args[i]}"); return 2; }
        }

        var options = HostOptions.Parse(["--window", "1280x720"]);
        using var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null);
        PlatformSetup.RegisterContentKinds(runtime);
        var storePath = Path.Combine(Path.GetTempPath(), $"ironfield-bench-{Environment.ProcessId}.db");
        try
        {
            using var store = PrefStore.Open(storePath);
            runtime.SetService(store);
            WindowHost window;
            try { window = WindowHost.Open(options, runtime); }
            catch (HostException e) { return Environment.GetEnvironmentVariable(UnderXvfb) is null ? RerunUnderXvfb(args, e.Message) : Fail(e.Message); }
            using (window)
            {
                window.Uncapped = true;
                runtime.Scenes.LoadNow(scene);
                for (int i = 0; i < 60 && window.RunFrame(); i++) { }

                var times = new FrameStats();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var total = Stopwatch.StartNew();
                var frame = new Stopwatch();
                while (total.Elapsed.TotalSeconds < seconds)
                {
                    frame.Restart();
                    if (!window.RunFrame()) break;
                    times.Add(frame.Elapsed.TotalMilliseconds);
                }
                double elapsed = total.Elapsed.TotalSeconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                Console.WriteLine($"fps: {times.Count / elapsed:F1}");
                times.Print(allocated);
                Console.WriteLine($"shapes_drawn: {window.DrawnShapes}");
                Console.WriteLine($"glyphs: {window.GlyphCount}");
            }
            return 0;
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(storePath) + "*")) File.Delete(f);
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"window: {why}");
        return 1;
    }

    private static int RerunUnderXvfb(string[] args, string why)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(self);
        // Run by the dotnet host, the program itself is the first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        start.ArgumentList.Add("window");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[UnderXvfb] = "1";
        try
        {
            using var child = Process.Start(start)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return Fail($"{why}; xvfb-run is not installed either");
        }
    }
}
