using System.Numerics;

namespace Ironfield.Engine.Core;

/// <summary>The engine's random numbers; seeded from the command line so that runs repeat.</summary>
public sealed class EngineRandom
{
    private readonly Random _random;

    // The game's one source of chance: a run given no seed is meant to differ from the last.
#pragma warning disable RS0030
    public EngineRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();
#pragma warning restore RS0030

    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        // NextDouble never yields 1; stretching by the next float above 1 lets max itself come out.
        double t = Math.Min(_random.NextDouble() * (1.0 + 1e-7), 1.0);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A point inside the unit circle, uniform over its area.</summary>
    public Vector2 InsideUnitCircle()
    {
        double angle = _random.NextDouble() * Math.PI * 2;
        double radius = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    public float Value() => (float)_random.NextDouble();
}
