using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Hosting;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// <c>soak --window [--stage S6] [--minutes 10]</c>: the stage played in a 1280 x 720 window at the game's own
/// frame cap, as a player sees it, by <see cref="PlaySession"/>'s driver, with the log file and the session's
/// replay written as the game writes them (under $XDG_STATE_HOME/ironfield). Once a minute: the heap after a full
/// collection, the process's resident memory, and what was allocated since, in all and on the frame's thread.
/// Exits 1 when at the end the heap or the resident memory is more than a tenth above its reading at minute 1.
/// </summary>
public static class WindowSoak
{
    private const double Allowed = 1.10;

    public static int Run(string[] args, string stage, double minutes) => BenchWindow.Run("soak", args, (window, session) =>
    {
        var options = HostOptions.Parse(["--window", "1280x720", "--seed", "1"]);
        GameLog.Attach(window.Runtime, options, TextWriter.Null, Console.Error, autopilot: false);
        using var recorder = ReplaySession.Record(ReplayFolder.Get(), options, 1, session.Store, [], Console.Error);
        window.Recorder = recorder;
        session.Begin(stage, window.RunFrame);
        var readings = new List<(double Heap, double Rss)>();
        var clock = Stopwatch.StartNew();
        long allBefore = GC.GetTotalAllocatedBytes(precise: true), mineBefore = GC.GetAllocatedBytesForCurrentThread();
        var lastReading = TimeSpan.Zero;
        Console.WriteLine($"stage: {stage}  window: 1280x720 capped  minutes: {minutes.ToString(CultureInfo.InvariantCulture)}");
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            session.BeforeFrame();
            if (!window.RunFrame()) break;
            session.AfterFrame();
            if (clock.Elapsed - lastReading < TimeSpan.FromMinutes(1)) continue;
            double seconds = (clock.Elapsed - lastReading).TotalSeconds;
            lastReading = clock.Elapsed;
            long all = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            double rss = Resident() / 1048576.0;
            readings.Add((heap, rss));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"minute: {readings.Count}  heap_mb: {heap:F1}  rss_mb: {rss:F1}  alloc_mb_s: {(all - allBefore) / 1048576.0 / seconds:F2}  frame_thread_mb_s: {(mine - mineBefore) / 1048576.0 / seconds:F2}"));
            // The collection just asked for allocates nothing that counts; take the totals after it.
            allBefore = GC.GetTotalAllocatedBytes(precise: true);
            mineBefore = GC.GetAllocatedBytesForCurrentThread();
        }
        if (readings.Count < 2) return 0;
        var (heap1, rss1) = readings[0];
        var (heapN, rssN) = readings[^1];
        bool flat = heapN <= heap1 * Allowed && rssN <= rss1 * Allowed;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap_growth: {heapN / heap1:F3}  rss_growth: {rssN / rss1:F3}  flat: {(flat ? "yes" : "no")}"));
        return flat ? 0 : 1;
    });

    /// <summary>The resident set, read fresh (the process object keeps the figure it read first).</summary>
    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
