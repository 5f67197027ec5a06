namespace Ironfield.Engine.Hosting;

/// <summary>
/// Whether the window runs a frame's simulation while the last frame's picture goes up. That gains the
/// simulation's time in frame rate but shows the player's input a little later (by the time the picture takes),
/// so it is taken only when there is no cap, or when the frames have fallen short of it for a while (a single
/// slow frame, a stage loading, say, is no reason); the margins keep a frame rate near the cap from flipping
/// between the two.
/// </summary>
internal sealed class OverlapChoice
{
    private const double Short = 1.05, Ample = 0.8;
    private const int ShortFramesToOverlap = 30;

    private int _shortFrames;

    public bool Overlap { get; private set; }

    /// <param name="busy">Seconds the last frame took, leaving out any wait to keep the cap.</param>
    /// <param name="cap">Frames a second asked for; 0 for none.</param>
    public void Follow(double busy, int cap)
    {
        if (cap <= 0)
        {
            Overlap = true;
            return;
        }
        double load = busy * cap;
        if (Overlap)
        {
            Overlap = load >= Ample;
            return;
        }
        _shortFrames = load > Short ? _shortFrames + 1 : 0;
        if (_shortFrames < ShortFramesToOverlap) return;
        _shortFrames = 0;
        Overlap = true;
    }
}
