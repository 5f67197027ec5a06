using System.Diagnostics;

namespace Ironfield.Engine.Core;

/// <summary>Which part of the frame a phase belongs to: the simulation, or the drawing and what follows it.</summary>
public enum FrameHalf { Simulate, Conclude }

/// <summary>One step of the frame, timed each time it runs.</summary>
public sealed class FramePhase
{
    // Seconds over which the mean forgets, about: long enough to read, short enough to follow a change.
    private const double MeanWeight = 1.0 / 30.0;

    internal FramePhase(string name, FrameHalf half, bool skippedWhileHeld, bool guarded, Action run)
    {
        Name = name;
        Half = half;
        SkippedWhileHeld = skippedWhileHeld;
        Guarded = guarded;
        Run = run;
    }

    public string Name { get; }
    public FrameHalf Half { get; }
    /// <summary>A held world (a cover up, the game paused) skips it; the other phases run and leave held behaviours out.</summary>
    public bool SkippedWhileHeld { get; }
    /// <summary>A fault in it is logged and the frame goes on (the drawing, and every phase put in from above).</summary>
    public bool Guarded { get; }
    internal Action Run { get; }

    /// <summary>Milliseconds the phase took in the last frame that ran it.</summary>
    public double LastMs { get; private set; }
    /// <summary>A running mean of <see cref="LastMs"/> over the last thirty or so frames.</summary>
    public double MeanMs { get; private set; }

    internal void Took(long ticks)
    {
        LastMs = ticks * 1000.0 / Stopwatch.Frequency;
        MeanMs += (LastMs - MeanMs) * MeanWeight;
    }
}

/// <summary>
/// The frame's phases in the order they run: one table, which the runtime runs and the diagnostics read.
/// A layer above the core (the interface's input, say) puts its phase in by name, before a phase of the core.
/// </summary>
public sealed class FramePhases
{
    private readonly List<FramePhase> _phases = new();
    private readonly Action<string, Action> _guard;

    internal FramePhases(Action<string, Action> guard) => _guard = guard;

    public IReadOnlyList<FramePhase> All => _phases;

    internal void Add(string name, FrameHalf half, Action run, bool skippedWhileHeld = false, bool guarded = false) =>
        _phases.Add(new FramePhase(name, half, skippedWhileHeld, guarded, run));

    /// <summary>Puts a phase in just before <paramref name="before"/>, in that phase's half; a name is taken once.</summary>
    public void Insert(string name, string before, Action run)
    {
        if (_phases.Any(p => p.Name == name)) throw new InvalidOperationException($"the frame already has a phase \"{name}\"");
        int at = _phases.FindIndex(p => p.Name == before);
        if (at < 0) throw new ArgumentException($"the frame has no phase \"{before}\"", nameof(before));
        _phases.Insert(at, new FramePhase(name, _phases[at].Half, skippedWhileHeld: false, guarded: true, run));
    }

    internal void Run(FrameHalf half, bool held)
    {
        var phases = _phases;
        for (int i = 0; i < phases.Count; i++)
        {
            var phase = phases[i];
            if (phase.Half != half || (held && phase.SkippedWhileHeld)) continue;
            long start = Stopwatch.GetTimestamp();
            if (phase.Guarded) _guard(phase.Name, phase.Run);
            else phase.Run();
            phase.Took(Stopwatch.GetTimestamp() - start);
        }
    }
}
