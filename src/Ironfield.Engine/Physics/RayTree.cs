using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A bounding-volume tree over solid shapes only, for rays. Jitter's broad-phase tree also holds every
/// trigger volume, and a radar's sphere spans half a field: its boxes swell every branch a ray passes,
/// so a long ray visits most of the tree. Here the boxes are the shapes' exact bounds at this step and
/// the tree is built balanced; <see cref="Refit"/> keeps its shape while bodies drift, which for slow
/// bodies costs far less than building again and loses little.
/// </summary>
internal sealed class RayTree
{
    private const int LeafSize = 4;
    // Bounds are widened by this much, so a ray grazing a face is still sent to the shape's own test.
    private const float Margin = 1e-3f;
    // A hit must lie on its shape's bounds, give or take this: the iterated cast of a ray passing close by can claim one far off.
    private const float Slack = 1e-2f;

    private struct Node
    {
        public Vector3 Min, Max;
        // A leaf holds Count items of the order from First; an inner node has its children at Left and Left + 1.
        public int First, Count, Left;
    }

    private readonly List<Collider> _items = new();
    private Vector3[] _min = [], _max = [], _centre = [];
    private int[] _order = [];
    private float[] _keys = [];
    private Node[] _nodes = [];
    private int _nodeCount;
    private (int Node, float Enter)[] _stack = [];

    public int Count => _items.Count;

    /// <summary>Builds the tree afresh over these colliders' shapes, where their bodies stand now.</summary>
    public void Build(List<Collider> solids)
    {
        _items.Clear();
        _items.AddRange(solids);
        int n = _items.Count;
        if (_min.Length < n)
        {
            int size = Math.Max(n, _min.Length * 2);
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _centre, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _keys, size);
        }
        for (int i = 0; i < n; i++)
        {
            Bounds(_items[i], out _min[i], out _max[i]);
            _centre[i] = (_min[i] + _max[i]) * 0.5f;
            _order[i] = i;
        }
        int most = Math.Max(1, 2 * n);
        if (_nodes.Length < most) _nodes = new Node[most];
        if (_stack.Length < most) _stack = new (int, float)[most];
        _nodeCount = 0;
        if (n == 0) return;
        _nodeCount = 1;
        Split(0, 0, n);
    }

    /// <summary>The same colliders where their bodies stand now: the boxes follow, the branches stay.</summary>
    public void Refit()
    {
        for (int i = 0; i < _items.Count; i++) Bounds(_items[i], out _min[i], out _max[i]);
        // Children always come after their parent, so walking backwards meets them first.
        for (int k = _nodeCount - 1; k >= 0; k--)
        {
            ref var node = ref _nodes[k];
            if (node.Count > 0) Enclose(ref node);
            else
            {
                node.Min = Vector3.Min(_nodes[node.Left].Min, _nodes[node.Left + 1].Min);
                node.Max = Vector3.Max(_nodes[node.Left].Max, _nodes[node.Left + 1].Max);
            }
        }
    }

    private static void Bounds(Collider c, out Vector3 min, out Vector3 max)
    {
        var box = c.Shape!.WorldBoundingBox;
        min = box.Min.ToNumerics() - new Vector3(Margin);
        max = box.Max.ToNumerics() + new Vector3(Margin);
    }

    private void Split(int index, int first, int count)
    {
        ref var node = ref _nodes[index];
        if (count <= LeafSize)
        {
            node.First = first;
            node.Count = count;
            Enclose(ref node);
            return;
        }
        // Halve along the axis on which the centres spread widest.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            low = Vector3.Min(low, _centre[_order[i]]);
            high = Vector3.Max(high, _centre[_order[i]]);
        }
        var spread = high - low;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = first; i < first + count; i++) _keys[i] = _centre[_order[i]][axis];
        Array.Sort(_keys, _order, first, count);

        int left = _nodeCount;
        _nodeCount += 2;
        int half = count / 2;
        Split(left, first, half);
        Split(left + 1, first + half, count - half);
        node = ref _nodes[index];
        node.Count = 0;
        node.Left = left;
        node.Min = Vector3.Min(_nodes[left].Min, _nodes[left + 1].Min);
        node.Max = Vector3.Max(_nodes[left].Max, _nodes[left + 1].Max);
    }

    private void Enclose(ref Node node)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = node.First; i < node.First + node.Count; i++)
        {
            min = Vector3.Min(min, _min[_order[i]]);
            max = Vector3.Max(max, _max[_order[i]]);
        }
        node.Min = min;
        node.Max = max;
    }

    /// <summary>
    /// Lowers <paramref name="nearest"/> to the nearest hit in this tree closer than it, not counting a shape
    /// the ray starts inside (distance 0). Branches are visited near first and left once they begin beyond
    /// the nearest hit so far, so a ray stops searching soon after its first wall.
    /// </summary>
    public bool Nearest(Vector3 origin, Vector3 direction, ref float nearest, ref Collider? hit, ref Vector3 normal)
    {
        if (_nodeCount == 0 || !Enter(0, origin, direction, out float enter) || enter >= nearest) return false;
        var inverse = Inverse(direction);
        bool found = false;
        int top = 0;
        _stack[top++] = (0, enter);
        while (top > 0)
        {
            var (index, entered) = _stack[--top];
            if (entered >= nearest) continue;
            ref var node = ref _nodes[index];
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    int item = _order[i];
                    if (!Enter(_min[item], _max[item], origin, inverse, direction, out float box) || box >= nearest) continue;
                    var c = _items[item];
                    if (Cast(c, item, origin, direction, out var n, out float lambda) && lambda < nearest)
                    {
                        nearest = lambda;
                        hit = c;
                        normal = n;
                        found = true;
                    }
                }
                continue;
            }
            bool l = Enter(node.Left, origin, inverse, direction, out float lEnter) && lEnter < nearest;
            bool r = Enter(node.Left + 1, origin, inverse, direction, out float rEnter) && rEnter < nearest;
            // The nearer child goes on top, so it is searched first.
            if (l && r && lEnter < rEnter)
            {
                _stack[top++] = (node.Left + 1, rEnter);
                _stack[top++] = (node.Left, lEnter);
            }
            else
            {
                if (l) _stack[top++] = (node.Left, lEnter);
                if (r) _stack[top++] = (node.Left + 1, rEnter);
            }
        }
        return found;
    }

    /// <summary>Adds every hit in this tree nearer than <paramref name="within"/>, in no order.</summary>
    public void Every(Vector3 origin, Vector3 direction, float within, List<(Collider Collider, Vector3 Normal, float Distance)> hits)
    {
        if (_nodeCount == 0) return;
        var inverse = Inverse(direction);
        int top = 0;
        _stack[top++] = (0, 0f);
        while (top > 0)
        {
            var (index, _) = _stack[--top];
            if (!Enter(index, origin, inverse, direction, out float enter) || enter >= within) continue;
            ref var node = ref _nodes[index];
            if (node.Count == 0)
            {
                _stack[top++] = (node.Left, 0f);
                _stack[top++] = (node.Left + 1, 0f);
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                int item = _order[i];
                if (!Enter(_min[item], _max[item], origin, inverse, direction, out float box) || box >= within) continue;
                var c = _items[item];
                if (Cast(c, item, origin, direction, out var n, out float lambda) && lambda < within) hits.Add((c, n, lambda));
            }
        }
    }

    private bool Cast(Collider c, int item, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        bool hit = ((IRayCastable)c.Shape!).RayCast(origin.ToJ(), direction.ToJ(), out JVector n, out lambda);
        normal = n.ToNumerics();
        if (!hit || lambda <= 0f) return false;
        var point = origin + direction * lambda;
        var slack = new Vector3(Slack);
        return point == Vector3.Clamp(point, _min[item] - slack, _max[item] + slack);
    }

    private static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    private bool Enter(int index, Vector3 origin, Vector3 direction, out float enter) =>
        Enter(index, origin, Inverse(direction), direction, out enter);

    private bool Enter(int index, Vector3 origin, Vector3 inverse, Vector3 direction, out float enter) =>
        Enter(_nodes[index].Min, _nodes[index].Max, origin, inverse, direction, out enter);

    /// <summary>
    /// Where the ray enters the box (0 when it starts inside), or false when it misses.
    /// </summary>
    private static bool Enter(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, Vector3 direction, out float enter)
    {
        float near = 0f, far = float.PositiveInfinity;
        enter = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], lo = min[axis], hi = max[axis];
            // Parallel to the slab: inside it or never.
            if (MathF.Abs(direction[axis]) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) * inverse[axis], t2 = (hi - o) * inverse[axis];
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        enter = near;
        return true;
    }
}
