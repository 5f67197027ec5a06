using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Ironfield.Bench;

/// <summary>
/// Launch to the first boot frame: the game is started with "--frames 1" again and again, and the
/// time from start to its exit is taken, which bounds the time to its first frame from above. A bare
/// Raylib window that draws one frame and closes is timed the same way, for what the platform costs.
/// Options: --program PATH (an ironfield executable, such as a published release build; default the
/// game built beside this benchmark, run by dotnet), --runs N (default 9).
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    public string Name => "launch";

    public int Run(string[] args)
    {
        if (args is ["--bare-window"]) return BareWindow();
        string? program = null;
        int runs = 9;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--program") program = args[i + 1];
            else if (args[i] == "--runs" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) runs = n;
            else
            {
                Console.Error.WriteLine("usage: launch [--program PATH] [--runs N]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchWindow.RerunUnderXvfb(Name, args, "no display");

        var store = Path.Combine(Path.GetTempPath(), $"ironfield-launch-{Environment.ProcessId}.db");
        try
        {
            var game = program is null
                ? Command("dotnet", Path.Combine(AppContext.BaseDirectory, "ironfield.dll"))
                : Command(program);
            foreach (var a in new[] { "--frames", "1", "--store", store }) game.ArgumentList.Add(a);
            var bare = Command(Environment.ProcessPath!);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") bare.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            bare.ArgumentList.Add(Name);
            bare.ArgumentList.Add("--bare-window");

            Time(game);   // the first run makes the store and warms the disk cache
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                gameTimes.Add(Time(game));
                bareTimes.Add(Time(bare));
            }
            Print("launch_to_exit_ms", Median(gameTimes));
            Print("bare_window_launch_to_exit_ms", Median(bareTimes));
            return 0;
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(store) + "*")) File.Delete(f);
        }
    }

    private static ProcessStartInfo Command(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static double Time(ProcessStartInfo start)
    {
        long begin = Stopwatch.GetTimestamp();
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        if (child.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} failed ({child.ExitCode}): {output.Result}{errors.Result}");
        return ms;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.0", CultureInfo.InvariantCulture)}");

    /// <summary>The least a window can do: open, clear, show one frame, close.</summary>
    private static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
