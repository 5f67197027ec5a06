using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Flow;

/// <summary>
/// A round radar on the HUD, north (+z, the follow camera's view) up, the tank at its centre: one blip
/// for each target still counted, shaped by its kind as well as coloured (a tank, a structure), one for
/// each live mine, and the air strike's point while its mark is up. A target beyond its range sits on the rim, so the
/// rim points the way.
/// </summary>
public sealed class TargetRadar : Behaviour
{
    /// <summary>An enemy tank's blip.</summary>
    public Template? blipPrefab;
    public Template? structurePrefab;
    public Template? minePrefab;
    public Template? strikePrefab;
    /// <summary>World units from the centre to the rim.</summary>
    public float range = 60f;
    public SceneObject? blips;

    private readonly Dictionary<Template, (List<SceneObject> Blips, int Used)> _pools = new();
    private readonly List<SceneObject> _targetBlips = new();
    private readonly List<DestroyJirai> _mines = new();

    /// <summary>Where each target's blip stands, in canvas pixels from the centre, y up.</summary>
    public IEnumerable<Vector2> Shown => _targetBlips.Select(b => new Vector2(b.LocalPosition.X, b.LocalPosition.Y));

    /// <summary>The rim's distance from the centre in canvas pixels.</summary>
    public float Radius => (Self.Get<UiRect>()?.Size.X ?? 100f) / 2f;

    private readonly StageTargets _targets = new();

    protected override void Step()
    {
        foreach (var kind in _pools.Keys) _pools[kind] = (_pools[kind].Blips, 0);
        _targetBlips.Clear();
        var tank = Find("Tank");
        var targets = tank is { Active: true } ? _targets.Of(Runtime) : [];
        for (int i = 0; i < targets.Count; i++)
            if (blipPrefab is not null) _targetBlips.Add(Place(KindOf(targets[i]), targets[i].Position - tank!.Position));
        // The stage's own mines: a first run leaves other stages' roots as the scene has them.
        if (minePrefab is not null && tank is { Active: true } && Find(Chara_Flag.Instance.Static_Now_Stage_Flag) is { } stage)
        {
            _mines.Clear();
            Runtime.FindAll(_mines);
            foreach (var mine in _mines)
                if (mine.Owner.Active && IsWithin(mine.Owner, stage)) Place(minePrefab, mine.Owner.Position - tank.Position);
        }
        if (strikePrefab is not null && tank is { Active: true } && tank.Get<Air_Support>()?.AirSu_Mark is { Active: true } mark)
            Place(strikePrefab, mark.Position - tank.Position);
        foreach (var (pool, used) in _pools.Values)
            for (int i = used; i < pool.Count; i++) pool[i].SetActive(false);
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    private Template KindOf(SceneObject target) => target.Has<DestroyObject>() ? structurePrefab ?? blipPrefab! : blipPrefab!;

    private SceneObject Place(Template kind, Vector3 offset)
    {
        if (!_pools.TryGetValue(kind, out var pool)) pool = (new List<SceneObject>(), 0);
        if (pool.Used == pool.Blips.Count) pool.Blips.Add(Spawn(kind, Vector3.Zero, Quaternion.Identity, blips ?? Self));
        var blip = pool.Blips[pool.Used];
        _pools[kind] = (pool.Blips, pool.Used + 1);
        blip.SetActive(true);
        var at = new Vector3(RadarPoint.Of(offset, range, Radius), 0f);
        // Most blips stand still while the tank does; a move is heard by everything placed below it.
        if (blip.LocalPosition != at) blip.LocalPosition = at;
        return blip;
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
