using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Autopilot;

/// <summary>
/// The HUD's radar read as a player reads it: each blip inside the rim is a target at that offset from the
/// tank, scaled back from the dial; a blip on the rim gives only a direction and is left out.
/// </summary>
public static class RadarReading
{
    public static List<Vector3> Points(Runtime runtime, Vector3 tank)
    {
        var points = new List<Vector3>();
        if (runtime.FindAll<TargetRadar>().FirstOrDefault() is not { } radar) return points;
        float inside = radar.Radius - RadarPoint.RimInset - 0.5f;
        foreach (var blip in radar.Shown)
            if (blip.Length() < inside) points.Add(tank + new Vector3(blip.X, 0f, blip.Y) * (radar.range / radar.Radius));
        return points;
    }
}
