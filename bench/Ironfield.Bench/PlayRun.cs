using System.Diagnostics;
using System.Globalization;

namespace Ironfield.Bench;

/// <summary>What one stage's play cost, frame by frame.</summary>
public sealed record PlayResult(string Stage, FrameStats Times, int Triangles, long AllocPerFrame, GcCounts Gc, int Restarts)
{
    /// <summary>Each frame phase's mean milliseconds, in the frame's order, where the run timed them.</summary>
    public IReadOnlyList<(string Name, double Ms)> Phases { get; init; } = [];

    /// <summary>
    /// The process's processor time a frame, over every thread (a software rasteriser's among them): what the
    /// frame asks of the machine. Between builds run in turns it is steadier than the time on the clock; across
    /// spells of load it is not comparable, as the rasteriser's threads take more of it on a quieter machine.
    /// </summary>
    public double ProcessorMsPerFrame { get; init; }

    public double Fps => Times.Count == 0 ? 0 : Times.Count * 1000.0 / Times.Sum;

    /// <summary>"name: value" lines, one measure each.</summary>
    public void PrintLines()
    {
        foreach (var (name, value) in Fields()) Console.WriteLine($"{name}: {value}");
    }

    /// <summary>Every measure on one line, for a table of stages.</summary>
    public void PrintRow() => Console.WriteLine(string.Join("  ", Fields().Select(f => $"{f.Name} {f.Value}")));

    private IEnumerable<(string Name, string Value)> Fields()
    {
        yield return ("stage", Stage);
        yield return ("fps", F(Fps, "0.0"));
        yield return ("median_ms", F(Times.Percentile(0.5), "0.000"));
        yield return ("p99_ms", F(Times.Percentile(0.99), "0.000"));
        yield return ("processor_ms", F(ProcessorMsPerFrame, "0.00"));
        yield return ("max_ms", F(Times.Percentile(1), "0.000"));
        yield return ("frames", Times.Count.ToString(CultureInfo.InvariantCulture));
        yield return ("triangles", Triangles.ToString(CultureInfo.InvariantCulture));
        yield return ("alloc_per_frame_bytes", AllocPerFrame.ToString(CultureInfo.InvariantCulture));
        yield return ("gen0", Gc.Gen0.ToString(CultureInfo.InvariantCulture));
        yield return ("gen1", Gc.Gen1.ToString(CultureInfo.InvariantCulture));
        yield return ("gen2", Gc.Gen2.ToString(CultureInfo.InvariantCulture));
        yield return ("gen2_unasked", Gc.Gen2Unasked.ToString(CultureInfo.InvariantCulture));
        yield return ("restarts", Restarts.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, ms) in Phases)
            yield return ($"phase_{name.Replace(' ', '_').Replace('-', '_')}_ms", F(ms, "0.0000"));
    }

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays a stage through a host's frame function and measures each frame of play; a frame in which the
/// stage had to be started again is left out, as it measures loading.
/// </summary>
public static class PlayRun
{
    private const int WarmUpFrames = 60;

    /// <param name="frame">Runs one frame; false once the host has stopped.</param>
    /// <param name="triangles">Triangles the last frame drew (0 without drawing).</param>
    /// <param name="more">Whether to go on, given the frames measured and the time spent.</param>
    /// <param name="startStage">Whether to start the stage first; without, play goes on where it is.</param>
    /// <param name="warmUpFrames">Frames played first and not measured.</param>
    public static PlayResult Measure(PlaySession session, string stage, Func<bool> frame, Func<int> triangles, Func<int, TimeSpan, bool> more,
        bool startStage = true, int warmUpFrames = WarmUpFrames)
    {
        if (startStage) session.Begin(stage, frame);
        for (int i = 0; i < warmUpFrames; i++)
        {
            session.BeforeFrame();
            if (!frame()) break;
            session.AfterFrame();
        }
        int restartsBefore = session.Restarts;
        var times = new FrameStats();
        var drawn = new List<int>();
        long allocated = 0;
        using var gc = new GcCounter();
        var total = Stopwatch.StartNew();
        var processor = Environment.CpuUsage.TotalTime;
        while (more(times.Count, total.Elapsed))
        {
            session.BeforeFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long begin = Stopwatch.GetTimestamp();
            bool alive = frame();
            double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!alive) break;
            if (session.AfterFrame()) continue;
            times.Add(ms);
            allocated += bytes;
            drawn.Add(triangles());
        }
        processor = Environment.CpuUsage.TotalTime - processor;
        drawn.Sort();
        return new PlayResult(stage, times, drawn.Count == 0 ? 0 : drawn[drawn.Count / 2],
            times.Count == 0 ? 0 : allocated / times.Count, gc.Read(), session.Restarts - restartsBefore)
        {
            ProcessorMsPerFrame = times.Count == 0 ? 0 : processor.TotalMilliseconds / times.Count,
        };
    }
}
