using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Enemies;

namespace Ironfield.Game.Autopilot;

public enum TargetKind { Tank, Structure, Mine }

/// <summary>A target on screen: where it stands and how wide it is, as the picture shows it.</summary>
public readonly record struct Sighting(SceneObject Target, TargetKind Kind, Vector3 Centre, float Radius);

/// <summary>
/// What a player sees through the main camera: targets inside the picture and not hidden behind anything
/// (a ray from the camera reaches them first), and where a point falls on the window.
/// </summary>
public sealed class Eyes
{
    /// <summary>Farther than this a target is a speck in the haze.</summary>
    public const float SightRange = 75f;

    private readonly Runtime _runtime;

    public Eyes(Runtime runtime) => _runtime = runtime;

    public Vector2 ScreenSize => _runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);

    public Camera? Camera => Camera.Main(_runtime);

    public List<Sighting> Look()
    {
        var seen = new List<Sighting>();
        if (Camera is null) return seen;
        foreach (var target in _runtime.FindAll<DestructibleTarget>())
            Consider(target.Owner, target.Owner.Tag.StartsWith("Enemy", StringComparison.Ordinal) ? TargetKind.Tank : TargetKind.Structure, seen);
        foreach (var mine in _runtime.FindAll<DestroyJirai>()) Consider(mine.Owner, TargetKind.Mine, seen);
        return seen;
    }

    private void Consider(SceneObject target, TargetKind kind, List<Sighting> into)
    {
        var (centre, radius, _) = Shape(target);
        if (InPlainView(centre, target, radius)) into.Add(new Sighting(target, kind, centre, radius));
    }

    /// <summary>The middle of what can be hit, its half width across the ground and its half height.</summary>
    public static (Vector3 Centre, float Radius, float HalfHeight) Shape(SceneObject target)
    {
        var colliders = target.GetAll<Collider>().ToList();
        var hit = colliders.FirstOrDefault(c => c.IsTrigger) ?? colliders.FirstOrDefault();
        if (hit is null) return (target.Position + Vector3.UnitY, 1f, 1f);
        var (min, max) = hit.WorldBounds();
        var size = max - min;
        return ((min + max) / 2f, MathF.Min(size.X, size.Z) / 2f, size.Y / 2f);
    }

    /// <summary>Whether the point is inside the picture, not too far, and not hidden from the camera.</summary>
    public bool InPlainView(Vector3 point, SceneObject? owner = null, float slack = 0.5f)
    {
        if (!InPicture(point)) return false;
        var eye = Camera!.Owner.Position;
        var to = point - eye;
        float distance = to.Length();
        if (!_runtime.Physics.Raycast(eye, to / distance, out var hit, distance)) return true;
        return (owner is not null && IsPartOf(hit.Object, owner)) || hit.Distance >= distance - slack;
    }

    /// <summary>Whether the point falls inside the picture, near enough to make out, hidden or not.</summary>
    public bool InPicture(Vector3 point)
    {
        if (Camera is not { } camera) return false;
        var screen = ScreenSize;
        var p = camera.WorldToScreenPoint(point, screen);
        return p.Z > camera.Near && p.Z <= SightRange && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    /// <summary>Where a world point falls on the window, or null when it is behind the camera.</summary>
    public Vector2? OnScreen(Vector3 point)
    {
        if (Camera is not { } camera) return null;
        var p = camera.WorldToScreenPoint(point, ScreenSize);
        return p.Z > camera.Near && float.IsFinite(p.X) ? new Vector2(p.X, p.Y) : null;
    }

    public static bool IsPartOf(SceneObject o, SceneObject whole)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == whole) return true;
        return false;
    }
}
