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
/// What a player sees through the main camera, read off a coarse copy of the frame's picture: targets
/// inside the picture with some of their own shape showing, points nothing drawn stands in front of, and
/// whether the line a shell would take shows clear of anything drawn.
/// </summary>
public sealed class Eyes
{
    /// <summary>Farther than this a target is a speck in the haze.</summary>
    public const float SightRange = 75f;
    /// <summary>A surface this little in front of a point on a shell's line stands in its way; nearer the camera it only hides the line.</summary>
    private const float InTheWay = 1.5f;
    private const float LineStep = 0.5f;
    /// <summary>The picture is copied afresh every this many frames: a twentieth of a second, well inside a reaction time.</summary>
    private const int FramesPerLook = 3;

    private readonly Runtime _runtime;
    private readonly SightPicture _picture = new();
    private readonly List<Sighting> _seen = new();
    private readonly List<DestructibleTarget> _targets = new();
    private readonly List<DestroyJirai> _mines = new();
    private int _drawnFrame = -1;

    public Eyes(Runtime runtime) => _runtime = runtime;

    public Vector2 ScreenSize => _runtime.GetService<IScreen>() is { } s ? s.Size() : new Vector2(1280f, 720f);

    public Camera? Camera => Camera.Main(_runtime);

    /// <summary>The picture as last copied, at most a few frames old however often it is looked at; null without a camera.</summary>
    private SightPicture? Picture
    {
        get
        {
            if (Camera is not { } camera) return null;
            int frame = _runtime.Clock.FrameCount;
            if (frame - _drawnFrame >= FramesPerLook || frame < _drawnFrame || !_picture.Drawn)
            {
                _picture.Draw(camera, ScreenSize, RenderWorld.Of(_runtime).Shapes, SightRange + 10f);
                _drawnFrame = frame;
            }
            return _picture;
        }
    }

    /// <summary>The targets in view now. The list is the eyes' own and changes at the next look.</summary>
    public IReadOnlyList<Sighting> Look()
    {
        _seen.Clear();
        if (Picture is null) return _seen;
        _targets.Clear();
        _mines.Clear();
        _runtime.FindAll(_targets);
        _runtime.FindAll(_mines);
        foreach (var target in _targets)
            Consider(target.Owner, target.Owner.Tag.StartsWith("Enemy", StringComparison.Ordinal) ? TargetKind.Tank : TargetKind.Structure);
        foreach (var mine in _mines) Consider(mine.Owner, TargetKind.Mine);
        return _seen;
    }

    private void Consider(SceneObject target, TargetKind kind)
    {
        var (centre, radius, _) = Shape(target);
        if (Shows(target, centre, radius)) _seen.Add(new Sighting(target, kind, centre, radius));
    }

    /// <summary>Whether some of the target's own drawn shape shows in the picture, near enough to make out.</summary>
    public bool Shows(SceneObject target, Vector3 centre, float radius)
    {
        if (!InPicture(centre) || Picture is not { } picture) return false;
        var (min, max) = (centre - new Vector3(radius * 1.5f), centre + new Vector3(radius * 1.5f));
        if (picture.Cover(min, max) is { } box)
            for (int y = box.Y0; y <= box.Y1; y++)
                for (int x = box.X0; x <= box.X1; x++)
                    if (picture.OwnerAt(y * picture.Columns + x) is { } owner && IsPartOf(owner, target)) return true;
        // Smaller than a cell: seen where nothing stands in front of its middle.
        return InPlainView(centre, target, radius);
    }

    /// <summary>The middle of what can be hit, its half width across the ground and its half height.</summary>
    public static (Vector3 Centre, float Radius, float HalfHeight) Shape(SceneObject target)
    {
        Collider? hit = null;
        var components = target.Components;
        // Indexed: the component list is read for every target at every look.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c) continue;
            if (c.IsTrigger)
            {
                hit = c;
                break;
            }
            hit ??= c;
        }
        if (hit is null) return (target.Position + Vector3.UnitY, 1f, 1f);
        var (min, max) = hit.WorldBounds();
        var size = max - min;
        return ((min + max) / 2f, MathF.Min(size.X, size.Z) / 2f, size.Y / 2f);
    }

    /// <summary>Whether the point is inside the picture, not too far, and nothing drawn stands in front of it.</summary>
    public bool InPlainView(Vector3 point, SceneObject? owner = null, float slack = 0.5f)
    {
        if (!InPicture(point) || Picture is not { } picture || picture.Locate(point) is not var (cell, depth)) return false;
        if (picture.DepthAt(cell) >= depth - slack) return true;
        return owner is not null && picture.OwnerAt(cell) is { } shown && IsPartOf(shown, owner);
    }

    /// <summary>
    /// Whether the picture shows a shell's path clear: from <paramref name="from"/> along <paramref name="direction"/>
    /// for <paramref name="length"/>, <paramref name="halfWidth"/> either side, nothing drawn where the path
    /// goes but the target and the tank itself. Where something nearer the camera hides the path, it is taken as clear.
    /// </summary>
    public bool PathShowsClear(Vector3 from, Vector3 direction, float length, float halfWidth, SceneObject target, SceneObject self)
    {
        if (Picture is not { } picture) return false;
        var side = Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X)) * halfWidth;
        for (float along = 0f; along <= length; along += LineStep)
        {
            var centre = from + direction * along;
            for (int k = -1; k <= 1; k++)
            {
                if (picture.Locate(centre + side * k) is not var (cell, depth)) continue;
                float surface = picture.DepthAt(cell);
                if (surface > depth || surface < depth - InTheWay) continue;
                var shown = picture.OwnerAt(cell);
                if (shown is not null && !IsPartOf(shown, target) && !IsPartOf(shown, self)) return false;
            }
        }
        return true;
    }

    /// <summary>Whether the point falls inside the picture, near enough to make out, hidden or not.</summary>
    public bool InPicture(Vector3 point)
    {
        if (Camera is not { } camera) return false;
        var screen = ScreenSize;
        var p = camera.WorldToScreenPoint(point, screen);
        return p.Z > camera.Near && p.Z <= SightRange && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    /// <summary>
    /// Whether the point lies on the near side of the view, behind the camera or under the picture's lower
    /// edge: the view keeps its heading whatever the hull does, so turning to it shows nothing.
    /// </summary>
    public bool NearSideOfView(Vector3 point)
    {
        if (Camera is not { } camera) return false;
        var screen = ScreenSize;
        var p = camera.WorldToScreenPoint(point, screen);
        return p.Z <= camera.Near || p.Y > screen.Y;
    }

    /// <summary>The way the view looks, across the ground.</summary>
    public Vector3 ViewHeading
    {
        get
        {
            var flat = (Camera?.Owner.Forward ?? Vector3.UnitZ) with { Y = 0f };
            return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        }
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
