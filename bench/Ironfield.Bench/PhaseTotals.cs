using Ironfield.Engine.Core;

namespace Ironfield.Bench;

/// <summary>What each of the frame's phases took over a run, from the runtime's own phase timings.</summary>
public sealed class PhaseTotals(Runtime runtime)
{
    private readonly Dictionary<string, double> _ms = new();
    private int _frames;

    /// <summary>Counts the frame just run.</summary>
    public void Add()
    {
        _frames++;
        foreach (var phase in runtime.Phases.All)
            _ms[phase.Name] = _ms.GetValueOrDefault(phase.Name) + phase.LastMs;
    }

    /// <summary>Each phase's mean over the frames counted, in the frame's order; then starts over.</summary>
    public IReadOnlyList<(string Name, double Ms)> Take()
    {
        var means = runtime.Phases.All
            .Select(p => (p.Name, _frames == 0 ? 0 : _ms.GetValueOrDefault(p.Name) / _frames)).ToList();
        _ms.Clear();
        _frames = 0;
        return means;
    }
}
