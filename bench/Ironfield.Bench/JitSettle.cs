using System.Diagnostics;

namespace Ironfield.Bench;

/// <summary>
/// Tiered compilation recompiles hot code in the background over the first seconds of a process; a frame is
/// short enough that those seconds would measure the JIT, not the frame. Playing a stage until the JIT has
/// been quiet for a while, and collecting that play's garbage, leaves the measured play to itself.
/// </summary>
public static class JitSettle
{
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(20);

    /// <param name="frame">Runs one frame; false once the host has stopped.</param>
    /// <param name="limit">The longest it may play (20 s when not given): a short run wants a short warm-up.</param>
    public static void Play(PlaySession session, string stage, Func<bool> frame, TimeSpan? limit = null)
    {
        var most = limit is { } l && l < Longest ? l : Longest;
        session.Begin(stage, frame);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        var playing = Stopwatch.StartNew();
        while (quiet.Elapsed < Quiet && playing.Elapsed < most)
        {
            session.BeforeFrame();
            if (!frame()) break;
            session.AfterFrame();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            quiet.Restart();
        }
    }

    /// <summary>What the settling play left behind is not the measured play's to collect.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
