/*
 * Records what the engine calls on a behaviour, and in which frame, and opens its scheduling and
 * routine calls to tests. The engine drives the lifecycle overrides; tests set the public fields
 * and use the public methods, and both leave their trace in the same log.
 */
using System.Collections;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Support;

/// <summary>Writes each lifecycle call to the log as "Name:Call", so tests can read the order.</summary>
public sealed class Probe : Behaviour
{
    public string Label = "";
    public bool FailInStep;
    public int Steps;

    /// <summary>
    /// Looked up on each call, so a label set later changes the lines that follow; without one, the
    /// owner's name is used.
    /// </summary>
    private string Who => Label.Length > 0 ? Label : Owner.Name;

    protected internal override void Created() => Log($"{Who}:created");
    protected internal override void Activated() => Log($"{Who}:activated");
    protected internal override void Deactivated() => Log($"{Who}:deactivated");
    protected internal override void Started() => Log($"{Who}:started");
    protected internal override void Destroyed() => Log($"{Who}:destroyed");

    protected internal override void Step()
    {
        Steps++;
        Log($"{Who}:step{Runtime.Clock.FrameCount}");
        // The count and the step line come before the throw, so a failing step still shows as run
        // but lacks the after-fault-point line.
        if (FailInStep) throw new InvalidOperationException("boom");
        Log($"{Who}:after-fault-point");
    }

    protected internal override void AfterStep() => Log($"{Who}:afterstep{Runtime.Clock.FrameCount}");

    public void Ping() => Log($"{Who}:ping{Runtime.Clock.FrameCount}");

    public void Later(string method, float delay) => Schedule(method, delay);

    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    public Routine RunNamed(string name, object? arg) => StartRoutine(name, arg);

    /// <summary>
    /// Can be started by name through RunNamed, with the seconds as its argument. The begin and end
    /// lines carry frame numbers, so the length of the wait can be read in frames.
    /// </summary>
    private IEnumerator Countdown(float seconds)
    {
        Log($"{Who}:countdown-begin{Runtime.Clock.FrameCount}");
        yield return Wait.Seconds(seconds);
        Log($"{Who}:countdown-end{Runtime.Clock.FrameCount}");
    }
}
