using System.Diagnostics;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// The program run in a window of its own process: on the display there is, or else on a virtual one that
/// xvfb-run starts for it, so that "dotnet test" alone runs the windowed tests.
/// </summary>
public static class WindowedGame
{
    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "windowed tests run on Linux, on a display or under Xvfb";
        if (HasDisplay() || XvfbRun() is not null) return null;
        return "SKIPPED: no display (DISPLAY is not set) and no xvfb-run to make one; install xvfb (bash .ci/run does) to run the windowed tests";
    }

    /// <summary>
    /// Runs <paramref name="program"/> (the game's dll, by default the built one) with <paramref name="args"/>, in a window
    /// unless <paramref name="windowed"/> is false; waits two minutes at most.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Run(string stateHome, IEnumerable<string> args, bool windowed = true, string? program = null,
        IReadOnlyDictionary<string, string?>? environment = null, VirtualDisplay? display = null)
    {
        using var process = Start(stateHome, args, windowed, program, environment, display);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the program as <see cref="Run"/> does and leaves it running, its output to be read by the caller. Its
    /// log and replays go to <paramref name="stateHome"/>, its settings, store and cache to a folder inside it.
    /// </summary>
    /// <param name="environment">Variables to set for the program, or to take away where the value is null.</param>
    /// <param name="display">The virtual display to start, always, in place of the one there is.</param>
    public static Process Start(string stateHome, IEnumerable<string> args, bool windowed = true, string? program = null,
        IReadOnlyDictionary<string, string?>? environment = null, VirtualDisplay? display = null)
    {
        string[] game = ["dotnet", program ?? typeof(GameLauncher).Assembly.Location, .. args];
        var start = !windowed || (HasDisplay() && display is null) ? Command(game[0], game[1..]) : Command(XvfbRun()!, ["-a", "-f", AuthFile(), .. (display ?? new()).Xvfb(game)]);
        OwnFolders.Give(start, Path.Combine(stateHome, ".home"));
        start.Environment["XDG_STATE_HOME"] = stateHome;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        return Process.Start(start)!;
    }

    /// <summary>The game's own process under <paramref name="started"/>: itself, or the one xvfb-run started.</summary>
    public static int GameProcessId(Process started)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
            }
            catch (IOException) { }
        }
        int ParentOf(int pid) => parents.TryGetValue(pid, out var parent) ? parent : 0;
        bool Under(int pid) { for (pid = ParentOf(pid); pid > 1; pid = ParentOf(pid)) if (pid == started.Id) return true; return false; }
        // xvfb-run's own command line names the game too; the game is the runtime running it.
        bool IsGame(int pid)
        {
            try { return File.ReadAllText($"/proc/{pid}/cmdline").Split('\0') is [var runtime, var program, ..] && Path.GetFileName(runtime) == "dotnet" && program.EndsWith("ironfield.dll"); }
            catch (IOException) { return false; }
        }
        return parents.Keys.Where(Under).Where(IsGame).DefaultIfEmpty(started.Id).First();
    }

    // With a file of ours xvfb-run makes no folder of its own to remove at the end, whose removal, failing now
    // and then under a busy /tmp, would replace the game's exit code with its own 5.
    private static string AuthFile()
    {
        var file = Path.Combine(TestStateFolder.Root, $"xauth-{Guid.NewGuid():N}");
        File.WriteAllBytes(file, []);
        return file;
    }

    /// <summary>Whether a <see cref="VirtualDisplay"/> with resources can be started here: xvfb-run and xrdb are installed.</summary>
    public static bool CanStartVirtualDisplay() => XvfbRun() is not null && Installed("xrdb");

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    private static bool Installed(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static ProcessStartInfo Command(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}

/// <summary>A test that needs a window: skipped, and saying why, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowedGame.Unavailable();
}

/// <summary>A table of tests that need a window: skipped, and saying why, where none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowedGame.Unavailable();
}

/// <summary>A table of tests that start a virtual display with X resources of their own: skipped, and saying why, without xvfb-run and xrdb.</summary>
public sealed class ScaledDisplayTheoryAttribute : TheoryAttribute
{
    public ScaledDisplayTheoryAttribute() =>
        Skip = WindowedGame.Unavailable() ?? (WindowedGame.CanStartVirtualDisplay() ? null : "SKIPPED: needs xvfb-run and xrdb (x11-xserver-utils; bash .ci/run installs both)");
}

/// <summary>A screen for xvfb-run to start, and X resources (such as "Xft.dpi: 192") to set on it before the program starts.</summary>
public sealed record VirtualDisplay(string Screen = "1280x720", string? Resources = null)
{
    /// <summary>xvfb-run's arguments after its own options, to run <paramref name="command"/>.</summary>
    internal string[] Xvfb(string[] command) => Resources is null
        ? ["-s", $"-screen 0 {Screen}x24", .. command]
        // Xvfb drops the resources when their setter disconnects, unless told not to reset.
        : ["-s", $"-noreset -screen 0 {Screen}x24", "sh", "-c", "printf '%s\\n' \"$0\" | xrdb -merge && exec \"$@\"", Resources, .. command];
}
