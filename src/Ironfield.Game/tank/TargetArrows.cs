using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>
/// Arrows at the screen's edge pointing the way to the nearest targets out of the picture, one each, as many as
/// it has arrows. Each arrow is a top-left anchored child whose wedge points from its place towards the target.
/// </summary>
public sealed class TargetArrows : Behaviour
{
    /// <summary>
    /// How far inside the screen's sides, and its top and bottom, an arrow's point stays, in canvas pixels: the
    /// arrows ride an oval round the middle, clear of the corners where the HUD's panels and buttons are.
    /// </summary>
    public Vector2 inset = new(90f, 100f);

    private readonly StageTargets _targets = new();
    private readonly List<(SceneObject Arrow, List<Arc> Wedges)> _arrows = new();
    private readonly List<(float Distance, Vector2 Screen, bool Behind)> _off = new();
    private static readonly Comparison<(float Distance, Vector2 Screen, bool Behind)> Nearest = (a, b) => a.Distance.CompareTo(b.Distance);

    protected override void Started()
    {
        foreach (var child in Self.Children)
        {
            var wedges = child.SelfAndDescendants().Select(o => o.Get<Arc>()).OfType<Arc>().ToList();
            if (wedges.Count > 0) _arrows.Add((child, wedges));
        }
    }

    // After every step, as the crosshair: the camera has followed.
    protected override void AfterStep()
    {
        var canvas = FindCanvas();
        var tank = Find("Tank");
        var camera = Camera.Main(Runtime);
        _off.Clear();
        if (canvas is not null && tank is { Active: true } && camera is not null)
        {
            var screen = Runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);
            var targets = _targets.Of(Runtime);
            for (int i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                var p = camera.WorldToScreenPoint(t.Position + Vector3.UnitY, screen);
                bool behind = p.Z <= 0f;
                bool shown = p.Z > camera.Near && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
                if (shown) continue;
                _off.Add((Vector3.Distance(t.Position, tank.Position), new Vector2(p.X, p.Y), behind));
            }
            _off.Sort(Nearest);
            float scale = canvas.ScaleFor(screen.X, screen.Y);
            for (int i = 0; i < _arrows.Count && i < _off.Count; i++) Point(_arrows[i], _off[i], screen / scale, scale);
        }
        for (int i = _off.Count; i < _arrows.Count; i++) _arrows[i].Arrow.SetActive(false);
    }

    private void Point((SceneObject Arrow, List<Arc> Wedges) arrow, (float Distance, Vector2 Screen, bool Behind) target, Vector2 size, float scale)
    {
        var centre = size / 2f;
        var at = target.Screen / scale;
        // A point behind the view projects mirrored through the middle of the screen.
        var way = target.Behind ? centre - at : at - centre;
        if (!float.IsFinite(way.X) || !float.IsFinite(way.Y) || way.LengthSquared() < 1e-6f) way = new Vector2(0f, 1f);
        var edge = OnEdge(centre, Vector2.Normalize(way), size, inset);
        arrow.Arrow.SetActive(true);
        var place = new Vector3(edge.X, -edge.Y, 0f);
        if (arrow.Arrow.LocalPosition != place) arrow.Arrow.LocalPosition = place;
        // The wedge reaches back from its point, away from the target.
        float back = MathF.Atan2(way.X, -way.Y) * Angles.Rad2Deg + 180f;
        foreach (var wedge in arrow.Wedges) wedge.Direction = back;
    }

    /// <summary>Where a ray from the middle meets the oval <paramref name="inset"/> inside the screen's edges.</summary>
    public static Vector2 OnEdge(Vector2 centre, Vector2 direction, Vector2 size, Vector2 inset)
    {
        float a = MathF.Max(1f, size.X / 2f - inset.X), b = MathF.Max(1f, size.Y / 2f - inset.Y);
        float across = MathF.Sqrt(direction.X * direction.X / (a * a) + direction.Y * direction.Y / (b * b));
        return centre + direction / across;
    }

    private Canvas? FindCanvas()
    {
        for (var o = Self.Parent; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }
}
