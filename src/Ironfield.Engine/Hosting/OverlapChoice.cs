namespace Ironfield.Engine.Hosting;

/// <summary>
/// Whether the window runs a frame's simulation while the driver renders the last frame's picture. That gains
/// the simulation's time in frame rate but shows the player's input a little later (by the time the picture
/// takes), so it is considered only when there is no cap, or when the frames have fallen short of it for a
/// while (a single slow frame, a stage loading, say, is no reason). Whether it pays enough for that delay is
/// measured, not assumed: every so often a trial runs a few frames each way and the faster way is kept; under
/// a cap, a trial whose frames one after the other meet the cap ends the overlap until they fall short again.
/// </summary>
internal sealed class OverlapChoice
{
    private const double Short = 1.05;
    private const int ShortFramesToConsider = 30;
    // The overlap must win by this much to be worth its input delay.
    private const double Gain = 0.98;
    // Trials long enough for a median to stand out of a shared machine's noise; the first waits for a stage's start to pass.
    internal const int ProbeEvery = 1200, ProbeHalf = 60, ProbeSettle = 5, FirstTrialAfter = 300;

    private readonly double[] _serial = new double[ProbeHalf - ProbeSettle];
    private readonly double[] _overlapped = new double[ProbeHalf - ProbeSettle];
    private int _shortFrames;
    private bool _considered;
    private int _probing = -1;
    private int _sinceProbe;

    /// <summary>Whether the coming frame overlaps.</summary>
    public bool Overlap { get; private set; }

    /// <summary>Whether overlapping is the way kept outside the trial frames.</summary>
    public bool Preferred { get; private set; }

    /// <summary>The last trial's median frames, serial and overlapped, in seconds; zero before the first.</summary>
    public (double Serial, double Overlapped) LastTrial { get; private set; }

    /// <param name="busy">Seconds the last frame took: a serial frame's with its wait for the cap, an overlapped one's without.</param>
    /// <param name="cap">Frames a second asked for; 0 for none.</param>
    public void Follow(double busy, int cap)
    {
        bool was = _considered;
        if (!Consider(busy, cap))
        {
            Overlap = Preferred = false;
            _probing = -1;
            return;
        }
        // Overlapping usually pays where frames are short; the first trial says whether it does here.
        if (!was) (Preferred, _sinceProbe) = (true, ProbeEvery - FirstTrialAfter);
        if (_probing < 0 && ++_sinceProbe < ProbeEvery)
        {
            Overlap = Preferred;
            return;
        }
        Probe(busy, cap);
    }

    private bool Consider(double busy, int cap)
    {
        if (cap <= 0 || _considered) return _considered = true;
        _shortFrames = busy * cap > Short ? _shortFrames + 1 : 0;
        if (_shortFrames < ShortFramesToConsider) return false;
        _shortFrames = 0;
        return _considered = true;
    }

    // A trial: serial frames, then overlapped ones, the first few of each left out as the switch settles.
    private void Probe(double busy, int cap)
    {
        if (_probing < 0) (_probing, _sinceProbe) = (0, 0);
        int ended = _probing - 1, inHalf = ended % ProbeHalf;
        if (ended >= 0 && inHalf >= ProbeSettle) (ended < ProbeHalf ? _serial : _overlapped)[inHalf - ProbeSettle] = busy;
        if (_probing == 2 * ProbeHalf)
        {
            LastTrial = (Median(_serial), Median(_overlapped));
            // Under a cap a serial frame's time includes its wait for the cap, so only falling short of it counts.
            bool serialMeetsCap = cap > 0 && LastTrial.Serial * cap <= Short;
            if (serialMeetsCap) _considered = false;
            Preferred = !serialMeetsCap && LastTrial.Overlapped < LastTrial.Serial * Gain;
            Overlap = Preferred;
            _probing = -1;
            return;
        }
        Overlap = _probing >= ProbeHalf;
        _probing++;
    }

    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
