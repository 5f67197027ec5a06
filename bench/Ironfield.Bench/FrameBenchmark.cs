using Ironfield.Engine.Hosting;
using Ironfield.Game;

namespace Ironfield.Bench;

/// <summary>
/// CPU cost of a frame of play in the headless host (no drawing): behaviours, physics, navigation,
/// the stage driven and fired on as <see cref="PlaySession"/> plays it; then the mean time of each of the frame's phases.
/// Options: --stage SN (default S1) or --all, --frames N (default 1800, thirty seconds of game time).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    // Each stage is first played on a throwaway runtime and store, so the measured one starts fresh.
    public string Name => "frame";

    public int Run(string[] args)
    {
        if (PlayOptions.Parse(Name, args, "--frames") is not { } options) return 2;
        int frames = (int)(options.Length ?? 1800);
        foreach (var stage in options.Stages) SettleJit(stage);
        JitSettle.Collect();
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        using var session = new PlaySession(runtime);
        var host = new HeadlessHost(runtime);
        var phases = new PhaseTotals(runtime);
        foreach (var stage in options.Stages)
            options.Print(PlayRun.Measure(session, stage, Frame(host, phases), () => 0, (n, _) => n < frames) with { Phases = phases.Take() });
        return 0;
    }

    private static Func<bool> Frame(HeadlessHost host, PhaseTotals? phases = null) => () =>
    {
        host.Step();
        phases?.Add();
        return !host.Runtime.QuitRequested;
    };

    private static void SettleJit(string stage)
    {
        using var runtime = GameLauncher.CreateRuntime(new HostOptions { Seed = 1 }, TextWriter.Null);
        using var session = new PlaySession(runtime);
        JitSettle.Play(session, stage, Frame(new HeadlessHost(runtime)));
    }
}
