using System.Diagnostics;
using System.Runtime;
using Ironfield.Engine.Hosting;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// CPU cost of a frame of play in the headless host (no drawing): behaviours, physics, navigation,
/// the stage driven and fired on as <see cref="PlaySession"/> plays it.
/// Options: --stage SN (default S1) or --all, --frames N (default 1800, thirty seconds of game time).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    // Tiered compilation recompiles hot code in the background over the first seconds of a process; a headless
    // frame is so short that those seconds would be most of a run and would measure the JIT, not the frame.
    // So each stage is first played on a throwaway runtime and store until the JIT has been quiet for a while.
    private static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan JitSettleLimit = TimeSpan.FromSeconds(20);

    public string Name => "frame";

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, args, "--frames") is not { } options) return 2;
        int frames = (int)(options.Length ?? 1800);
        foreach (var stage in options.Stages) SettleJit(stage);
        // The throwaway runtimes' garbage is not the measured play's to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        using var session = new PlaySession(runtime);
        var host = new HeadlessHost(runtime);
        foreach (var stage in options.Stages)
            options.Print(PlayRun.Measure(session, stage, Frame(host), () => 0, (n, _) => n < frames));
        return 0;
    }

    private static Func<bool> Frame(HeadlessHost host) => () =>
    {
        host.Step();
        return !host.Runtime.QuitRequested;
    };

    private static void SettleJit(string stage)
    {
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        using var session = new PlaySession(runtime);
        var frame = Frame(new HeadlessHost(runtime));
        session.Begin(stage, frame);
        long compiled = JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        var playing = Stopwatch.StartNew();
        while (quiet.Elapsed < JitQuiet && playing.Elapsed < JitSettleLimit)
        {
            session.BeforeFrame();
            if (!frame()) return;
            session.AfterFrame();
            long now = JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            quiet.Restart();
        }
    }
}
