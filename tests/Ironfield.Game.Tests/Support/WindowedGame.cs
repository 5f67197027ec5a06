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
    public static (int Code, string Stdout, string Stderr) Run(string? stateHome, IEnumerable<string> args, bool windowed = true, string? program = null)
    {
        string[] game = [program ?? typeof(GameLauncher).Assembly.Location, .. args];
        var start = !windowed || HasDisplay() ? Command("dotnet", game) : Command(XvfbRun()!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. game]);
        // Windowed sessions leave replays and a log; a test keeps them in a folder of its own.
        if (stateHome is not null) start.Environment["XDG_STATE_HOME"] = stateHome;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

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
