using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Storage;

namespace Ironfield.Bench;

/// <summary>
/// Kills a child process at a random moment while it saves, again and again, and checks after each kill that
/// the store opens undamaged, holds every save the child confirmed, and never half of one. With
/// <c>--each-fsync</c> the child plays a stage clear instead (<see cref="EachFsync"/>).
/// </summary>
public sealed class CrashSaveKit : IBenchmark
{
    public string Name => "crash-save";

    public int Run(string[] args)
    {
        if (args is ["--child", var childStore]) return Child(childStore);
        if (args is ["--session", var sessionStore]) return ClearSession.Play(sessionStore);
        if (args is ["--prepare", var preparedStore, var marks]) { ClearSession.Prepare(preparedStore, int.Parse(marks, CultureInfo.InvariantCulture)); return 0; }
        if (args is ["--each-fsync", .. var rest]) return EachFsync.Run(rest);
        int kills = args is ["--kills", var n] && int.TryParse(n, out var k) && k > 0 ? k
            : args.Length == 0 ? 500 : -1;
        if (kills < 0)
        {
            Console.Error.WriteLine("usage: crash-save [--kills N] | crash-save --each-fsync [--marks N] [--jobs J]");
            return 2;
        }

        var dir = Path.Combine(Path.GetTempPath(), "ironfield-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = Path.Combine(dir, "prefs.db");
        var random = new Random(1);
        int corrupted = 0, lost = 0, torn = 0, confirmedTotal = 0;
        try
        {
            for (int i = 0; i < kills; i++)
            {
                long confirmed = KillMidSave(store, random.Next(20, 120));
                confirmedTotal += confirmed > 0 ? 1 : 0;
                using var reopened = PrefStore.Open(store);
                if (reopened.RecoveryNote is not null) corrupted++;
                int saved = reopened.GetInt("n");
                if (saved < confirmed) lost++;
                if (reopened.GetInt("m") != saved || reopened.GetString("text").Length != saved % 500) torn++;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"kills: {kills}");
        Console.WriteLine($"kills after a confirmed save: {confirmedTotal}");
        Console.WriteLine($"corrupted: {corrupted}");
        Console.WriteLine($"lost: {lost}");
        Console.WriteLine($"torn: {torn}");
        return corrupted + lost + torn == 0 ? 0 : 1;
    }

    /// <summary>Starts the saving child, lets it run for a while, kills it hard; returns the last save it confirmed.</summary>
    private static long KillMidSave(string store, int milliseconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(CrashSaveKit).Assembly.Location);
        info.ArgumentList.Add("crash-save");
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(store);
        using var child = Process.Start(info)!;
        long confirmed = 0;
        var reading = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                Interlocked.Exchange(ref confirmed, long.Parse(line, CultureInfo.InvariantCulture));
        });
        // Wait for the first confirmed save, so every kill lands while the child is saving.
        var started = Stopwatch.StartNew();
        while (Interlocked.Read(ref confirmed) == 0 && !child.HasExited && started.ElapsedMilliseconds < 30_000) Thread.Sleep(1);
        Thread.Sleep(milliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reading.Wait();
        return Interlocked.Read(ref confirmed);
    }

    /// <summary>Saves forever: a counter twice and a text whose length follows it, then says which save is done.</summary>
    private static int Child(string path)
    {
        using var store = PrefStore.Open(path);
        for (int n = store.GetInt("n") + 1; ; n++)
        {
            store.SetInt("n", n);
            store.SetInt("m", n);
            store.SetString("text", new string('x', n % 500));
            if (!store.Save()) return 1;
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
