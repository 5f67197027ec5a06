using System.Globalization;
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

    /// <summary>One "phase_NAME_ms: mean" line a phase, in the frame's order, then starts over.</summary>
    public void PrintAndReset()
    {
        foreach (var phase in runtime.Phases.All)
        {
            var name = phase.Name.Replace(' ', '_').Replace('-', '_');
            double mean = _frames == 0 ? 0 : _ms.GetValueOrDefault(phase.Name) / _frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase_{name}_ms: {mean:0.0000}"));
        }
        _ms.Clear();
        _frames = 0;
    }
}
