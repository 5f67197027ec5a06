using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The walkable grid of the loaded scenes and the paths planned on it. The grid is baked from the
/// ground (solid colliders whose top is at most <see cref="StepHeight"/>) and the obstacles standing
/// on it (the other solid colliders reaching below <see cref="AgentHeight"/>), leaving out triggers,
/// moving bodies and agents themselves, over the active <see cref="NavigationArea"/>s when there are
/// any. It is baked when a scene loads and on demand; before the next plan after an obstacle has come
/// or gone (a stage's buildings switched on, one blown up) only the cells within its reach are baked
/// again; a change of ground or area bakes it all.
/// Agents drive at the start of each physics step.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;
    private readonly List<NavigationAgent> _agents = new();
    private readonly List<NavigationArea> _areas = new();
    private readonly WalkableGrid _grid = new();
    private readonly PathPlanner _planner;
    private readonly List<Collider> _ground = new();
    private readonly List<Footprint> _groundFeet = new();
    // The obstacles the grid was baked with, and where they stood then.
    private readonly Dictionary<Collider, Footprint> _obstacles = new(ReferenceEqualityComparer.Instance);
    // Colliders that joined or left since; judged when the grid is next needed, once their objects are whole.
    private readonly List<Collider> _changed = new();
    private bool _baked;
    private bool _stale;

    internal NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        _planner = new PathPlanner(_grid);
        runtime.Scenes.SceneLoaded += _ => Bake();
        runtime.Physics.StepStarting += Drive;
        runtime.Physics.MembershipChanged += c =>
        {
            if (!c.IsTrigger) _changed.Add(c);
        };
    }

    public Runtime Runtime => _runtime;

    /// <summary>Side of a grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far an agent's centre keeps from obstacles; a program sets it for the size of its agents.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Colliders whose top is no higher than this are ground to drive on.</summary>
    public float StepHeight { get; set; } = 0.5f;

    /// <summary>Colliders whose bottom is at or above this pass over an agent's head.</summary>
    public float AgentHeight { get; set; } = 2f;

    public bool IsBaked => _baked;

    /// <summary>Cells across x and z of the current grid (0 × 0 when nothing is ground).</summary>
    public (int Width, int Depth) GridSize
    {
        get
        {
            var grid = Grid;
            return (grid.Width, grid.Depth);
        }
    }

    private WalkableGrid Grid
    {
        get
        {
            if (!_baked || _stale) Bake();
            else if (_changed.Count > 0) BakeChanges();
            return _grid;
        }
    }

    public void Bake()
    {
        _ground.Clear();
        _groundFeet.Clear();
        _obstacles.Clear();
        _changed.Clear();
        foreach (var c in _runtime.Physics.Colliders)
        {
            if (!ShapesTheGrid(c)) continue;
            if (IsGround(c))
            {
                _ground.Add(c);
                _groundFeet.Add(Footprint.Of(c));
            }
            else if (IsObstacle(c)) _obstacles[c] = Footprint.Of(c);
        }
        _grid.Bake(_groundFeet, _obstacles.Values, CellSize, AgentRadius, AreaBounds());
        _baked = true;
        _stale = false;
    }

    /// <summary>Bakes again where obstacles came or went; a change of ground bakes everything.</summary>
    private void BakeChanges()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _changed)
        {
            bool shapes = c.Joined && ShapesTheGrid(c);
            if (shapes ? IsGround(c) : _ground.Contains(c))
            {
                Bake();
                return;
            }
            bool had = _obstacles.TryGetValue(c, out var before);
            bool has = shapes && IsObstacle(c);
            if (had) Grow(before);
            if (has)
            {
                var now = Footprint.Of(c);
                _obstacles[c] = now;
                Grow(now);
            }
            else if (had) _obstacles.Remove(c);
        }
        _changed.Clear();
        if (min.X <= max.X) _grid.Rebake((min, max), _groundFeet, _obstacles.Values, AgentRadius);

        void Grow(in Footprint f)
        {
            var (lo, hi) = f.Bounds(AgentRadius + CellSize);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
    }

    private bool IsGround(Collider c) => c.WorldBounds().Max.Y <= StepHeight;

    private bool IsObstacle(Collider c) => c.WorldBounds().Min.Y < AgentHeight;

    private (Vector2 Min, Vector2 Max)? AreaBounds()
    {
        if (_areas.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var area in _areas)
        {
            var (lo, hi) = area.Bounds;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        return (min, max);
    }

    internal void Add(NavigationArea area)
    {
        _areas.Add(area);
        _stale = true;
    }

    internal void Remove(NavigationArea area)
    {
        _areas.Remove(area);
        _stale = true;
    }

    private static bool ShapesTheGrid(Collider c) => !c.IsTrigger && !MovesOnItsOwn(c.Owner);

    /// <summary>Bodies and agents move; only what stands still shapes the grid.</summary>
    private static bool MovesOnItsOwn(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            foreach (var component in x.Components)
                if (component is RigidBody or NavigationAgent) return true;
        return false;
    }

    public bool IsWalkable(Vector3 point)
    {
        var grid = Grid;
        return grid.Count > 0 && grid.Contains(point) && grid.IsWalkable(grid.CellAt(point));
    }

    /// <summary>
    /// Plans a path and puts its corners (the start left out, all at the start's height) in
    /// <paramref name="corners"/>. An unreachable goal gives the path to the reachable point nearest to it.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (Grid.Count == 0)
        {
            corners.Clear();
            return PathStatus.None;
        }
        return _planner.Plan(from, to, corners);
    }

    /// <summary>Whether an agent can drive straight from <paramref name="from"/> to <paramref name="to"/> over walkable cells only.</summary>
    internal bool ClearLine(Vector3 from, Vector3 to)
    {
        var grid = Grid;
        return grid.Count > 0 && grid.Contains(from) && grid.Contains(to) &&
               grid.ClearLine(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    internal void Add(NavigationAgent agent) => _agents.Add(agent);
    internal void Remove(NavigationAgent agent) => _agents.Remove(agent);

    private void Drive(float stepTime)
    {
        for (int i = 0; i < _agents.Count; i++) _agents[i].Drive(stepTime);
    }
}
