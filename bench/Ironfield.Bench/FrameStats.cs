namespace Ironfield.Bench;

/// <summary>Frame times gathered by a benchmark, and the lines every benchmark prints about them.</summary>
public sealed class FrameStats
{
    private readonly List<double> _times = new(4096);

    public int Count => _times.Count;

    public void Add(double milliseconds) => _times.Add(milliseconds);

    public double Percentile(double p)
    {
        if (_times.Count == 0) return double.NaN;
        var sorted = _times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    public void Print(long allocatedBytes)
    {
        Console.WriteLine($"frame_median_ms: {Percentile(0.5):F2}");
        Console.WriteLine($"frame_p99_ms: {Percentile(0.99):F2}");
        Console.WriteLine($"frames: {Count}");
        Console.WriteLine($"alloc_per_frame_bytes: {(Count == 0 ? 0 : allocatedBytes / Count)}");
    }
}
