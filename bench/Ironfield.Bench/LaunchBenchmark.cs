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
/// With --against PATH another build is timed in the same rounds (game, other build, bare window, one after the other), so
/// that two builds are compared on a shared machine at the same moment. The load average is printed before and after.
/// Options: --program PATH (an ironfield executable), --against PATH, --runs N (default 9; the median is printed, with the range), --cold.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    public string Name => "launch";

    public int Run(string[] args)
    {
        if (args is ["--bare-window"]) return BareWindow();
        string? program = null, against = null;
        int runs = 9;
        bool cold = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cold") cold = true;
            else if (i + 1 < args.Length && args[i] == "--program") program = Path.GetFullPath(args[++i]);
            else if (i + 1 < args.Length && args[i] == "--against") against = Path.GetFullPath(args[++i]);
            else if (i + 1 < args.Length && args[i] == "--runs" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                runs = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: launch [--program PATH] [--against PATH] [--runs N] [--cold]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return BenchWindow.RerunUnderXvfb(Name, args, "no display");

        var scratch = Path.Combine(Path.GetTempPath(), $"ironfield-launch-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            var (game, build) = Game(program);
            var other = against is null ? null : Command(against);
            foreach (var start in new[] { game, other }.OfType<ProcessStartInfo>())
                foreach (var a in new[] { "--frames", "1", "--log", "-", "--store", Path.Combine(scratch, "prefs.db") }) start.ArgumentList.Add(a);
            var bare = Command(Environment.ProcessPath!);
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") bare.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            bare.ArgumentList.Add(Name);
            bare.ArgumentList.Add("--bare-window");

            Console.WriteLine($"build: {build}");
            if (against is not null) Console.WriteLine($"against: {against}");
            Console.WriteLine(cold ? "cache folder: empty for every run, as at a first launch" : "cache folder: warmed by a first run");
            Console.WriteLine($"load_average_before: {LoadAverage()}");
            var timed = new[] { game, other, bare }.OfType<ProcessStartInfo>().ToArray();
            Folders(timed, Path.Combine(scratch, "warm"));
            // The first run of each makes the store and warms the disk cache and the driver's shader cache.
            foreach (var start in timed) Time(start);
            var shown = new List<double>();
            var exited = new List<double>();
            var otherShown = new List<double>();
            var bareShown = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                if (cold)
                    for (int k = 0; k < timed.Length; k++) timed[k].Environment["XDG_CACHE_HOME"] = Path.Combine(scratch, $"cold-{i}-{k}");
                var (s, e) = Time(game);
                shown.Add(s);
                exited.Add(e);
                if (other is not null) otherShown.Add(Time(other).Shown);
                bareShown.Add(Time(bare).Shown);
            }
            Print("first_frame_ms", shown);
            if (other is not null) Print("against_first_frame_ms", otherShown);
            Print("bare_window_first_frame_ms", bareShown);
            Print("launch_to_exit_ms", exited);
            Console.WriteLine($"load_average_after: {LoadAverage()}");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The programs keep their state, config and cache under <paramref name="root"/>.</summary>
    private static void Folders(IEnumerable<ProcessStartInfo> programs, string root)
    {
        foreach (var start in programs)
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

    /// <summary>The machine's load over the last minute, 5 and 15 minutes, where the system says (a shared machine's figures need it beside them).</summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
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
