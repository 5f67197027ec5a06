using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Storage;
using Ironfield.Game.Flow;

namespace Ironfield.Bench;

/// <summary>
/// <c>crash-save --each-fsync [--marks N] [--jobs J]</c>: plays an S1 session (<see cref="ClearSession"/>) once to
/// count its fsyncs, then again once per fsync, killed there by strace's fault injection. After each kill the
/// store must open undamaged and be either short of the clear (the stage shut, its saved marks kept) or hold
/// the clear whole; a store short of it is played on to its end, after which the clear must be whole. A
/// record is only ever a real clear's time. <c>--marks N</c> starts from a store with N targets down.
/// </summary>
public static class EachFsync
{
    /// <summary>No one clears S1 this fast; a best under it is a stored frame time, not a clear.</summary>
    private const float RealClearSeconds = 10f;

    private enum State { Fresh, Short, Whole, Torn, Corrupted }

    public static int Run(string[] args)
    {
        var options = KitOptions.Parse("crash-save --each-fsync", args, new() { ["marks"] = "0", ["jobs"] = "4" });
        if (options is null) return 2;
        if (!int.TryParse(options["marks"], out int marks) || marks is < 0 or > 13 || !int.TryParse(options["jobs"], out int jobs) || jobs < 1)
        {
            Console.Error.WriteLine("crash-save: --marks is 0 to 13, --jobs a whole number from 1");
            return 2;
        }
        if (!StraceRuns())
        {
            Console.Error.WriteLine("crash-save: --each-fsync needs strace on the PATH, allowed to trace");
            return 2;
        }

        var dir = Path.Combine(Path.GetTempPath(), "ironfield-fsync-" + Guid.NewGuid().ToString("N"));
        var template = Path.Combine(dir, "template", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(template)!);
        try
        {
            if (marks > 0 && Child(["--prepare", template, marks.ToString(CultureInfo.InvariantCulture)], null) != 0)
                return Fail("the store could not be prepared");

            var trace = Path.Combine(dir, "dry.trace");
            var dry = Copy(template, Path.Combine(dir, "dry"));
            int dryCode = Child(["--session", dry], ["-f", "-qq", "-o", trace, "-e", "trace=fsync"]);
            if (dryCode != 0) return Fail($"the session without a kill ended {dryCode}, not cleared");
            var fsyncs = File.ReadLines(trace).Where(l => l.Contains("fsync(")).Select(l => l.Split(' ')[0]).ToList();
            int threads = fsyncs.Distinct().Count();

            var outcomes = new (State AfterKill, State AfterPlay, bool Killed)[fsyncs.Count];
            Parallel.For(1, fsyncs.Count + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, n =>
            {
                var store = Copy(template, Path.Combine(dir, "kill-" + n));
                int code = Child(["--session", store],
                    ["-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", $"inject=fsync:signal=SIGKILL:when={n}"]);
                var afterKill = Read(store, marks);
                var afterPlay = afterKill is State.Whole or State.Corrupted or State.Torn ? afterKill
                    : Child(["--session", store], null) == 0 ? Read(store, marks) : State.Short;
                outcomes[n - 1] = (afterKill, afterPlay, code != 0);
            });

            int Count(Func<(State AfterKill, State AfterPlay, bool Killed), bool> which) => outcomes.Count(which);
            int lost = Count(o => o.AfterKill is not State.Torn and not State.Corrupted && o.AfterPlay != State.Whole);
            int torn = Count(o => o.AfterKill == State.Torn), corrupted = Count(o => o.AfterKill == State.Corrupted);
            Console.WriteLine($"session: S1 from {(marks == 0 ? "a new game" : $"{marks} targets down")}");
            Console.WriteLine($"fsyncs: {fsyncs.Count} (on {threads} thread{(threads == 1 ? "" : "s")})");
            Console.WriteLine($"kills: {Count(o => o.Killed)}");
            Console.WriteLine($"left before the first save: {Count(o => o.AfterKill == State.Fresh)}");
            Console.WriteLine($"left short of the clear: {Count(o => o.AfterKill == State.Short)}");
            Console.WriteLine($"left with the clear whole: {Count(o => o.AfterKill == State.Whole)}");
            Console.WriteLine($"corrupted: {corrupted}");
            Console.WriteLine($"torn: {torn}");
            Console.WriteLine($"lost: {lost}");
            return lost + torn + corrupted == 0 && Count(o => o.Killed) == fsyncs.Count ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What a killed or finished session left in the store.</summary>
    private static State Read(string path, int marks)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return State.Fresh;
        using var store = PrefStore.Open(path);
        if (store.RecoveryNote is not null) return State.Corrupted;
        if (!store.HasKey("Reg")) return State.Fresh;
        bool recordReal = !store.HasKey(StageRecords.BestTimeKey("S1"))
            || (store.GetFloat(StageRecords.BestTimeKey("S1")) >= RealClearSeconds && store.HasKey("Last_Time_S1"));
        try
        {
            var clear = JsonTables.Parse(store.GetString("Clear"));
            var (down, _) = ProgressTables.Count(JsonTables.Parse(store.GetString("S1")));
            bool s1 = ProgressTables.Reads(clear, "S1", 1), s2 = ProgressTables.Reads(clear, "S2", 1);
            if (!s1 && !s2 && down >= marks && recordReal) return State.Short;
            if (s1 && s2 && down == 0 && recordReal) return State.Whole;
            return State.Torn;
        }
        catch (FormatException) { return State.Torn; }
    }

    private static string Copy(string template, string folder)
    {
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "prefs.db");
        if (File.Exists(template)) File.Copy(template, target);
        return target;
    }

    /// <summary>Runs this kit as a child, under strace with <paramref name="strace"/>'s options when given; its exit code.</summary>
    private static int Child(string[] args, string[]? strace)
    {
        var info = new ProcessStartInfo(strace is null ? "dotnet" : "strace") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in strace ?? []) info.ArgumentList.Add(a);
        if (strace is not null) info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(typeof(CrashSaveKit).Assembly.Location);
        info.ArgumentList.Add("crash-save");
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        Task.WaitAll(output, errors);
        return child.ExitCode;
    }

    /// <summary>Whether strace is there and may trace here (a container can forbid it).</summary>
    public static bool StraceRuns()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("strace", "-qq -o /dev/null true") { RedirectStandardError = true, UseShellExecute = false })!;
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"crash-save: {why}");
        return 1;
    }
}
