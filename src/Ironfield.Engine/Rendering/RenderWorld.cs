using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// What a runtime has on show: the live shapes, cameras and lights. Components join it when
/// their object becomes active and leave when it goes, so drawing never walks the scene graph.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;

    public static RenderWorld Of(Runtime runtime)
    {
        var world = runtime.GetService<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld();
            runtime.SetService(world);
        }
        return world;
    }

    /// <summary>The batches a window draws these shapes with, told of every shape that comes or goes.</summary>
    internal IShapeWatch? Batches { get; set; }

    internal void Add(ShapeRenderer s)
    {
        s.ShownAt = _shapes.Count;
        _shapes.Add(s);
        Batches?.Came(s);
    }

    // Effects' bits come and go by the hundred among thousands of shapes: searching the list for each one cost
    // more than the rest of what they do. The last shape takes the place of the one that goes; the batches
    // keep their own order, and the list's is read only when a window's batches are first made.
    internal void Remove(ShapeRenderer s)
    {
        int at = s.ShownAt;
        if (at < 0 || at >= _shapes.Count || _shapes[at] != s) return;
        var last = _shapes[^1];
        _shapes[at] = last;
        last.ShownAt = at;
        _shapes.RemoveAt(_shapes.Count - 1);
        s.ShownAt = -1;
        Batches?.Went(s);
    }
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>The camera the game calls main: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in _cameras)
            {
                if (!c.Enabled) continue;
                if (c.Owner.Tag == Camera.MainTag) return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    /// <summary>The strongest directional light, or null for the default sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (best is null || l.Intensity > best.Intensity) best = l;
            return best;
        }
    }
}

/// <summary>Told of every shape that comes on show or goes: the window's batches, drawn above the scene.</summary>
internal interface IShapeWatch
{
    void Came(ShapeRenderer shape);
    void Went(ShapeRenderer shape);
}
