using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Tank;

/// <summary>A red arc round the middle of the screen on the side a hit came from, fading out.</summary>
public sealed class HitArc : Behaviour
{
    public float showTime = 1.4f;
    /// <summary>The arc's object: its own arcs and those below it turn and fade together.</summary>
    public SceneObject? arc;

    private readonly List<(Arc Arc, Rgba Color)> _arcs = new();

    protected override void Started()
    {
        if (arc is null) return;
        foreach (var o in arc.SelfAndDescendants())
            if (o.Get<Arc>() is { } a) _arcs.Add((a, a.Color));
        arc.SetActive(false);
    }

    protected override void Step()
    {
        if (arc is null) return;
        var hits = Find("Tank")?.Get<TankHits>();
        float age = hits is null ? float.PositiveInfinity : (float)(Runtime.Clock.Time - hits.LastAt);
        bool shown = age < showTime && Camera.Main(Runtime) is not null;
        arc.SetActive(shown);
        if (!shown) return;
        float bearing = ScreenBearing(Camera.Main(Runtime)!, hits!.LastFrom);
        float fade = 1f - age / showTime;
        foreach (var (a, color) in _arcs)
        {
            a.Direction = bearing;
            a.Color = color.WithAlpha(color.A * MathF.Min(1f, fade * 1.6f));
        }
    }

    /// <summary>Degrees clockwise from the top of the screen of a level direction, as the view shown faces.</summary>
    public static float ScreenBearing(Camera view, Vector3 direction)
    {
        var ahead = view.Owner.Forward with { Y = 0f };
        if (ahead.LengthSquared() < 1e-8f) ahead = Vector3.Transform(Vector3.UnitY, view.Owner.Rotation) with { Y = 0f };
        ahead = Vector3.Normalize(ahead);
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        return MathF.Atan2(Vector3.Dot(direction, right), Vector3.Dot(direction, ahead)) * Angles.Rad2Deg;
    }
}
