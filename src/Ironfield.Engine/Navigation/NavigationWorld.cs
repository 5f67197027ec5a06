using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The walkable grid of the loaded scenes and the paths planned on it. The grid is baked from the
/// ground (solid colliders whose top is at most <see cref="StepHeight"/>) and the obstacles standing
/// on it (the other solid colliders reaching below <see cref="AgentHeight"/>), leaving out triggers,
/// moving bodies and agents themselves. It is baked when a scene loads and on demand, and again
/// before the next plan once such a collider has come or gone (a stage switched on, a building blown up).
/// Agents drive at the start of each physics step.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Runtime _runtime;
    private readonly List<NavigationAgent> _agents = new();
    private WalkableGrid? _grid;
    private PathPlanner? _planner;
    private bool _stale;

    internal NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += _ => Bake();
        runtime.Physics.StepStarting += Drive;
        runtime.Physics.MembershipChanged += c => _stale |= ShapesTheGrid(c);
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

    public bool IsBaked => _grid is not null;

    /// <summary>Cells across x and z of the current grid (0 × 0 when nothing is ground).</summary>
    public (int Width, int Depth) GridSize => (Grid.Width, Grid.Depth);

    private WalkableGrid Grid
    {
        get
        {
            if (_grid is null || _stale) Bake();
            return _grid!;
        }
    }

    public void Bake()
    {
        var ground = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var c in _runtime.Physics.Colliders)
        {
            if (!ShapesTheGrid(c)) continue;
            var (min, max) = c.WorldBounds();
            if (max.Y <= StepHeight) ground.Add(c);
            else if (min.Y < AgentHeight) obstacles.Add(c);
        }
        _grid = WalkableGrid.Bake(ground, obstacles, CellSize, AgentRadius);
        _planner = new PathPlanner(_grid);
        _stale = false;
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
        return _planner!.Plan(from, to, corners);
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
