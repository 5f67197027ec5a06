using System.Numerics;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// Notices a pilot getting nowhere: no nearer to what it is after (the target it fights, else the place it
/// drives to) by a unit, and no shell landing, for <see cref="Patience"/> seconds. Holding still by choice
/// (at its post, nothing to do) is not getting nowhere.
/// </summary>
public sealed class StuckWatch
{
    public const double Patience = 20;
    private const float Closer = 1f;
    /// <summary>A goal that moves this far is another one.</summary>
    private const float Another = 4f;

    private Vector3 _goal = new(float.NaN);
    private float _best;
    private double _since = double.NaN;

    /// <summary>Something went right (a hit, a target down): the wait starts again.</summary>
    public void Progress(double now) => _since = now;

    /// <summary>True once the pilot has got nowhere for the whole patience; the wait then starts again.</summary>
    public bool Watch(Vector3 at, Vector3? goal, double now)
    {
        if (double.IsNaN(_since) || goal is not { } g)
        {
            _since = now;
            _goal = new Vector3(float.NaN);
            return false;
        }
        float d = Bearing.Flat(at, g);
        if (float.IsNaN(_goal.X) || Bearing.Flat(g, _goal) > Another)
        {
            _goal = g;
            _best = d;
        }
        else if (d < _best - Closer)
        {
            _best = d;
            _since = now;
        }
        if (now - _since < Patience) return false;
        _since = now;
        _best = d;
        return true;
    }
}
