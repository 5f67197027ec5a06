/*
 * Keeps cells in two parallel arrays laid out as a binary tree, the children of slot i at 2i + 1
 * and 2i + 2, with no parent's key above its child's. Push and TryPop both carry a gap along the
 * tree and fill it once at the end. Clear keeps the grown arrays for the next search.
 */
namespace Ironfield.Engine.Navigation;

/// <summary>A binary min-heap of grid cells by priority; stale entries are left in and skipped by the caller.</summary>
internal sealed class CellHeap
{
    private float[] _keys = new float[1024];
    private int[] _cells = new int[1024];
    private int _count;

    public void Clear() => _count = 0;

    public void Push(int cell, float key)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _cells, _count * 2);
        }
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _cells[i] = _cells[parent];
            i = parent;
        }
        _keys[i] = key;
        _cells[i] = cell;
    }

    public bool TryPop(out int cell)
    {
        if (_count == 0)
        {
            cell = -1;
            return false;
        }
        cell = _cells[0];
        // The last entry leaves its slot and sinks from the root, moving the smaller child up
        // until neither child has a lower key.
        float key = _keys[--_count];
        int moving = _cells[_count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= key) break;
            _keys[i] = _keys[child];
            _cells[i] = _cells[child];
            i = child;
        }
        _keys[i] = key;
        _cells[i] = moving;
        return true;
    }
}
