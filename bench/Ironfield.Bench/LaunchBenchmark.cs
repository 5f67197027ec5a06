using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Ironfield.Engine.Hosting;
using Raylib_cs;

namespace Ironfield.Bench;

/// <summary>
/// Launch to the first boot frame: the game is started again and again and timed from the moment it is
/// started to the log line it writes once its window has shown the first frame (and on to its exit, after
/// that one frame). A bare Raylib window that shows one frame is timed the same way, for what the platform
/// costs. The release build a player runs is timed when it has been published
/// (publish/ironfield-RID/, `dotnet publish src/Ironfield.Game -p:PublishProfile=RID`), else the build beside
/// this benchmark, run by dotnet; the first line says which. Each run gets its own store and state and
/// config folders, so the player's settings and replays are neither used nor touched, and one cache folder,
/// which the first run fills: the driver's shader cache is warm. With --cold every run of the game and of the
/// bare window starts with an empty cache folder, as at a first launch, so the driver compiles every shader
/// again (the store and the system's file cache stay warm: the one is timed by its own benchmarks, the other is the machine's).
/// Options: --program PATH (an ironfield executable), --runs N (default 9; the median is printed, with the range), --cold.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    public string Name => "launch";

    public int Run(string[] args)
    {
        if (args is ["--bare-window"]) return BareWindow();
        string? program = null;
        int runs = 9;
        bool cold = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cold") cold = true;
            else if (i + 1 < args.Length && args[i] == "--program") program = Path.GetFullPath(args[++i]);
            else if (i + 1 < args.Length && args[i] == "--runs" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                runs = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: launch [--program PATH] [--runs N] [--cold]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchWindow.RerunUnderXvfb(Name, args, "no display");

        var scratch = Path.Combine(Path.GetTempPath(), $"ironfield-launch-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            var (game, build) = Game(program);
            foreach (var a in new[] { "--frames", "1", "--log", "-", "--store", Path.Combine(scratch, "prefs.db") }) game.ArgumentList.Add(a);
            var bare = Command(Environment.ProcessPath!);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") bare.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            bare.ArgumentList.Add(Name);
            bare.ArgumentList.Add("--bare-window");

            Console.WriteLine($"build: {build}");
            Console.WriteLine(cold ? "cache folder: empty for every run, as at a first launch" : "cache folder: warmed by a first run");
            Folders(game, bare, Path.Combine(scratch, "warm"));
            Time(game);   // the first run makes the store and warms the disk cache and the driver's shader cache
            Time(bare);
            var shown = new List<double>();
            var exited = new List<double>();
            var bareShown = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                if (cold)
                    foreach (var start in new[] { game, bare }) start.Environment["XDG_CACHE_HOME"] = Path.Combine(scratch, $"cold-{i}");
                var (s, e) = Time(game);
                shown.Add(s);
                exited.Add(e);
                bareShown.Add(Time(bare).Shown);
            }
            Print("first_frame_ms", shown);
            Print("bare_window_first_frame_ms", bareShown);
            Print("launch_to_exit_ms", exited);
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Both programs keep their state, config and cache under <paramref name="root"/>.</summary>
    private static void Folders(ProcessStartInfo game, ProcessStartInfo bare, string root)
    {
        foreach (var start in new[] { game, bare })
            foreach (var kind in new[] { "state", "config", "cache" })
                start.Environment[$"XDG_{kind.ToUpperInvariant()}_HOME"] = Path.Combine(root, kind);
    }

    /// <summary>The program to time and what to call it: the one asked for, the published release build, or the one beside this benchmark.</summary>
    private static (ProcessStartInfo, string) Game(string? program)
    {
        if (program is not null) return (Command(program), program);
        var exe = "ironfield" + (OperatingSystem.IsWindows() ? ".exe" : "");
        if (RepoFolder() is { } repo)
        {
            var published = Path.Combine(repo, "publish", $"ironfield-{RuntimeInformation.RuntimeIdentifier}", exe);
            if (File.Exists(published))
            {
                var built = File.GetLastWriteTime(Path.ChangeExtension(published, ".dll"));
                return (Command(published), $"published ReadyToRun release of {built:yyyy-MM-dd HH:mm}, {published}");
            }
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "ironfield.dll");
        return (Command("dotnet", beside), $"{beside}, compiled as it runs (publish the release build to time that)");
    }

    private static string? RepoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironfield.slnx"))) return dir.FullName;
        return null;
    }

    private static ProcessStartInfo Command(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Milliseconds from the start to the first-frame line on stdout, and to the exit.</summary>
    private static (double Shown, double Exited) Time(ProcessStartInfo start)
    {
        long begin = Stopwatch.GetTimestamp();
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        double shown = double.NaN;
        var output = new System.Text.StringBuilder();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(shown) && line.StartsWith(WindowHost.FirstFrameShown, StringComparison.Ordinal))
                shown = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            output.AppendLine(line);
        }
        child.WaitForExit();
        double exited = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        if (child.ExitCode != 0 || double.IsNaN(shown))
            throw new InvalidOperationException($"{start.FileName} failed ({child.ExitCode}) or never showed a frame: {output}{errors.Result}");
        return (shown, exited);
    }

    private static void Print(string name, List<double> values)
    {
        values.Sort();
        string Ms(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{name}: {Ms(values[values.Count / 2])} (median of {values.Count}; {Ms(values[0])}–{Ms(values[^1])})");
    }

    /// <summary>The least a window can do: open, clear, show one frame, say so, close.</summary>
    private static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine(WindowHost.FirstFrameShown);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
