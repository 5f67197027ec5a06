/*
 * Collects frame times in milliseconds and answers percentile queries from a sorted copy, built on
 * demand and dropped by the next Add.
 */
namespace Ironfield.Bench;

/// <summary>Frame times gathered by a benchmark, and the lines every benchmark prints about them.</summary>
public sealed class FrameStats
{
    private readonly List<double> _times = new(4096);
    private List<double>? _sorted;

    public int Count => _times.Count;
    public IReadOnlyList<double> All => _times;
    public double Sum { get; private set; }

    public void Add(double milliseconds)
    {
        _times.Add(milliseconds);
        Sum += milliseconds;
        _sorted = null;
    }

    public double Percentile(double p)
    {
        if (_times.Count == 0) return double.NaN;
        _sorted ??= _times.Order().ToList();
        // Nearest rank: 10 times and p = 0.95 give index 9; the clamp keeps p = 0 at index 0.
        return _sorted[Math.Clamp((int)Math.Ceiling(p * _sorted.Count) - 1, 0, _sorted.Count - 1)];
    }
}
