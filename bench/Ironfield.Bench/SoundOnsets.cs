namespace Ironfield.Bench;

/// <summary>
/// Where sounds begin in a recording, and how two recordings of the same run line up. An onset is a jump in
/// the sharp part of the sound (its change from sample to sample, which a shot's crack has plenty of and an
/// engine's throb or the music's bass little) well above what came just before.
/// </summary>
public static class SoundOnsets
{
    /// <summary>One frame at 60 a second: the tolerance an event's time is held to.</summary>
    public const double Frame = 1.0 / 60.0;

    private const double BlockSeconds = 0.001;
    private const int Short = 4, Gap = 5, Background = 45, Refractory = 60;

    /// <summary>Onset times in seconds: where the last 4 ms hold <paramref name="rise"/> times the power of the 45 ms before, and some power at all.</summary>
    public static List<double> Find(SoundFile file, double rise = 6.0, double floor = 1e-7)
    {
        int block = (int)(file.Rate * BlockSeconds);
        var s = file.Mono;
        int blocks = s.Length / block;
        var power = new double[blocks];
        for (int k = 0; k < blocks; k++)
        {
            double sum = 0;
            for (int i = Math.Max(1, k * block); i < (k + 1) * block; i++)
            {
                double d = s[i] - s[i - 1];
                sum += d * d;
            }
            power[k] = sum / block;
        }
        var prefix = new double[blocks + 1];
        for (int k = 0; k < blocks; k++) prefix[k + 1] = prefix[k] + power[k];
        double Mean(int from, int to) => (prefix[to] - prefix[from]) / (to - from);

        var onsets = new List<double>();
        int last = -Refractory;
        for (int k = Background + Gap; k + Short <= blocks; k++)
        {
            if (k - last < Refractory) continue;
            double now = Mean(k, k + Short), before = Mean(k - Gap - Background, k - Gap);
            if (now < floor || now < rise * before) continue;
            // The onset is the first block of the rise that already stands out.
            int first = k;
            while (first + 1 < blocks && power[first] < rise * before) first++;
            onsets.Add(first * block / (double)file.Rate);
            last = first;
            k = first;
        }
        return onsets;
    }

    /// <summary>What lining up one list of onsets against another finds.</summary>
    public sealed record Match(double Offset, int Reference, int Within, IReadOnlyList<(double At, double Error)> Pairs)
    {
        public double Share => Reference == 0 ? 0 : Within / (double)Reference;
    }

    /// <summary>
    /// The constant offset (other minus reference, between <paramref name="least"/> and <paramref name="most"/>
    /// seconds) that pairs the most onsets within <paramref name="tolerance"/>, and how many of the reference's
    /// onsets find a partner within it then.
    /// </summary>
    public static Match Align(IReadOnlyList<double> reference, IReadOnlyList<double> other, double least, double most, double tolerance = Frame)
    {
        const double bin = 0.001;
        int bins = (int)((most - least) / bin) + 1;
        var votes = new int[bins];
        foreach (var r in reference)
            foreach (var o in other)
            {
                double d = o - r;
                if (d >= least && d <= most) votes[(int)((d - least) / bin)]++;
            }
        int width = (int)(tolerance / bin), first = 0, last = 0, bestVotes = -1, running = 0;
        for (int i = 0; i < bins + width; i++)
        {
            if (i < bins) running += votes[i];
            if (i >= 2 * width + 1) running -= votes[i - 2 * width - 1];
            if (running > bestVotes) (bestVotes, first, last) = (running, i, i);
            else if (running == bestVotes && last == i - 1) last = i;
        }
        // The middle of the best stretch, each position standing for the window that ends there.
        double offset = least + Math.Clamp((first + last) / 2 - width, 0, bins - 1) * bin;
        // Refined to the median error of the pairs it found, so the count does not hang on the bin edges.
        var errors = Pairs(reference, other, offset, tolerance).Select(p => p.Error).Order().ToList();
        if (errors.Count > 0) offset += errors[errors.Count / 2];
        var pairs = Pairs(reference, other, offset, tolerance);
        return new Match(offset, reference.Count, pairs.Count, pairs);
    }

    private static List<(double At, double Error)> Pairs(IReadOnlyList<double> reference, IReadOnlyList<double> other, double offset, double tolerance)
    {
        var pairs = new List<(double, double)>();
        int j = 0;
        foreach (var r in reference)
        {
            double want = r + offset;
            while (j + 1 < other.Count && other[j + 1] <= want) j++;
            double bestError = double.MaxValue;
            for (int k = Math.Max(0, j - 1); k < Math.Min(other.Count, j + 2); k++)
                if (Math.Abs(other[k] - want) < Math.Abs(bestError)) bestError = other[k] - want;
            if (Math.Abs(bestError) <= tolerance) pairs.Add((r, bestError));
        }
        return pairs;
    }
}
