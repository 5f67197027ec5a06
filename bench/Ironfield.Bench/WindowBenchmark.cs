using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Hosting;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// Play in a 1280 x 720 window, uncapped: the stage driven and fired on as <see cref="PlaySession"/>
/// plays it. Without a display it re-runs itself under xvfb-run, so the figure is the software
/// renderer's where no GPU is. With --all, each stage's play is followed by turns of the game and the bare
/// reference (<see cref="ReferenceRun"/>), and a table of every stage's figures and ratio ends the run.
/// Options: --stage SN (default S1) or --all (one line per stage, then the table), --seconds S (default 30),
/// --reference-frames N (frames of each kind for the ratio with --all, default 720; 0 leaves it out).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const int ReferenceFrames = 720;

    public string Name => "window";

    public int Run(string[] args)
    {
        int referenceFrames = ReferenceFrames;
        int at = Array.IndexOf(args, "--reference-frames");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out referenceFrames))
            {
                Console.Error.WriteLine($"usage: {Name} [--stage S1..S7 | --all] [--seconds N] [--reference-frames N]");
                return 2;
            }
        }
        string[] playArgs = at < 0 ? args : [.. args[..at], .. args[(at + 2)..]];
        if (PlayOptions.Parse(Name, playArgs, "--seconds") is not { } options) return 2;
        var length = TimeSpan.FromSeconds(options.Length ?? 30);
        return BenchWindow.Run(Name, args, (window, session) =>
        {
            var rows = new List<(PlayResult Play, ReferenceResult? Reference)>();
            foreach (var stage in options.Stages)
            {
                JitSettle.Play(session, stage, window.RunFrame, length);
                JitSettle.Collect();
                var play = PlayRun.Measure(session, stage, window.RunFrame, () => window.DrawnTriangles, (_, spent) => spent < length);
                options.Print(play);
                rows.Add((play, options.All && referenceFrames > 0 ? ReferenceRun.Measure(window, session, stage, referenceFrames) : null));
            }
            if (options.All) PrintTable(rows);
            return 0;
        });
    }

    private static void PrintTable(List<(PlayResult Play, ReferenceResult? Reference)> rows)
    {
        static string F(double v, string format) => double.IsNaN(v) ? "–" : v.ToString(format, CultureInfo.InvariantCulture);
        Console.WriteLine();
        Console.WriteLine($"{MachineLoad.Now()} at the end");
        Console.WriteLine("| stage | fps | median ms | p99 ms | processor ms | triangles | reference ms | ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var (play, reference) in rows)
        {
            var t = play.Times;
            double referenceMs = reference?.Lit.Percentile(0.5) ?? double.NaN, ratio = reference?.Ratio ?? double.NaN;
            Console.WriteLine($"| {play.Stage} | {F(play.Fps, "0.0")} | {F(t.Percentile(0.5), "0.00")} | {F(t.Percentile(0.99), "0.00")} | "
                + $"{F(play.ProcessorMsPerFrame, "0.0")} | {play.Triangles} | {F(referenceMs, "0.00")} | {F(ratio, "0.000")} |");
        }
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
