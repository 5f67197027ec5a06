using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Hosting;

public class FrameOverlapTests
{
    private const double Ms = 0.001;

    // A machine where a frame takes one time serial and another overlapped; each spell runs that many frames.
    // A serial frame under a cap takes at least the cap's period, as Raylib waits it out.
    private static (bool Preferred, int OverlappedFrames) Play(int cap, params (double SerialMs, double OverlappedMs, int Frames)[] spells)
    {
        var choice = new OverlapChoice();
        int overlapped = 0;
        foreach (var (serial, overlappedMs, frames) in spells)
            for (int i = 0; i < frames; i++)
            {
                double busy = choice.Overlap ? overlappedMs : cap > 0 ? Math.Max(serial, 1000.0 / cap) : serial;
                if (choice.Overlap) overlapped++;
                choice.Follow(busy * Ms, cap);
            }
        return (choice.Preferred, overlapped);
    }

    public static TheoryData<string, int, double[], bool, int> Spells => new()
    {
        // name, cap, spells as (serial ms, overlapped ms, frames)…, overlap kept, at most this many frames overlapped
        { "uncapped, overlapping pays", 0, [5, 4, 2000], true, 2000 },
        { "uncapped, serial is faster", 0, [4, 5, 2000], false, OverlapChoice.FirstTrialAfter + 2 * OverlapChoice.ProbeHalf },
        { "uncapped, overlapping gains too little for its delay", 0, [5, 4.95, 700], false, OverlapChoice.FirstTrialAfter + OverlapChoice.ProbeHalf },
        // The change is found at the next trial.
        { "uncapped, the machine gets busy and overlapping stops paying", 0, [5, 4, 700, 4, 5, 1500], false,
            OverlapChoice.FirstTrialAfter + OverlapChoice.ProbeEvery + 2 * OverlapChoice.ProbeHalf },
        { "capped, frames well inside it", 60, [8, 7, 2000], false, 0 },
        { "capped, one stage load of 400 ms", 60, [8, 7, 60, 400, 400, 1, 8, 7, 60], false, 0 },
        { "capped, short of it for just under half a second, twice", 60, [20, 15, 29, 16, 15, 1, 20, 15, 29], false, 0 },
        { "capped, short of it and overlapping meets it", 60, [20, 15, 2000], true, 2000 },
        { "capped, short of it, then serial meets it again", 60, [20, 12, 100, 14, 10, 1000], false, OverlapChoice.FirstTrialAfter + OverlapChoice.ProbeHalf },
    };

    [Theory]
    [MemberData(nameof(Spells))]
    public void Frames_overlap_where_a_trial_finds_it_faster_and_a_cap_is_not_met_without(string spell, int cap, double[] spells,
        bool kept, int mostOverlapped)
    {
        var parts = Enumerable.Range(0, spells.Length / 3).Select(k => (spells[3 * k], spells[3 * k + 1], (int)spells[3 * k + 2])).ToArray();
        var (preferred, overlapped) = Play(cap, parts);
        Assert.True(kept == preferred, spell);
        Assert.True(overlapped <= mostOverlapped, $"{spell}: {overlapped} frames overlapped");
        if (kept) Assert.True(overlapped > 0, spell);
    }
}
