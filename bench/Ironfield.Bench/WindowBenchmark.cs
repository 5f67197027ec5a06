using System.Diagnostics;
using Ironfield.Engine.Hosting;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// Play in a 1280 x 720 window, uncapped: the stage driven and fired on as <see cref="PlaySession"/>
/// plays it. Without a display it re-runs itself under xvfb-run, so the figure is the software
/// renderer's where no GPU is.
/// Options: --stage SN (default S1) or --all (one line per stage), --seconds S (default 30).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    public string Name => "window";

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, args, "--seconds") is not { } options) return 2;
        var length = TimeSpan.FromSeconds(options.Length ?? 30);
        return BenchWindow.Run(Name, args, (window, session) =>
        {
            foreach (var stage in options.Stages)
            {
                JitSettle.Play(session, stage, window.RunFrame, length);
                JitSettle.Collect();
                options.Print(PlayRun.Measure(session, stage, window.RunFrame, () => window.DrawnTriangles, (_, spent) => spent < length));
            }
            return 0;
        });
    }
}

/// <summary>
/// The game's window for a benchmark, on a fresh store, uncapped. Without a display the benchmark runs
/// again in a child under xvfb-run, so the figure is the software renderer's where no GPU is.
/// </summary>
public static class BenchWindow
{
    private const string UnderXvfb = "IRONFIELD_BENCH_UNDER_XVFB";

    public static int Run(string benchmark, string[] args, Func<WindowHost, PlaySession, int> measure)
    {
        var options = HostOptions.Parse(["--window", "1280x720"]);
        using var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null);
        using var session = new PlaySession(runtime);
        WindowHost window;
        try { window = WindowHost.Open(options, runtime); }
        catch (HostException e) { return Environment.GetEnvironmentVariable(UnderXvfb) is null ? RerunUnderXvfb(benchmark, args, e.Message) : Fail(benchmark, e.Message); }
        using (window)
        {
            window.Uncapped = true;
            return measure(window, session);
        }
    }

    private static int Fail(string benchmark, string why)
    {
        Console.Error.WriteLine($"{benchmark}: {why}");
        return 1;
    }

    public static int RerunUnderXvfb(string benchmark, string[] args, string why)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(self);
        // Run by the dotnet host, the program itself is the first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        start.ArgumentList.Add(benchmark);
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
            return Fail(benchmark, $"{why}; xvfb-run is not installed either");
        }
    }
}
