using System.Diagnostics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Running totals of what the physics has cost, in stopwatch ticks, for benchmarks to take the difference
/// over a run. A step counts the simulation and the collection of its events, not the behaviours told of them.
/// </summary>
public sealed class PhysicsCosts
{
    public long StepTicks { get; private set; }
    public long RayTicks { get; private set; }
    public long Rays { get; private set; }

    internal void AddStep(long since) => StepTicks += Stopwatch.GetTimestamp() - since;

    internal void AddRay(long since)
    {
        RayTicks += Stopwatch.GetTimestamp() - since;
        Rays++;
    }
}
