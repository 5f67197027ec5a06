using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>Shows its marker for a moment each time one of the player's shells hits a target.</summary>
public sealed class HitMarker : Behaviour
{
    public float showTime = 0.3f;
    public SceneObject? marker;

    private MissionTally? _tally;
    private int _hitsSeen;
    private double _until = double.NegativeInfinity;

    protected override void Started()
    {
        _tally = MissionTally.Of(Runtime);
        _hitsSeen = _tally?.Hits ?? 0;
        marker?.SetActive(false);
    }

    protected override void Step()
    {
        if (_tally is null) return;
        if (_tally.Hits > _hitsSeen) _until = Runtime.Clock.Time + showTime;
        _hitsSeen = _tally.Hits;
        marker?.SetActive(Runtime.Clock.Time < _until);
    }
}
