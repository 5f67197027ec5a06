using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Flow;

/// <summary>
/// A round radar on the HUD, north (+z, the follow camera's view) up, the tank at its centre: one blip
/// for each target still counted. A target beyond its range sits on the rim, so the rim points the way.
/// </summary>
public sealed class TargetRadar : Behaviour
{
    public Template? blipPrefab;
    /// <summary>World units from the centre to the rim.</summary>
    public float range = 60f;
    public SceneObject? blips;

    private readonly List<SceneObject> _pool = new();

    /// <summary>Where each shown blip stands, in canvas pixels from the centre, y up.</summary>
    public IEnumerable<Vector2> Shown => _pool.Where(b => b.ActiveSelf).Select(b => new Vector2(b.LocalPosition.X, b.LocalPosition.Y));

    /// <summary>The rim's distance from the centre in canvas pixels.</summary>
    public float Radius => (Self.Get<UiRect>()?.Size.X ?? 100f) / 2f;

    private readonly StageTargets _targets = new();

    protected override void Step()
    {
        var tank = Find("Tank");
        var targets = tank is { Active: true } ? _targets.Of(Runtime) : [];
        float radius = Radius;
        for (int i = 0; i < targets.Count; i++)
        {
            var blip = Blip(i);
            blip.SetActive(true);
            var at = new Vector3(RadarPoint.Of(targets[i].Position - tank!.Position, range, radius), 0f);
            // Most blips stand still while the tank does; a move is heard by everything placed below it.
            if (blip.LocalPosition != at) blip.LocalPosition = at;
        }
        for (int i = targets.Count; i < _pool.Count; i++) _pool[i].SetActive(false);
    }

    private SceneObject Blip(int i)
    {
        while (_pool.Count <= i) _pool.Add(Spawn(blipPrefab!, Vector3.Zero, Quaternion.Identity, blips ?? Self));
        return _pool[i];
    }
}

/// <summary>A world offset as a radar's dial shows it: x right, +z up, scaled to the dial, held inside the rim.</summary>
public static class RadarPoint
{
    /// <summary>How far inside the rim a mark's centre stays.</summary>
    public const float RimInset = 6f;

    public static Vector2 Of(Vector3 offset, float range, float radius)
    {
        var flat = new Vector2(offset.X, offset.Z) * (radius / range);
        float most = radius - RimInset;
        return flat.Length() > most ? Vector2.Normalize(flat) * most : flat;
    }
}
