using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// A* over the grid's eight neighbours (a diagonal step only between two open sides), with the
/// octile distance as estimate, then string-pulling: a corner is kept only where a straight line
/// would leave walkable cells. Scratch arrays are kept between searches and bakes (grown when the
/// grid outgrows them) and reset by a stamp.
/// </summary>
internal sealed class PathPlanner
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly WalkableGrid _grid;
    private float[] _cost = [];
    private int[] _from = [];
    private int[] _seen = [];
    private bool[] _closed = [];
    private readonly CellHeap _open = new();
    private readonly List<int> _cells = new();
    private int _stamp;

    public PathPlanner(WalkableGrid grid) => _grid = grid;

    /// <summary>
    /// Corners from <paramref name="from"/> to <paramref name="to"/> (both at the height of
    /// <paramref name="from"/>), the start left out. When the goal cannot be reached the path ends at the
    /// reachable cell nearest to it.
    /// </summary>
    public PathStatus Plan(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        int start = _grid.CellAt(from);
        bool onGrid = _grid.Contains(from) && _grid.IsWalkable(start);
        if (!onGrid) start = _grid.NearestCell(from, region: 0);
        if (start < 0) return PathStatus.None;

        int region = _grid.RegionOf(start);
        int goal = _grid.CellAt(to);
        bool reachable = _grid.Contains(to) && _grid.IsWalkable(goal) && _grid.RegionOf(goal) == region;
        if (!reachable) goal = _grid.NearestCell(to, region);

        var end = reachable ? new Vector2(to.X, to.Z) : _grid.Centre2(goal);
        // Off the walkable cells (pushed into an obstacle's margin): first back to the nearest open cell.
        var begin = onGrid ? new Vector2(from.X, from.Z) : _grid.Centre2(start);
        // In plain view (a pursuer closing in, re-planned every few frames) no search is needed.
        if (onGrid && _grid.ClearLine(begin, end))
        {
            corners.Add(new Vector3(end.X, from.Y, end.Y));
            return reachable ? PathStatus.Complete : PathStatus.Partial;
        }
        if (!Search(start, goal)) return PathStatus.None;

        if (!onGrid) corners.Add(new Vector3(begin.X, from.Y, begin.Y));
        Pull(begin, end, corners, from.Y);
        return reachable ? PathStatus.Complete : PathStatus.Partial;
    }

    private bool Search(int start, int goal)
    {
        if (_cost.Length < _grid.Count)
        {
            _cost = new float[_grid.Count];
            _from = new int[_grid.Count];
            _seen = new int[_grid.Count];
            _closed = new bool[_grid.Count];
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        _open.Clear();
        int width = _grid.Width, depth = _grid.Depth;
        int goalX = goal % width, goalZ = goal / width;
        var walkable = _grid.Cells;
        Open(start, -1, 0f, goalX, goalZ);
        while (_open.TryPop(out int cell))
        {
            if (_closed[cell]) continue;
            _closed[cell] = true;
            if (cell == goal)
            {
                _cells.Clear();
                for (int c = goal; c >= 0; c = _from[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            int z = cell / width, x = cell - z * width;
            bool w = x > 0 && walkable[cell - 1];
            bool e = x < width - 1 && walkable[cell + 1];
            bool s = z > 0 && walkable[cell - width];
            bool n = z < depth - 1 && walkable[cell + width];
            float g = _cost[cell];
            if (w) Open(cell - 1, cell, g + 1f, goalX, goalZ);
            if (e) Open(cell + 1, cell, g + 1f, goalX, goalZ);
            if (s) Open(cell - width, cell, g + 1f, goalX, goalZ);
            if (n) Open(cell + width, cell, g + 1f, goalX, goalZ);
            if (w && s && walkable[cell - width - 1]) Open(cell - width - 1, cell, g + Diagonal, goalX, goalZ);
            if (e && s && walkable[cell - width + 1]) Open(cell - width + 1, cell, g + Diagonal, goalX, goalZ);
            if (w && n && walkable[cell + width - 1]) Open(cell + width - 1, cell, g + Diagonal, goalX, goalZ);
            if (e && n && walkable[cell + width + 1]) Open(cell + width + 1, cell, g + Diagonal, goalX, goalZ);
        }
        return false;
    }

    private void Open(int cell, int parent, float cost, int goalX, int goalZ)
    {
        if (_seen[cell] == _stamp)
        {
            if (_closed[cell] || cost >= _cost[cell]) return;
        }
        else
        {
            _seen[cell] = _stamp;
            _closed[cell] = false;
        }
        _cost[cell] = cost;
        _from[cell] = parent;
        int width = _grid.Width;
        int z = cell / width;
        int dx = Math.Abs(cell - z * width - goalX), dz = Math.Abs(z - goalZ);
        // Octile distance, nudged up a hair so that ties go to the cell nearer the goal.
        float estimate = (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.0001f;
        _open.Push(cell, cost + estimate);
    }

    /// <summary>Keeps a cell of the path as a corner only where the line from the last corner would cut through something.</summary>
    private void Pull(Vector2 start, Vector2 end, List<Vector3> corners, float height)
    {
        var anchor = start;
        var previous = start;
        for (int i = 1; i < _cells.Count; i++)
        {
            var next = i == _cells.Count - 1 ? end : _grid.Centre2(_cells[i]);
            if (!_grid.ClearLine(anchor, next))
            {
                corners.Add(new Vector3(previous.X, height, previous.Y));
                anchor = previous;
            }
            previous = next;
        }
        corners.Add(new Vector3(end.X, height, end.Y));
    }
}

public enum PathStatus
{
    /// <summary>Nothing walkable near the start.</summary>
    None,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    Complete,
}
