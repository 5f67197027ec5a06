using System.Diagnostics;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// The program run headless in a process of its own, with a time limit and a heap limit, so that a run
/// that hangs or reads without end fails its test instead of taking the machine.
/// </summary>
public static class ChildGame
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(20);
    public const long HeapLimit = 512L * 1024 * 1024;

    /// <summary>
    /// Runs the program (the built one, or <paramref name="program"/>) with <paramref name="home"/> as its
    /// config, data, state and cache folders; <paramref name="stdout"/> "full" or "closed" gives it such a stream.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, string home, string? program = null,
        string? stdout = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        string dll = program ?? typeof(GameLauncher).Assembly.Location;
        var start = stdout is null
            ? new ProcessStartInfo("dotnet") { ArgumentList = { dll } }
            : new ProcessStartInfo("sh") { ArgumentList = { "-c", stdout == "full" ? "exec \"$@\" >/dev/full" : "exec \"$@\" >&-", "sh", "dotnet", dll } };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // Not the source tree, where the program would find the content it is meant to lack.
        start.WorkingDirectory = Directory.CreateDirectory(home).FullName;
        OwnFolders.Give(start, home);
        start.Environment["DOTNET_GCHeapHardLimit"] = $"0x{HeapLimit:X}";
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeLimit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {TimeLimit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}

/// <summary>A copy of the built program in a folder, its content beside it to be spoilt by a test.</summary>
public static class ProgramCopy
{
    /// <summary>The copied program's dll.</summary>
    public static string Make(string folder, Action<string>? spoilContent)
    {
        var program = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(program))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var natives = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(program, natives), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(program, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (spoilContent is not null) spoilContent(ContentCopy.Make(folder, _ => { }));
        return Path.Combine(folder, "ironfield.dll");
    }
}
