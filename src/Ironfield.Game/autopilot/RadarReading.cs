using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// The HUD's radar read as a player reads it: each blip inside the rim is a target at that offset from the
/// tank, scaled back from the dial; a blip on the rim gives only a direction and is left out.
/// </summary>
public sealed class RadarReading
{
    private readonly List<TargetRadar> _radars = new();
    private readonly List<Vector3> _points = new();

    /// <summary>The blips as points on the field; the list is the reading's own and changes at the next read.</summary>
    public IReadOnlyList<Vector3> Points(Runtime runtime, Vector3 tank)
    {
        _points.Clear();
        _radars.Clear();
        runtime.FindAll(_radars);
        if (_radars.Count == 0) return _points;
        var radar = _radars[0];
        float inside = radar.Radius - RadarPoint.RimInset - 0.5f;
        var dial = (radar.blips ?? radar.Owner).Children;
        for (int i = 0; i < dial.Count; i++)
        {
            if (!dial[i].ActiveSelf) continue;
            var p = dial[i].LocalPosition;
            var blip = new Vector2(p.X, p.Y);
            if (blip.Length() < inside) _points.Add(tank + new Vector3(blip.X, 0f, blip.Y) * (radar.range / radar.Radius));
        }
        return _points;
    }
}
