using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Square cells over the ground, each walkable or not for the centre of an agent of a given radius:
/// a cell is walkable when it lies on a ground collider and no obstacle comes within the radius of
/// its centre. Cells are also numbered by connected region, so a goal in another region is known
/// unreachable without searching. One grid is kept and baked again in place: its arrays grow when
/// a larger area needs them and are otherwise reused, and a change in one place re-bakes that place.
/// </summary>
internal sealed class WalkableGrid
{
    private bool[] _walkable = [];
    private int[] _region = [];
    private readonly Stack<int> _stack = new();

    public Vector2 Origin { get; private set; }
    public float CellSize { get; private set; } = 1f;
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public int Count => Width * Depth;

    public bool IsWalkable(int cell) => _walkable[cell];

    /// <summary>The walkable flags by cell (row by row along x), for the planner's inner loop.</summary>
    public ReadOnlySpan<bool> Cells => _walkable.AsSpan(0, Count);
    public int RegionOf(int cell) => _region[cell];

    /// <summary>
    /// Bakes the whole grid over the ground's bounds, cut down to <paramref name="within"/> when given
    /// (nothing is ground when the two do not meet).
    /// </summary>
    public void Bake(IReadOnlyList<Footprint> ground, IEnumerable<Footprint> obstacles, float cellSize, float radius, (Vector2 Min, Vector2 Max)? within)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in ground)
        {
            var (lo, hi) = f.Bounds(0f);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        if (within is var (areaMin, areaMax))
        {
            min = Vector2.Max(min, areaMin);
            max = Vector2.Min(max, areaMax);
        }
        CellSize = cellSize;
        if (ground.Count == 0 || max.X <= min.X || max.Y <= min.Y)
        {
            Width = Depth = 0;
            return;
        }
        Origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        if (_walkable.Length < Count)
        {
            _walkable = new bool[Count];
            _region = new int[Count];
        }
        Rebake((0, 0, Width - 1, Depth - 1), ground, obstacles, radius);
    }

    /// <summary>Bakes again the cells within <paramref name="area"/> (world corners, clamped into the grid), then the regions.</summary>
    public void Rebake((Vector2 Min, Vector2 Max) area, IReadOnlyList<Footprint> ground, IEnumerable<Footprint> obstacles, float radius)
    {
        if (Count == 0) return;
        var (x0, z0) = CellCoords(area.Min);
        var (x1, z1) = CellCoords(area.Max);
        Rebake((x0, z0, x1, z1), ground, obstacles, radius);
    }

    private void Rebake((int X0, int Z0, int X1, int Z1) cells, IReadOnlyList<Footprint> ground, IEnumerable<Footprint> obstacles, float radius)
    {
        for (int z = cells.Z0; z <= cells.Z1; z++) Array.Clear(_walkable, z * Width + cells.X0, cells.X1 - cells.X0 + 1);
        foreach (var f in ground) Mark(f, 0f, walkable: true, cells);
        foreach (var f in obstacles) Mark(f, radius, walkable: false, cells);
        NumberRegions();
    }

    /// <summary>Sets every cell of <paramref name="cells"/> whose centre lies within <paramref name="margin"/> of the footprint.</summary>
    private void Mark(in Footprint f, float margin, bool walkable, (int X0, int Z0, int X1, int Z1) cells)
    {
        var (lo, hi) = f.Bounds(margin);
        if (!Overlaps(lo, hi)) return;
        var (x0, z0) = CellCoords(lo);
        var (x1, z1) = CellCoords(hi);
        x0 = Math.Max(x0, cells.X0);
        z0 = Math.Max(z0, cells.Z0);
        x1 = Math.Min(x1, cells.X1);
        z1 = Math.Min(z1, cells.Z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * Width + x;
                if (_walkable[cell] == walkable) continue;
                float d = f.DistanceTo(Centre2(cell));
                if (walkable ? d <= 0f : d < margin) _walkable[cell] = walkable;
            }
    }

    private bool Overlaps(Vector2 lo, Vector2 hi) =>
        hi.X >= Origin.X && hi.Y >= Origin.Y && lo.X <= Origin.X + Width * CellSize && lo.Y <= Origin.Y + Depth * CellSize;

    private void NumberRegions()
    {
        Array.Clear(_region, 0, Count);
        var stack = _stack;
        int next = 0;
        for (int start = 0; start < Count; start++)
        {
            if (!_walkable[start] || _region[start] != 0) continue;
            _region[start] = ++next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int cell = stack.Pop();
                int x = cell % Width, z = cell / Width;
                // Four neighbours are enough: a diagonal step is only taken between two open sides.
                if (x > 0) Visit(cell - 1);
                if (x < Width - 1) Visit(cell + 1);
                if (z > 0) Visit(cell - Width);
                if (z < Depth - 1) Visit(cell + Width);
            }
        }

        void Visit(int cell)
        {
            if (!_walkable[cell] || _region[cell] != 0) return;
            _region[cell] = next;
            stack.Push(cell);
        }
    }

    // ---- coordinates ----

    /// <summary>The cell under a point, clamped into the grid.</summary>
    public (int X, int Z) CellCoords(Vector2 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1),
         Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Depth - 1));

    public int CellAt(Vector3 p)
    {
        var (x, z) = CellCoords(new Vector2(p.X, p.Z));
        return z * Width + x;
    }

    public bool Contains(Vector3 p) =>
        p.X >= Origin.X && p.Z >= Origin.Y && p.X < Origin.X + Width * CellSize && p.Z < Origin.Y + Depth * CellSize;

    public Vector2 Centre2(int cell) =>
        new(Origin.X + (cell % Width + 0.5f) * CellSize, Origin.Y + (cell / Width + 0.5f) * CellSize);

    /// <summary>
    /// Whether the straight line between two points crosses walkable cells only; walks every cell the
    /// line touches (the grid is already grown by the agent's radius, so the line stands for the agent).
    /// </summary>
    public bool ClearLine(Vector2 a, Vector2 b)
    {
        float gx = (a.X - Origin.X) / CellSize, gz = (a.Y - Origin.Y) / CellSize;
        float ex = (b.X - Origin.X) / CellSize, ez = (b.Y - Origin.Y) / CellSize;
        int x = Math.Clamp((int)MathF.Floor(gx), 0, Width - 1), z = Math.Clamp((int)MathF.Floor(gz), 0, Depth - 1);
        float dx = ex - gx, dz = ez - gz;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        float tMaxX = stepX == 0 ? float.PositiveInfinity : (stepX > 0 ? (x + 1 - gx) : (gx - x)) * tDeltaX;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : (stepZ > 0 ? (z + 1 - gz) : (gz - z)) * tDeltaZ;

        while (true)
        {
            if (!_walkable[z * Width + x]) return false;
            // Done once the next cell boundary lies beyond the end of the segment.
            if (tMaxX > 1f && tMaxZ > 1f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be open, as for a diagonal step.
                if (!_walkable[z * Width + Math.Clamp(x + stepX, 0, Width - 1)] || !_walkable[Math.Clamp(z + stepZ, 0, Depth - 1) * Width + x]) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (x < 0 || x >= Width || z < 0 || z >= Depth) return false;
        }
    }

    /// <summary>The walkable cell of <paramref name="region"/> (any region when 0) nearest to <paramref name="p"/>, or -1.</summary>
    public int NearestCell(Vector3 p, int region)
    {
        if (Count == 0) return -1;
        var target = new Vector2(p.X, p.Z);
        var (cx, cz) = CellCoords(target);
        int best = -1;
        float bestDistance = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        int stopRing = maxRing;
        for (int ring = 0; ring <= Math.Min(stopRing, maxRing); ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width)
                    {
                        int cell = z * Width + x;
                        if (_walkable[cell] && (region == 0 || _region[cell] == region))
                        {
                            float d = Vector2.DistanceSquared(Centre2(cell), target);
                            if (d < bestDistance)
                            {
                                bestDistance = d;
                                best = cell;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
            // A nearer cell can still lie on a ring up to √2 times further out.
            if (best >= 0 && stopRing == maxRing) stopRing = (int)MathF.Ceiling(ring * 1.4143f) + 1;
        }
        return best;
    }
}
