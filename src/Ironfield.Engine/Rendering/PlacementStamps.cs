using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Which items hang below objects that have moved: an item hangs from an object and every ancestor of it, and
/// a move of any of them reports the item. One listener per object, however many items hang below it (a
/// listener per item would make a stage root's event list as long as the stage).
/// </summary>
internal sealed class PlacementStamps<T> : IDisposable where T : class
{
    /// <summary>One object's listener and the items hanging below it.</summary>
    public sealed class Stamp
    {
        internal readonly SceneObject Object;
        internal readonly HashSet<T> Hanging = new(ReferenceEqualityComparer.Instance);
        internal readonly Action<SceneObject> Heard;
        internal bool Moved;

        internal Stamp(SceneObject obj, PlacementStamps<T> stamps)
        {
            Object = obj;
            Heard = _ => stamps.Heard(this);
        }
    }

    private readonly Dictionary<SceneObject, Stamp> _stamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Stamp> _moved = new();
    private readonly List<Stamp> _chain = new();

    /// <summary>Hangs <paramref name="item"/> below <paramref name="from"/> and its ancestors; <paramref name="held"/>, its chain so far, is kept when it is still the same.</summary>
    public Stamp[] Hang(T item, SceneObject from, Stamp[]? held)
    {
        if (held is not null && Follows(from, held)) return held;
        if (held is not null) Release(item, held);
        _chain.Clear();
        for (var o = from; o is not null; o = o.Parent)
        {
            if (!_stamps.TryGetValue(o, out var stamp))
            {
                _stamps[o] = stamp = new Stamp(o, this);
                o.PlacementChanged += stamp.Heard;
            }
            stamp.Hanging.Add(item);
            _chain.Add(stamp);
        }
        return _chain.ToArray();
    }

    public void Release(T item, Stamp[] chain)
    {
        foreach (var stamp in chain)
        {
            stamp.Hanging.Remove(item);
            if (stamp.Hanging.Count > 0) continue;
            stamp.Object.PlacementChanged -= stamp.Heard;
            _stamps.Remove(stamp.Object);
        }
    }

    /// <summary>Adds every item hanging below an object that moved since the last call (an item may come more than once).</summary>
    public void TakeMoved(List<T> into)
    {
        foreach (var stamp in _moved)
        {
            stamp.Moved = false;
            into.AddRange(stamp.Hanging);
        }
        _moved.Clear();
    }

    private void Heard(Stamp stamp)
    {
        if (stamp.Moved) return;
        stamp.Moved = true;
        _moved.Add(stamp);
    }

    private static bool Follows(SceneObject from, Stamp[] chain)
    {
        int i = 0;
        for (var o = from; o is not null; o = o.Parent, i++)
            if (i >= chain.Length || chain[i].Object != o) return false;
        return i == chain.Length;
    }

    public void Dispose()
    {
        foreach (var stamp in _stamps.Values) stamp.Object.PlacementChanged -= stamp.Heard;
        _stamps.Clear();
        _moved.Clear();
    }
}
